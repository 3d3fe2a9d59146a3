using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>The recorded plays in content/levels, fed back as a replay does: fresh store, deterministic physics, 1/60 s frames.</summary>
public class ReplayTests
{
    public static TheoryData<string, UIManager.GameState> Plays => new()
    {
        { "01.solution.json", UIManager.GameState.LEVELCOMPLETE },
        { "02.solution.json", UIManager.GameState.LEVELCOMPLETE },
        { "03.solution.json", UIManager.GameState.LEVELCOMPLETE },
        { "03.losing.json", UIManager.GameState.GAMEOVER },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_recorded_play_ends_as_it_did_when_recorded(string file, UIManager.GameState expected)
    {
        Replay(file);
        Assert.Equal(expected, UIManager.gameState);
    }

    /// <summary>
    /// Each game keeps its class-wide state on its own thread and everything else in its own runtime, so two plays at
    /// once end exactly as each does alone.
    /// </summary>
    [Fact]
    public void Two_games_played_at_once_on_two_threads_end_as_each_does_alone()
    {
        string[] files = { "02.solution.json", "03.losing.json" };
        var alone = files.Select(f => GameBootstrap.Summary(Replay(f))).ToArray();
        var together = new string[files.Length];
        var threads = files.Select((f, i) => new Thread(() => together[i] = GameBootstrap.Summary(Replay(f)))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, together);
    }

    static Runtime Replay(string file)
    {
        var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, file));
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        var r = TestWorld.New(input, store, log.Seed, log.DebugInputs);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        while (input.Pending > 0) r.Tick(TestWorld.Frame);
        return r;
    }
}
