using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Plays one level headless in the replay setting (deterministic physics, fixed frame time, the level's number saved)
/// with the scripted player, and returns the frames it fed in.
/// </summary>
static class SolutionRecorder
{
    public const float FrameTime = 1f / 60;
    /// <summary>A play that has not ended after this many frames has failed.</summary>
    const int FrameLimit = 60 * 120;

    public static (List<InputFrame> frames, UIManager.GameState state) Record(string contentDirectory, int levelNumber, LevelRoute route, float groundHeight)
    {
        var store = new MemoryStore();
        store.SetInt(PlayerPrefsManager.LEVELKEY, levelNumber);
        var runtime = new Runtime(new RuntimeOptions { Store = store, DeterministicPhysics = true });
        var player = new SolutionPlayer(runtime, route, groundHeight);
        runtime.InputSource = player;
        GameBootstrap.Install(runtime, contentDirectory);
        while (!player.Finished && runtime.Clock.FrameCount < FrameLimit) runtime.Tick(FrameTime);
        return (player.frames, UIManager.gameState);
    }
}
