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

    public static void Run(this Runtime r, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) r.Tick(dt);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDirectory => GameBootstrap.FindContentDirectory();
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
