using System.Numerics;
using System.Runtime.InteropServices;

namespace Sappers.Engine;

/// <summary>A component that outlines itself in the debug view; the host asks it every frame while gizmos are shown.</summary>
public interface IDrawsGizmos
{
    void OnDrawGizmos(Gizmos gizmos);
}

/// <summary>One line of the debug view, in world space.</summary>
public readonly record struct GizmoLine(Vector3 from, Vector3 to, Color color);

/// <summary>
/// The debug view's outlines of one frame. Components that draw gizmos add wire shapes in the current
/// <see cref="color"/>; the host draws the resulting lines over the world. The lists are reused from frame to frame.
/// </summary>
public sealed class Gizmos
{
    /// <summary>The outline colour of colliders (triggers and edge chains).</summary>
    public static readonly Color ColliderColor = new(0.35f, 1f, 0.45f);
    const int CircleSegments = 24;

    readonly List<GizmoLine> lines = new();
    readonly List<IDrawsGizmos> sources = new();

    /// <summary>The colour of the shapes added next; every component starts with white.</summary>
    public Color color = Color.White;

    public ReadOnlySpan<GizmoLine> Lines => CollectionsMarshal.AsSpan(lines);

    /// <summary>Replaces the lines with those of every enabled component on an active object of <paramref name="scene"/>.</summary>
    public void Collect(Scene scene)
    {
        lines.Clear();
        sources.Clear();
        scene.FindObjectsOfType(sources);
        foreach (var source in sources)
        {
            if (source is Component { IsActiveAndEnabled: false }) continue;
            color = Color.White;
            source.OnDrawGizmos(this);
        }
    }

    public void DrawLine(Vector3 from, Vector3 to) => lines.Add(new GizmoLine(from, to, color));

    /// <summary>The twelve edges of a box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void DrawWireCube(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        // Corners whose indices differ in one bit share an edge.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine(corners[i], corners[i | bit]);
    }

    public void DrawWireCube(Vector3 center, Vector3 size) => DrawWireCube(center, size, Quaternion.Identity);

    /// <summary>Three circles of <paramref name="radius"/> around <paramref name="center"/>, one in each axis plane.</summary>
    public void DrawWireSphere(Vector3 center, float radius)
    {
        DrawCircle(center, Vector3.UnitX * radius, Vector3.UnitY * radius);
        DrawCircle(center, Vector3.UnitY * radius, Vector3.UnitZ * radius);
        DrawCircle(center, Vector3.UnitZ * radius, Vector3.UnitX * radius);
    }

    /// <summary>A circle through <paramref name="center"/> + <paramref name="u"/> and <paramref name="center"/> + <paramref name="v"/>.</summary>
    public void DrawCircle(Vector3 center, Vector3 u, Vector3 v)
    {
        var previous = center + u;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = MathF.Tau * i / CircleSegments;
            var next = center + u * MathF.Cos(a) + v * MathF.Sin(a);
            DrawLine(previous, next);
            previous = next;
        }
    }
}
