using System.Numerics;
using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The desktop's light tap: the view gives a short, small shake (and a gamepad, where one is plugged in, a brief
/// rumble). Only the drawing moves; the game's camera stays where the game put it.
/// </summary>
public sealed class CameraNudge : IHapticsDevice
{
    const double Duration = 0.12;
    const float Amplitude = 0.04f, Rumble = 0.35f;
    double startedAt = double.NegativeInfinity;

    public void LightImpact()
    {
        startedAt = Raylib.GetTime();
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, Rumble, Rumble, (float)Duration);
    }

    /// <summary>How far the view is pushed now, along the camera's right and up axes, in world units.</summary>
    public Vector2 Offset()
    {
        double t = (Raylib.GetTime() - startedAt) / Duration;
        if (t is < 0 or >= 1) return Vector2.Zero;
        float fade = (float)(1 - t);
        return new Vector2(MathF.Sin((float)t * 37f), MathF.Cos((float)t * 29f)) * Amplitude * fade;
    }
}
