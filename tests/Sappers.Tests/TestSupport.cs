using System.Text.Json;
using System.Text.Json.Nodes;
using Sappers.Engine;

namespace Sappers.Tests;

/// <summary>A fresh headless runtime with an in-memory store and the game's class-wide state reset.</summary>
static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static Runtime New(ScriptedInput? input = null, MemoryStore? store = null, ulong seed = 1, bool debugInputs = false)
    {
        GameClassWideState.Reset();
        var runtime = new Runtime(Options(input, store, seed, debugInputs));
        // Ad networks are process-wide: every test gets its own, bound to its runtime, as a fresh process would.
        AdsContent.Load(ContentDirectory).InstallTestNetworks(runtime);
        return runtime;
    }

    /// <summary>
    /// A test's runtime: deterministic physics solved on the test's own thread, so the tests running side by side
    /// each have a core instead of queueing for the physics library's one set of workers. A test about the workers
    /// themselves sets <see cref="PhysicsThreading.AllCores"/>.
    /// </summary>
    public static RuntimeOptions Options(IInputSource? input = null, IKeyValueStore? store = null, ulong seed = 1, bool debugInputs = false) => new()
    {
        Input = input ?? new ScriptedInput(), Store = store ?? new MemoryStore(), Seed = seed, DeterministicPhysics = true, DebugInputs = debugInputs,
        PhysicsThreading = PhysicsThreading.OneThread,
    };

    /// <summary>
    /// Plays a recorded input log as <c>--replay</c> does: its level saved, a fresh store, deterministic physics, 1/60 s
    /// frames; on the repository's content or <paramref name="contentDirectory"/>.
    /// </summary>
    public static Runtime Replay(InputLog log, string? contentDirectory = null)
    {
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        var r = New(input, store, log.Seed, log.DebugInputs);
        GameBootstrap.Install(r, contentDirectory ?? ContentDirectory);
        while (input.Pending > 0) r.Tick(Frame);
        return r;
    }

    public static void Run(this Runtime r, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) r.Tick(dt);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDirectory => GameBootstrap.FindContentDirectory();

    /// <summary>The source tree the tests were built from: the folder above them that holds Sappers.sln.</summary>
    public static string RepositoryDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Sappers.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException($"no Sappers.sln at or above {AppContext.BaseDirectory}");
        }
    }
}

/// <summary>Captures the log lines of this test's thread until disposed; tests beside it keep their own.</summary>
sealed class LogCapture : IDisposable
{
    public readonly CaptureLogSink sink = new();
    readonly IDisposable scope;
    public LogCapture() => scope = Log.CaptureThisThread(sink);
    public void Dispose() => scope.Dispose();
    public bool Has(LogLevel level, string message) => sink.Count(level, message) > 0;
}

/// <summary>The whole content folder copied into a temporary folder, for a test to break a file of its own.</summary>
sealed class ContentCopy : IDisposable
{
    public readonly string directory = Directory.CreateTempSubdirectory("sappers-content-").FullName;

    public ContentCopy()
    {
        foreach (var file in Directory.GetFiles(TestWorld.ContentDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(directory, Path.GetRelativePath(TestWorld.ContentDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>Sets the value at <paramref name="path"/> ("items/0/color") in one of the copied files; returns the file's path.</summary>
    public string Set(string file, string path, JsonNode value)
    {
        var full = Path.Combine(directory, file);
        // Content files may carry comments; the rewritten copy drops them.
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var parts = path.Split('/');
        var parent = parts[..^1].Aggregate(root, (node, part) => int.TryParse(part, out int i) ? node[i]! : node[part]!);
        if (int.TryParse(parts[^1], out int index)) parent[index] = value;
        else parent[parts[^1]] = value;
        File.WriteAllText(full, root.ToJsonString());
        return full;
    }
}

/// <summary>A temporary folder of a test's own, removed with everything in it.</summary>
sealed class TemporaryFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("sappers-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}

/// <summary>Tests that take over the process's standard output and error run alone, after the others.</summary>
[CollectionDefinition(nameof(ProcessConsole), DisableParallelization = true)]
public sealed class ProcessConsole { }

/// <summary>
/// What can stand where the game expects a file: made in a test's own folder, never at a system path. A pipe with no
/// writer blocks whoever opens it; a device is read without end or replaced by a file; a link leads elsewhere.
/// </summary>
static partial class NotAFile
{
    public const string Pipe = "a named pipe", Device = "a device", Folder = "a folder", LinkToPipe = "a link to a named pipe";
    public static readonly string[] All = [Pipe, Device, Folder, LinkToPipe];

    /// <summary>Each of <paramref name="names"/> (readers, writers, formats) with each of the things that are not a file.</summary>
    public static TheoryData<string, string> For(IEnumerable<string> names)
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in names) foreach (var what in All) cases.Add(name, what);
        return cases;
    }

    /// <summary>Puts <paramref name="what"/> at <paramref name="path"/> in place of what was there.</summary>
    public static void Put(string path, string what)
    {
        if (Directory.Exists(path) && File.ResolveLinkTarget(path, false) == null) Directory.Delete(path, recursive: true);
        else File.Delete(path);
        switch (what)
        {
            case Pipe: MakePipe(path); break;
            case Folder: Directory.CreateDirectory(path); break;
            case LinkToPipe:
                MakePipe(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case Device:
                // A node of its own for the endless zero device where the test may make one (as root); else a link to it.
                const uint CharacterDevice = 0x2000, ReadWrite = 0x1B6;
                const ulong Zero = (1 << 8) | 5;
                if (MakeNode(path, CharacterDevice | ReadWrite, Zero) != 0) File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default: throw new ArgumentException(what);
        }
    }

    static void MakePipe(string path)
    {
        if (MakeFifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed ({System.Runtime.InteropServices.Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Runs <paramref name="act"/> and fails the test, instead of hanging it, when it takes longer than a file read can.</summary>
    public static T Within<T>(Func<T> act)
    {
        var task = Task.Run(act);
        if (Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20))).Result != task) throw new TimeoutException("no answer in 20 s: something opened a pipe and waits on it");
        return task.GetAwaiter().GetResult();
    }

    public static void Within(Action act) => Within(() => { act(); return 0; });

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mknod", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeNode(string path, uint mode, ulong device);
}
