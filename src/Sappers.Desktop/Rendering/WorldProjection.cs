using System.Numerics;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The view and projection of a camera for the GPU, in System.Numerics (row-vector) form.
/// The world is left-handed: the camera looks along +Z with +Y up and screen right = up × forward. The GPU's eye space
/// looks along -Z, so the view flips Z; that mirror is why front faces, clockwise on screen in the world's convention,
/// are uploaded with their winding reversed (<see cref="GpuMeshes"/>). A point lands exactly where
/// <see cref="Camera.WorldToScreenPoint(Vector3, int, int)"/> says.
/// </summary>
public readonly struct WorldProjection
{
    public readonly Matrix4x4 View, Projection, ViewProjection;
    public readonly float TanHalfFov;
    /// <summary>Where the eye is, in the world, and the way it looks.</summary>
    public readonly Vector3 Eye, Axis;

    public WorldProjection(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far, float depthScale = 1f)
    {
        Eye = position;
        Axis = Vector3.Transform(Vector3.UnitZ, rotation);
        TanHalfFov = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        View = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        Projection = Perspective(TanHalfFov, aspect, near, far, depthScale);
        ViewProjection = View * Projection;
    }

    /// <summary>
    /// The camera's view; <paramref name="shift"/> moves the eye along the camera's right and up axes (a haptic nudge),
    /// <paramref name="zoom"/> above 0 narrows the view by that fraction (a big moment's kick).
    /// </summary>
    public static WorldProjection Of(Camera camera, int screenWidth, int screenHeight, Vector2 shift = default, float zoom = 0)
    {
        var rotation = camera.Node.Rotation;
        var eye = camera.Node.Position + Vector3.Transform(new Vector3(shift.X, shift.Y, 0), rotation);
        return new(eye, rotation, camera.fieldOfView * (1 - zoom), (float)screenWidth / screenHeight, camera.nearPlane, camera.farPlane);
    }

    /// <summary>
    /// An OpenGL perspective (eye looking along -Z, depth -1..1). <paramref name="depthScale"/> below 1 squeezes the depth
    /// into the front of the range, so an inset (a figure in the UI) is drawn over what is already on screen.
    /// </summary>
    static Matrix4x4 Perspective(float tanHalf, float aspect, float near, float far, float depthScale)
    {
        float f = 1f / tanHalf;
        float a = (far + near) / (near - far), b = 2 * far * near / (near - far);
        // z_ndc' = depthScale * (z_ndc + 1) - 1, written on the clip-space row before the divide by w = -z.
        float s = depthScale;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, s * a - (s - 1), -1,
            0, 0, s * b, 0);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) and the distance along the view axis; false behind the camera.</summary>
    public bool ToScreen(Vector3 world, int screenWidth, int screenHeight, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        depth = clip.W;
        if (clip.W <= 1e-5f) { screen = default; return false; }
        screen = new Vector2((clip.X / clip.W + 1) * 0.5f * screenWidth, (clip.Y / clip.W + 1) * 0.5f * screenHeight);
        return true;
    }

    /// <summary>Pixels that one world unit covers at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnit(float depth, int screenHeight) => screenHeight * 0.5f / (depth * TanHalfFov);
}
