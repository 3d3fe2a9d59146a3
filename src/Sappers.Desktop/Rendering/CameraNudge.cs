using System.Numerics;
using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The desktop's taps: a light one gives the view a short, small shake, a heavy one (a big moment) a stronger kick
/// with a short zoom in, as the view's style says; a gamepad, where one is plugged in, rumbles with both. Only the
/// drawing moves; the game's camera stays where the game put it.
/// </summary>
public sealed class CameraNudge : IHapticsDevice
{
    const double Duration = 0.12;
    const float Amplitude = 0.04f, Rumble = 0.35f, HeavyRumble = 0.8f;
    double startedAt = double.NegativeInfinity, heavyAt = double.NegativeInfinity;

    public void LightImpact()
    {
        startedAt = Raylib.GetTime();
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, Rumble, Rumble, (float)Duration);
    }

    public void HeavyImpact()
    {
        heavyAt = Raylib.GetTime();
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, HeavyRumble, HeavyRumble, (float)Duration * 2);
    }

    /// <summary>
    /// How far the view is pushed now, along the camera's right and up axes in world units, and how much it is zoomed in
    /// (a fraction of the view).
    /// </summary>
    public (Vector2 shift, float zoom) Now(ViewStyle? style)
    {
        double now = Raylib.GetTime();
        var shift = Shake(now - startedAt, Duration, Amplitude);
        if (style == null || style.kickSeconds <= 0) return (shift, 0);
        double t = (now - heavyAt) / style.kickSeconds;
        if (t is < 0 or >= 1) return (shift, 0);
        return (shift + Shake(now - heavyAt, style.kickSeconds, style.kickStrength), style.kickZoom * MathF.Sin((float)t * MathF.PI));
    }

    static Vector2 Shake(double since, double duration, float amplitude)
    {
        double t = since / duration;
        if (t is < 0 or >= 1) return Vector2.Zero;
        float fade = (float)(1 - t);
        return new Vector2(MathF.Sin((float)t * 37f), MathF.Cos((float)t * 29f)) * amplitude * fade;
    }
}
