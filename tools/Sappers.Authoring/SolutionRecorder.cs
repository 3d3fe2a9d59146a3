using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Plays one level from a fresh start, headless in the replay setting (deterministic physics, fixed frame time), with
/// the scripted player, and returns its input log and how the play ended.
/// </summary>
static class SolutionRecorder
{
    public const float FrameTime = 1f / 60;
    /// <summary>A play that has not ended after this many frames has failed.</summary>
    const int FrameLimit = 60 * 180;

    public static (InputLog log, string summary) Record(string contentDirectory, int levelNumber, LevelRoute route, float groundHeight)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore(), DeterministicPhysics = true });
        var player = new SolutionPlayer(runtime, levelNumber, route, groundHeight);
        runtime.InputSource = player;
        // Content that cannot be loaded stops the recording before anything is played or written.
        if (GameBootstrap.Install(runtime, contentDirectory) is { } problem) throw new ContentException(problem);
        while (!player.Finished && runtime.Clock.FrameCount < FrameLimit) runtime.Tick(FrameTime);
        return (player.log, GameBootstrap.Summary(runtime));
    }
}
