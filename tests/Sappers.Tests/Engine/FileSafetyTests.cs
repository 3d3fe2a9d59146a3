using OrvoSystems;
using Raylib_cs;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

/// <summary>
/// The game reads and replaces regular files only. Whatever else stands where it expects one (a named pipe with no
/// writer, a device, a folder, a link to a pipe) is refused at once with a message naming it, and is left as it was.
/// </summary>
public sealed class FileSafetyTests
{
    static readonly EditorTuning Editor = EditorTuning.Load(TestWorld.ContentDirectory);
    static readonly Tuning GameTuning = Tuning.Load(Path.Combine(TestWorld.ContentDirectory, WorldContent.TuningFileName), GameArt.Load(TestWorld.ContentDirectory));

    /// <summary>A reader that refuses what it cannot read: the message it gives for the file at the path in a copy of the content.</summary>
    static readonly Dictionary<string, (string file, Func<ContentCopy, string, string> read)> Refusing = new()
    {
        ["a level, as the game starts"] = ("levels/01.level.json", (c, _) => Assert.Throws<ContentException>(() => GameContent.Load(c.directory)).Message),
        ["an input log"] = ("levels/01.solution.json", (_, path) => Assert.Throws<ContentException>(() => InputLog.Read(path)).Message),
        ["a level in the editor"] = ("levels/02.level.json", (_, path) =>
            EditorSession.Open(path, null, GameTuning, Editor).session!.Problems.First(p => p.text.Contains(path)).text),
    };

    public static TheoryData<string, string> RefusingCases() => NotAFile.For(Refusing.Keys);

    [Theory]
    [MemberData(nameof(RefusingCases))]
    public void A_reader_refuses_what_is_not_a_file_at_once_naming_it(string reader, string what)
    {
        using var content = new ContentCopy();
        var (file, read) = Refusing[reader];
        var path = Path.Combine(content.directory, file);
        NotAFile.Put(path, what);

        var message = NotAFile.Within(() => read(content, path));

        Assert.Contains(path, message);
        Assert.Contains(", not a file", message);
    }

    /// <summary>The saves and a kit picture never refuse: what cannot be read gives a fresh start or no picture, without waiting on it.</summary>
    public static TheoryData<string, string> FreshStartCases() => NotAFile.For([FileStore.FileName, GameHost.RunnerStoreFile, "picture.png"]);

    [Theory]
    [MemberData(nameof(FreshStartCases))]
    public void A_save_or_picture_that_is_not_a_file_gives_a_fresh_start_without_waiting_on_it(string file, string what)
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.path, file);
        NotAFile.Put(path, what);

        if (file.EndsWith(".png")) Assert.Null(NotAFile.Within(() => Utils.LoadTexture(TestWorld.New(), path)));
        else
        {
            using var store = NotAFile.Within(() => new FileStore(folder.path, file));
            Assert.Equal(0, store.GetInt("COINS"));
        }
    }

    /// <summary>Every writer of the game, given the path it writes; it fails by throwing or by telling a problem.</summary>
    static readonly Dictionary<string, Action<string>> Writers = new()
    {
        ["a recording"] = path => new InputLog { Seed = 3 }.Write(path),
        ["a terrain asset"] = path =>
        {
            var level = TerrainAssetFile.Read(Path.Combine(TestWorld.ContentDirectory, "levels/01.terrain.json"));
            TerrainAssetFile.Write(path, level.terrainSettings, level.meshGridsDatas);
        },
        ["a screenshot"] = path =>
        {
            var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.Red);
            try { if (PngFile.Write(image, path) is string problem) throw new IOException(problem); }
            finally { Raylib.UnloadImage(image); }
        },
        ["saved progress"] = path =>
        {
            using var store = new FileStore(Path.GetDirectoryName(path)!, Path.GetFileName(path));
            store.SetInt("COINS", 100);
            if (store.TakeSaveProblem() is string problem) throw new IOException(problem);
        },
    };

    public static TheoryData<string, string> WriterCases() => NotAFile.For(Writers.Keys);

    [Theory]
    [MemberData(nameof(WriterCases))]
    public void A_writer_replaces_nothing_but_a_file_and_says_what_stands_in_its_way(string writer, string what)
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.path, "out.json");
        NotAFile.Put(path, what);
        var before = FileKinds.Of(path, followLinks: false);

        var e = Assert.Throws<IOException>(() => NotAFile.Within(() => Writers[writer](path)));

        Assert.Contains(path, e.Message);
        Assert.Contains("only a file or nothing is replaced", e.Message);
        Assert.Equal(before, FileKinds.Of(path, followLinks: false));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(path)));
    }

    [Fact]
    public void A_writer_replaces_a_file_or_makes_one_and_a_leftover_of_a_killed_write_is_replaced()
    {
        using var folder = new TemporaryFolder();
        foreach (var (writer, write) in Writers)
        {
            var path = Path.Combine(folder.path, writer + ".out");
            write(path);
            File.WriteAllText(AtomicFile.TemporaryPath(path), "half a file from a killed write");
            write(path);
            Assert.Equal(FileKind.Regular, FileKinds.Of(path, followLinks: false));
            Assert.False(File.Exists(AtomicFile.TemporaryPath(path)), writer);
        }
    }
}
