namespace Sappers.Engine;

/// <summary>A burst of particles the host draws; the game only plays it.</summary>
public sealed class ParticleSystem : Component
{
    [Configured] public int burstCount = 20;
    [Configured] public Color color = Color.White;
    [Configured] public float lifetime = 1f;
    [Configured] public float speed = 3f;
    /// <summary>What the particles look like and how they move; a system without one shows nothing.</summary>
    [Configured] public ParticleStyle? style;
    [Configured] public bool playOnEnable;
    /// <summary>What text particles read, in place of their style's text; empty keeps the style's. A template's is copied with it (a coin's "+10").</summary>
    [Configured] public string text = "";

    public int PlayCount { get; private set; }
    public double LastPlayTime { get; private set; } = double.NegativeInfinity;

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        PlayCount++;
        LastPlayTime = Runtime.Clock.TimeAsDouble;
    }

    public bool IsPlaying => Runtime.Clock.TimeAsDouble - LastPlayTime < lifetime;
}
