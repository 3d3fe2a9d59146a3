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
        var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, file));
        var input = log.ToScriptedInput();
        var r = TestWorld.New(input, seed: log.Seed);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        while (input.Pending > 0) r.Tick(TestWorld.Frame);
        Assert.Equal(expected, UIManager.gameState);
    }
}
