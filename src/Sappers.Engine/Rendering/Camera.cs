using System.Numerics;

namespace Sappers.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>A perspective camera looking along its node's +Z axis, with the node's +Y as up.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Configured] public float fieldOfView = 60f;
    [Configured] public float nearPlane = 0.1f;
    [Configured] public float farPlane = 500f;
    [Configured] public Color background = new(0.55f, 0.78f, 0.95f);

    protected internal override void OnCreated()
    {
        Runtime.MainCamera ??= this;
    }

    protected internal override void OnDestroyed()
    {
        if (Runtime.MainCamera == this) Runtime.MainCamera = null;
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Node.Rotation);

    /// <summary>The ray from the camera through a screen point in pixels (origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float ndcX = screenPoint.X / screenWidth * 2f - 1f;
        float ndcY = screenPoint.Y / screenHeight * 2f - 1f;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = (float)screenWidth / screenHeight;
        var rot = Node.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The camera looks along +Z with +Y up, so screen right is up x forward.
        var right = Vector3.Cross(up, forward);
        var dir = Vector3.Normalize(forward + right * (ndcX * tanHalf * aspect) + up * (ndcY * tanHalf));
        return new Ray(Node.Position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ScreenPointToRay(screenPoint, Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);

    /// <summary>Where a world point lands on the screen, in pixels (origin bottom-left); null behind the camera.</summary>
    public Vector2? WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var rot = Node.Rotation;
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(rot));
        if (local.Z <= 1e-5f) return null;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = (float)screenWidth / screenHeight;
        float ndcX = local.X / (local.Z * tanHalf * aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector2((ndcX + 1) * 0.5f * screenWidth, (ndcY + 1) * 0.5f * screenHeight);
    }
}
