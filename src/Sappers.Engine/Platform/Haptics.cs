namespace Sappers.Engine;

/// <summary>What gives the player a physical tap: a phone's motor, or on the desktop a camera nudge and gamepad rumble.</summary>
public interface IHapticsDevice
{
    void LightImpact();
}

/// <summary>The haptic-feedback layer with its own on/off switch, on by default; the game's sound switch does not touch it.</summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;
    public static IHapticsDevice? Device { get; set; }
    /// <summary>Light taps asked for since start (what tests read).</summary>
    public static int TapCount { get; private set; }

    public static void LightImpact()
    {
        if (!Enabled) return;
        TapCount++;
        Device?.LightImpact();
    }
}
