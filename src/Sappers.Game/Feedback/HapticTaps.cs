using Sappers.Engine;

/// <summary>
/// The game's own taps. They follow the player's haptics setting; the platform's switch is the platform's, on by
/// default, and the game never turns it.
/// </summary>
static class HapticTaps
{
    public static void Light(Runtime runtime)
    {
        if (GameSettings.Haptics.IsOn(runtime.Store)) runtime.Haptics.LightImpact();
    }

    /// <summary>A big moment: a strong tap.</summary>
    public static void Heavy(Runtime runtime)
    {
        if (GameSettings.Haptics.IsOn(runtime.Store)) runtime.Haptics.HeavyImpact();
    }
}
