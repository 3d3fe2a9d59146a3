using System.Numerics;
using System.Runtime.CompilerServices;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Draws every <see cref="FigureRenderer"/> of the scene instanced: figures of one look (figure, colour, accessory)
/// share a bucket, and each part of a bucket is one instanced draw with a transform per figure. Under all of them lies
/// one instanced draw of soft shadows, and a figure just appeared bounces in with a squash and a stretch.
/// </summary>
public sealed class FigureDrawer(LitShader shader, ShadowShader shadows, GpuMeshes meshes)
{
    /// <summary>Shadows lie this far above the feet, so that they never fight the ground for the same depth.</summary>
    const float ShadowLift = 0.02f;

    const int MotionCount = 5;

    sealed class Bucket(FigureModel body, FigureAccessory? accessory, Color color)
    {
        public readonly FigureModel body = body;
        public readonly FigureAccessory? accessory = accessory;
        public readonly Color color = color;
        public readonly Matrix4x4[][] transforms = { new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64] };
        public int count;

        public void Add(ReadOnlySpan<Matrix4x4> byMotion)
        {
            if (count == transforms[0].Length)
                for (int m = 0; m < MotionCount; m++) Array.Resize(ref transforms[m], count * 2);
            for (int m = 0; m < MotionCount; m++) transforms[m][count] = Gpu.ToRaylib(byMotion[m]);
            count++;
        }
    }

    readonly List<FigureRenderer> figures = new();
    readonly List<Bucket> buckets = new();
    readonly List<Bucket> previews = new();
    Matrix4x4[] shadowTransforms = new Matrix4x4[256];

    /// <summary>
    /// All active figures of <paramref name="scene"/>, walking by their Animator's "Motion", with their shadows; under
    /// <paramref name="reducedMotion"/> a new figure appears without its bounce.
    /// </summary>
    public void DrawScene(Scene scene, float time, long frame, ViewStyle? style, bool reducedMotion = false)
    {
        figures.Clear();
        scene.FindObjectsOfType(figures);
        foreach (var b in buckets) b.count = 0;
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        int shadowCount = 0;
        float shadowRadius = style?.shadowRadius ?? 0;
        foreach (var f in figures)
        {
            if (!f.IsActiveAndEnabled || f.figure is not { } body) continue;
            float motion = f.GetComponent<Animator>()?.GetFloat("Motion") ?? 0f;
            // Each figure keeps its own step, so a crowd does not march in lockstep.
            float offset = (RuntimeHelpers.GetHashCode(f) & 1023) * (MathF.Tau / 1024f);
            var world = f.Node.LocalToWorld;
            if (shadowRadius > 0)
            {
                if (shadowCount == shadowTransforms.Length) Array.Resize(ref shadowTransforms, shadowCount * 2);
                shadowTransforms[shadowCount++] = Gpu.ToRaylib(ShadowPlace(world, shadowRadius));
            }
            if (style != null && !reducedMotion) world = Appearing(f, time, style) * world;
            Pose(body, world, motion, time * body.walk.stepsPerSecond * MathF.PI + offset, pose);
            BucketFor(buckets, body, f.color, f.accessory).Add(pose);
        }
        shadows.Draw(meshes.Get(ShadowShader.Square, frame), style?.shadowOpacity ?? 0, shadowTransforms, shadowCount);
        foreach (var b in buckets) Draw(b, frame);
    }

    /// <summary>A shadow flat on the ground at the figure's feet, as wide as the figure's height times <paramref name="radius"/>.</summary>
    static Matrix4x4 ShadowPlace(in Matrix4x4 world, float radius)
    {
        float height = new Vector3(world.M21, world.M22, world.M23).Length();
        float r = radius * height;
        return Matrix4x4.CreateScale(r, 1, r) * Matrix4x4.CreateTranslation(world.Translation + new Vector3(0, ShadowLift, 0));
    }

    /// <summary>
    /// The bounce of a figure that has just appeared: it squashes, stretches and settles over the style's seconds.
    /// The first time a figure is drawn notes the moment.
    /// </summary>
    static Matrix4x4 Appearing(FigureRenderer f, float time, ViewStyle style)
    {
        if (double.IsNaN(f.shownAt)) f.shownAt = time;
        float k = (float)((time - f.shownAt) / Math.Max(1e-3f, style.spawnSeconds));
        if (k is < 0 or >= 1 || style.spawnSquash <= 0) return Matrix4x4.Identity;
        float wobble = style.spawnSquash * MathF.Sin(k * MathF.Tau) * (1 - k);
        float across = 1 + wobble * 0.5f;
        return Matrix4x4.CreateScale(across, 1 - wobble, across);
    }

    /// <summary>One figure at <paramref name="world"/>, standing still (the shop's preview).</summary>
    public void DrawOne(FigureModel body, Color color, FigureAccessory? accessory, in Matrix4x4 world, long frame)
    {
        var b = BucketFor(previews, body, color, accessory);
        b.count = 0;
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        Pose(body, world, 0, 0, pose);
        b.Add(pose);
        Draw(b, frame);
    }

    static Bucket BucketFor(List<Bucket> buckets, FigureModel body, Color color, FigureAccessory? accessory)
    {
        foreach (var b in buckets)
            if (ReferenceEquals(b.body, body) && ReferenceEquals(b.accessory, accessory) && b.color == color) return b;
        var fresh = new Bucket(body, accessory, color);
        buckets.Add(fresh);
        return fresh;
    }

    void Draw(Bucket b, long frame)
    {
        if (b.count == 0) return;
        DrawParts(b, b.body.parts, frame);
        if (b.accessory != null) DrawParts(b, b.accessory.parts, frame);
    }

    void DrawParts(Bucket b, FigurePart[] parts, long frame)
    {
        foreach (var part in parts) shader.Draw(meshes.Get(part.mesh, frame), part.tint.Of(b.color), b.transforms[(int)part.motion], b.count);
    }

    /// <summary>
    /// The placements of a figure's moving parts this frame, indexed by <see cref="PartMotion"/>, in System.Numerics form:
    /// limbs swing about the figure's hip and shoulder heights by <paramref name="motion"/> (0 at rest, 1 at full walk),
    /// the body bobs.
    /// </summary>
    public static void Pose(FigureModel figure, in Matrix4x4 world, float motion, float phase, Span<Matrix4x4> byMotion)
    {
        motion = Math.Clamp(motion, 0f, 1.5f);
        var walk = figure.walk;
        float swing = MathF.Sin(phase) * walk.limbSwing * motion;
        var lifted = Matrix4x4.CreateTranslation(0, MathF.Abs(MathF.Cos(phase)) * walk.bob * motion, 0) * world;
        byMotion[(int)PartMotion.Still] = lifted;
        byMotion[(int)PartMotion.LeftLeg] = Swing(figure.hipHeight, swing, lifted);
        byMotion[(int)PartMotion.RightLeg] = Swing(figure.hipHeight, -swing, lifted);
        byMotion[(int)PartMotion.LeftArm] = Swing(figure.shoulderHeight, -swing, lifted);
        byMotion[(int)PartMotion.RightArm] = Swing(figure.shoulderHeight, swing, lifted);
    }

    /// <summary>A turn about the X axis through the joint's height (the joint's X does not matter for that axis).</summary>
    static Matrix4x4 Swing(float jointHeight, float angle, in Matrix4x4 lifted) =>
        Matrix4x4.CreateTranslation(0, -jointHeight, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(0, jointHeight, 0) * lifted;
}
