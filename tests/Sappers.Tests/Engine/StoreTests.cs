/*
 * FileStore is driven against a real folder: restarts, writes cut short, damaged files, blocked
 * paths and two games on one save. A restart is played by opening another FileStore on the same
 * folder, which can know only what reached the disk. Tests that expect a warning start a
 * LogCapture before the step that should log it. The last test is about opening web addresses
 * through the host and touches no folder.
 */
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests apart, since xUnit builds the class anew for
    /// each case. The folder is only named here; a test that writes files by hand creates it first.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sappers-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may never have created the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_the_default()
    {
        var store = new FileStore(dir);
        store.SetInt("COINS", 120);
        store.SetInt("LEVEL", -3);
        var again = new FileStore(dir);
        // SOUNDS and X were never set: one reads the built-in default 0, the other the 9 passed by
        // the caller.
        Assert.Equal((120, -3, 0, 9), (again.GetInt("COINS"), again.GetInt("LEVEL"), again.GetInt("SOUNDS"), again.GetInt("X", 9)));
    }

    [Theory]
    [InlineData("written")]
    [InlineData("flushed")]
    public void A_write_killed_between_its_steps_leaves_the_old_value(string killedAfter)
    {
        var store = new FileStore(dir);
        store.SetInt("COINS", 5);
        // A kill is no error the store could answer: nothing after it runs.
        store.afterWriteStep = step => { if (step == killedAfter) throw new OperationCanceledException("killed"); };
        // The hook's exception comes out of SetInt itself, so the steps after the named one do not
        // run.
        Assert.Throws<OperationCanceledException>(() => store.SetInt("COINS", 6));
        // Read through a new store, because only the file counts here: the first store's memory
        // may already hold 6.
        Assert.Equal(5, new FileStore(dir).GetInt("COINS"));
    }

    /// <summary>
    /// Each case breaks at another depth: text that does not parse, JSON that is no object, a value
    /// that is no number, and a number far beyond the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"COINS\": \"many\"}")]
    [InlineData("{\"COINS\": 1e20}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_naming_it_and_the_game_starts_fresh(string contents)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileStore.FileName);
        File.WriteAllText(path, contents);
        using var log = new LogCapture();

        var store = new FileStore(dir);

        Assert.Equal(0, store.GetInt("COINS"));
        var warning = Assert.Single(log.sink.lines, l => l.level == LogLevel.Warning);
        Assert.Contains(path, warning.message);
        // The end of the name is left open by the pattern; exactly one match also shows that the
        // file was set aside once.
        var aside = Assert.Single(Directory.GetFiles(dir, FileStore.FileName + ".corrupt-*"));
        // The damaged contents must survive unchanged, so that a player's save could still be
        // rescued by hand.
        Assert.Equal(contents, File.ReadAllText(aside));
        // Moving the bad file away leaves its name free, so the same store can save at once and a
        // restart reads the new value.
        store.SetInt("COINS", 1);
        Assert.Equal(1, new FileStore(dir).GetInt("COINS"));
    }

    /// <summary>
    /// Both cases hold the same bytes but for the leading EF BB BF, the UTF-8 byte order mark,
    /// which must be skipped and not taken for damage.
    /// </summary>
    [Theory]
    [InlineData("EFBBBF7B22434F494E53223A20377D", 7)]
    [InlineData("7B22434F494E53223A20377D", 7)]
    public void A_file_with_or_without_a_byte_order_mark_reads(string hex, int coins)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, FileStore.FileName), Convert.FromHexString(hex));
        Assert.Equal(coins, new FileStore(dir).GetInt("COINS"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    /// <summary>
    /// FF can stand nowhere in UTF-8, and C3 opens a two-byte character that the following 22
    /// cannot complete.
    /// </summary>
    [Theory]
    [InlineData("7B2243FF494E53223A20377D")]
    [InlineData("7B22434F494E53223A2022C3227D")]
    public void A_file_that_is_not_utf8_is_moved_aside_like_any_other_corrupt_one(string hex)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, FileStore.FileName), Convert.FromHexString(hex));
        using var log = new LogCapture();
        Assert.Equal(0, new FileStore(dir).GetInt("COINS"));
        Assert.Single(Directory.GetFiles(dir, FileStore.FileName + ".corrupt-*"));
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Warning && l.message.Contains("not UTF-8"));
    }

    [Fact]
    public void A_file_larger_than_any_save_is_moved_aside()
    {
        Directory.CreateDirectory(dir);
        // Spaces before the closing brace are legal JSON, so only the size can condemn this file.
        // The text around them adds 12 bytes, which puts it 12 over MaxBytes.
        File.WriteAllText(Path.Combine(dir, FileStore.FileName), "{\"COINS\": 1" + new string(' ', (int)FileStore.MaxBytes) + "}");
        using var log = new LogCapture();
        Assert.Equal(0, new FileStore(dir).GetInt("COINS"));
        Assert.Single(Directory.GetFiles(dir, FileStore.FileName + ".corrupt-*"));
    }

    /// <summary>Ways a write fails that a test can set up without a full or read-only disk (those were tried by hand).</summary>
    public static TheoryData<string> Obstacles => new() { "folder at the temporary file", "folder at the file", "file at the folder" };

    /// <summary>
    /// Blocks one of the paths a write needs and returns it, so that the test can clear it later. A
    /// file can take the folder's place only after the folder is gone, which the caller sees to.
    /// </summary>
    string PutObstacle(string obstacle)
    {
        var path = obstacle switch
        {
            "folder at the temporary file" => Path.Combine(dir, FileStore.FileName + ".tmp"),
            "folder at the file" => Path.Combine(dir, FileStore.FileName),
            _ => dir,
        };
        if (obstacle == "file at the folder") File.WriteAllText(path, "not a folder");
        else Directory.CreateDirectory(path);
        return path;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_failed_write_keeps_the_value_and_the_old_file_tells_once_and_the_next_write_tries_again(string obstacle)
    {
        Directory.CreateDirectory(dir);
        var store = new FileStore(dir);
        // Only this case can have an earlier save to protect: a folder cannot be made where the
        // save file already lies, and the third case deletes the whole folder. In those two, kept
        // stays null.
        if (obstacle == "folder at the temporary file") store.SetInt("COINS", 5);
        var kept = File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : null;
        if (obstacle == "file at the folder") Directory.Delete(dir, recursive: true);
        var blocking = PutObstacle(obstacle);
        using var log = new LogCapture();

        // Two failures in a row: the second value must still be taken into memory, while the log
        // and the player hear of the trouble once.
        store.SetInt("COINS", 6);
        store.SetInt("COINS", 7);

        Assert.Equal(7, store.GetInt("COINS"));
        var problem = store.TakeSaveProblem();
        Assert.NotNull(problem);
        // Taking the problem also clears it, so the second failed write has not queued another.
        Assert.Null(store.TakeSaveProblem());
        Assert.Single(log.sink.lines, l => l.level == LogLevel.Warning && l.message.Contains("cannot be saved"));
        if (kept != null) Assert.Equal(kept, File.ReadAllText(store.FilePath));
        // File.Exists is false for a folder, so this holds even while the obstacle itself sits at
        // the temporary path; it catches a leftover temporary file.
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        // Once the way is clear the next write saves everything, and a later failure is told again.
        if (File.Exists(blocking)) File.Delete(blocking); else Directory.Delete(blocking, recursive: true);
        // Only SOUNDS is set, yet COINS must arrive as 7 too, because a write carries all values
        // and not just the changed one. After the third obstacle the folder is missing as well,
        // and this write has to make it again.
        store.SetInt("SOUNDS", 1);
        Assert.Null(store.TakeSaveProblem());
        Assert.Equal((7, 1), (new FileStore(dir).GetInt("COINS"), new FileStore(dir).GetInt("SOUNDS")));
        // Blocks the temporary path anew: the successful write in between must have reset the
        // telling, or this failure would stay silent.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        store.SetInt("SOUNDS", 0);
        Assert.NotNull(store.TakeSaveProblem());
    }

    /// <summary>Two games on one save: the +100 coins of a rewarded video in the first used to be lost to the second's next save.</summary>
    [Fact]
    public void A_second_game_on_the_same_save_plays_on_without_writing_and_says_so()
    {
        using var first = new FileStore(dir);
        // The first game writes before the second opens, so the save is already its own when the
        // second arrives.
        first.SetInt("COINS", 20);
        using var log = new LogCapture();
        using (var second = new FileStore(dir))
        {
            Assert.Equal(20, second.GetInt("COINS"));
            first.SetInt("COINS", 120);
            // The second game's changes live in its memory only: it reads back 25 while the file
            // keeps the first game's 120.
            second.SetInt("COINS", 25);
            second.SetInt("LEVEL", 4);

            Assert.Equal(25, second.GetInt("COINS"));
            Assert.Contains("another game is open on this save", second.TakeSaveProblem());
            Assert.Single(log.sink.lines, l => l.level == LogLevel.Warning && l.message.Contains("in use by another game"));
            Assert.Null(first.TakeSaveProblem());
        }
        // Checked after the second store is disposed, so a save made on closing would show as
        // well. LEVEL reads 0 because the second game's 4 never reached the file.
        var read = new MemoryStore(ReadBack());
        Assert.Equal((120, 0), (read.GetInt("COINS"), read.GetInt("LEVEL")));

        // Once the first game has ended, the next one saves.
        first.Dispose();
        // Opened after the first store let go, this one loads 120 and may write; its save of LEVEL
        // keeps those coins.
        using var next = new FileStore(dir);
        next.SetInt("LEVEL", 5);
        Assert.Equal((120, 5), (ReadBack()["COINS"], ReadBack()["LEVEL"]));
    }

    /// <summary>
    /// Parses the file directly, without a FileStore, so what it returns is what lies on the disk.
    /// </summary>
    Dictionary<string, int> ReadBack() =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, FileStore.FileName)))!;

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var host = new HeadlessHost();
        var r = TestWorld.New();
        // The host put in here keeps a list of the addresses it is asked to open, so a refused one
        // is seen by its absence and no browser starts.
        r.Host = host;
        using var log = new LogCapture();
        Assert.Equal(opened, r.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, host.openedUrls.Count);
    }
}
