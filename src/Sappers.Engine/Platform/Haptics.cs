namespace Sappers.Engine;

/// <summary>What gives the player a physical tap: a phone's motor, or on the desktop a camera nudge and gamepad rumble.</summary>
public interface IHapticsDevice
{
    void LightImpact();
    /// <summary>A big moment: a strong tap (on the desktop a camera kick with a short zoom).</summary>
    void HeavyImpact();
}

/// <summary>The haptic-feedback layer with its own on/off switch, on by default; the game's sound switch does not touch it.</summary>
public sealed class Haptics(IHapticsDevice? device)
{
    /// <summary>Settable so that a play rebuilt out of sight gets the real device once it is shown.</summary>
    public IHapticsDevice? Device { get; set; } = device;
    public bool Enabled { get; set; } = true;
    /// <summary>Light taps asked for while enabled (what tests read).</summary>
    public int TapCount { get; private set; }
    /// <summary>Strong taps asked for while enabled.</summary>
    public int HeavyCount { get; private set; }

    public void LightImpact()
    {
        if (!Enabled) return;
        TapCount++;
        Device?.LightImpact();
    }

    public void HeavyImpact()
    {
        if (!Enabled) return;
        HeavyCount++;
        Device?.HeavyImpact();
    }
}
