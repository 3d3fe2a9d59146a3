using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The sound of digging: its loop swells while the finger takes earth away in play and dies away once it stops (lifted,
/// held still, or moving over ground already dug), at the rates sounds.json gives.
/// </summary>
public sealed class DigLoop : Component
{
    /// <summary>The loop channel digging holds.</summary>
    public const int Channel = 1;

    [Configured] public AudioSource source = null!;
    [Configured] public TerrainGenerator terrain = null!;
    [Configured] public float riseSeconds;
    [Configured] public float fallSeconds;
    int dugBefore;
    float level;

    /// <summary>How loud the loop is now, 0 to 1 of its source's volume.</summary>
    public float Level => level;

    protected override void OnFrame()
    {
        int dug = terrain.dugTiles;
        // A new level's terrain starts its count again.
        bool digging = UIManager.IsGame() && dug > dugBefore;
        dugBefore = dug;
        float seconds = digging ? riseSeconds : fallSeconds;
        float step = seconds > 0 ? Runtime.Clock.DeltaTime / seconds : 1;
        level = digging ? MathF.Min(1, level + step) : MathF.Max(0, level - step);
        source.Loop(Channel, level);
    }

    protected override void OnDestroyed() => Runtime.Audio.Loop(Channel, null, 0);
}
