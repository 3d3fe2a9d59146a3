using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>The recorded plays in content/levels, fed back as a replay does: fresh store, deterministic physics, 1/60 s frames.</summary>
public class ReplayTests
{
    /// <summary>Every level of the play order with its recorded solution, and its place in the order.</summary>
    public static TheoryData<string, int> Solutions()
    {
        var data = new TheoryData<string, int>();
        var order = LevelFile.ReadOrderNames(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName));
        for (int i = 0; i < order.Length; i++) data.Add(order[i].Replace(".level.json", ".solution.json"), i);
        return data;
    }

    [LongTheory]
    [MemberData(nameof(Solutions))]
    public void Every_level_s_recorded_solution_completes_that_level(string file, int levelNumber)
    {
        var r = Replay(file);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Equal(levelNumber, PlayerPrefsManager.GetLevel(r.Store));
    }

    [Fact]
    public void The_recorded_losing_play_ends_in_game_over()
    {
        Replay("03.losing.json");
        Assert.Equal(UIManager.GameState.GAMEOVER, UIManager.gameState);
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

    static Runtime Replay(string file) => TestWorld.Replay(InputLog.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, file)));
}
