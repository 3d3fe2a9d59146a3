/*
 * Checks how saved progress passes between the key-value store and the running game: the key of
 * each number, negative and extreme numbers, and a save that fails. The extreme cases go through
 * StartWith, which fills the store before the game is installed, so the scene starts from those
 * numbers. The failing save builds its own Runtime on a FileStore, since it needs a real folder to
 * block. UIManager is reached through static members, so each test reads it only after starting
 * its own game.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_store_reads_zero_everywhere_and_each_value_has_its_key()
    {
        var store = new MemoryStore();
        Assert.Equal((0, 0, 0, 0), (PlayerPrefsManager.GetCoins(store), PlayerPrefsManager.GetLevel(store), PlayerPrefsManager.GetSoundState(store), PlayerPrefsManager.GetItemUnlockedState(store, 3)));

        // The item number is part of the key, so item 12 has the entry "ITEMUNLOCKED12" to itself.
        PlayerPrefsManager.SetItemUnlockedState(store, 12, 1);
        PlayerPrefsManager.SaveCoins(store, -5);
        PlayerPrefsManager.SetSoundState(store, 1);
        store.SetInt("LEVEL", 4);

        // Comparing the whole dictionary also catches a stray or misnamed key.
        Assert.Equal(new Dictionary<string, int> { ["ITEMUNLOCKED12"] = 1, ["COINS"] = -5, ["SOUNDS"] = 1, ["LEVEL"] = 4 }, store.values);
        Assert.Equal((-5, 4, 1), (PlayerPrefsManager.GetCoins(store), PlayerPrefsManager.GetLevel(store), PlayerPrefsManager.GetItemUnlockedState(store, 12)));
    }

    /// <summary>The game started on a store that holds <paramref name="saved"/>, a few frames in.</summary>
    static (Runtime runtime, MemoryStore store) StartWith(params (string key, int value)[] saved)
    {
        var store = new MemoryStore();
        foreach (var (key, value) in saved) store.values[key] = value;
        var runtime = TestWorld.New(store: store);
        Assert.Null(GameBootstrap.Install(runtime, TestWorld.ContentDirectory));
        runtime.Run(3);
        return (runtime, store);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_saved_level_number_below_0_is_mended_to_0_with_a_warning_and_the_first_level_is_placed(int saved)
    {
        using var log = new LogCapture();
        var (runtime, store) = StartWith(("LEVEL", saved));

        // The mended number is written back to the store, not just used for this run.
        Assert.Equal(0, store.values["LEVEL"]);
        Assert.Equal(0, runtime.Scene.FindObjectOfType<LevelManager>()!.level);
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Warning && l.message.Contains($"{saved}") && l.message.Contains("reads as 0"));
        UIManager.instance!.SetGame();
        Assert.Equal("Level 1", UIManager.instance.levelText.text);
    }

    /// <summary>
    /// The label shows the level number plus one, so int.MaxValue has to be counted in more than 32
    /// bits to give 2147483648. A wrapped level number would be negative, and the next load would
    /// mend it to 0 and lose the progress.
    /// </summary>
    [Fact]
    public void The_level_number_stops_at_the_32_bit_limit_instead_of_wrapping()
    {
        var (runtime, store) = StartWith(("LEVEL", int.MaxValue));
        UIManager.instance!.SetGame();
        Assert.Equal("Level 2147483648", UIManager.instance.levelText.text);

        UIManager.instance.NextLevelButtonCallback();
        runtime.Run(3);

        Assert.Equal(int.MaxValue, store.values["LEVEL"]);
        Assert.Equal(int.MaxValue, runtime.Scene.FindObjectOfType<LevelManager>()!.level);
    }

    /// <summary>
    /// 2147483600 + 100 passes int.MaxValue by 53 and stops there; the second row does the same at
    /// the lower end. 150 - 300 gives -150: a debt is kept, not cut to 0.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 100, int.MaxValue)]
    [InlineData(-2147483600, -100, int.MinValue)]
    [InlineData(150, -300, -150)]
    public void The_balance_stops_at_the_32_bit_limits_and_is_saved_so(int balance, int change, int expected)
    {
        var (_, store) = StartWith(("COINS", balance));
        UIManager.AddCoins(change);
        Assert.Equal((expected, expected), (UIManager.COINS, store.values["COINS"]));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_game_going_and_is_shown_once_on_the_screen_across_the_reload()
    {
        var dir = Directory.CreateTempSubdirectory("sappers-unsaved-").FullName;
        try
        {
            var store = new FileStore(dir);
            // A directory on the temporary file's path keeps a file from being created there,
            // which makes the save fail.
            Directory.CreateDirectory(store.FilePath + ".tmp");
            using var log = new LogCapture();
            GameClassWideState.Reset();
            var runtime = new Runtime(TestWorld.Options(store: store));
            Assert.Null(GameBootstrap.Install(runtime, TestWorld.ContentDirectory));
            runtime.Run(3);
            // Looks the notice up afresh on each call, because the reload replaces the scene's
            // objects. Null means that there is no notice or that its strip is hidden.
            TextLabel? Notice() => runtime.Scene.FindObjectOfType<SaveProblemNotice>() is { } n && n.strip.ActiveInHierarchy ? n.label : null;
            Assert.Null(Notice());

            // Next level saves the level number and reloads the scene in the same frame.
            UIManager.instance!.NextLevelButtonCallback();
            runtime.Run(2);

            // The store still answers with the new number although it could not write it, so play
            // goes on from there.
            Assert.Equal(1, store.GetInt("LEVEL"));
            Assert.Equal(1, runtime.Scene.FindObjectOfType<LevelManager>()!.level);
            Assert.StartsWith(SaveProblemNotice.Caption + ":", Notice()?.text);
            runtime.Run((int)(7 / TestWorld.Frame));
            Assert.Null(Notice());

            // Still failing: the game goes on without telling again.
            UIManager.instance!.NextLevelButtonCallback();
            runtime.Run(2);
            Assert.Null(Notice());
            Assert.Equal(2, store.GetInt("LEVEL"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
