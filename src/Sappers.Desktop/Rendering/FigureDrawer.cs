using System.Numerics;
using System.Runtime.CompilerServices;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Draws every <see cref="FigureRenderer"/> of the scene instanced: figures of one look (figure, colour, accessory)
/// share a bucket, and each part of a bucket is one instanced draw with a transform per figure.
/// </summary>
public sealed class FigureDrawer(LitShader shader, GpuMeshes meshes)
{
    const int MotionCount = 5;

    sealed class Bucket(IReadOnlyList<FigurePart> body, IReadOnlyList<FigurePart> accessory, Color color)
    {
        public readonly IReadOnlyList<FigurePart> body = body, accessory = accessory;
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

    /// <summary>All active figures of <paramref name="scene"/>, walking by their Animator's "Motion".</summary>
    public void DrawScene(Scene scene, float time, long frame)
    {
        figures.Clear();
        scene.FindObjectsOfType(figures);
        foreach (var b in buckets) b.count = 0;
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        foreach (var f in figures)
        {
            if (!f.IsActiveAndEnabled) continue;
            float motion = f.GetComponent<Animator>()?.GetFloat("Motion") ?? 0f;
            // Each figure keeps its own step, so a crowd does not march in lockstep.
            float offset = (RuntimeHelpers.GetHashCode(f) & 1023) * (MathF.Tau / 1024f);
            FigureModels.Pose(f.Node.LocalToWorld, motion, time * Looks.StepsPerSecond * MathF.PI + offset, pose);
            BucketFor(buckets, f.figure, f.color, f.accessory).Add(pose);
        }
        foreach (var b in buckets) Draw(b, frame);
    }

    /// <summary>One figure at <paramref name="world"/>, standing still (the shop's preview).</summary>
    public void DrawOne(string figure, Color color, string accessory, in Matrix4x4 world, long frame)
    {
        var b = BucketFor(previews, figure, color, accessory);
        b.count = 0;
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        FigureModels.Pose(world, 0, 0, pose);
        b.Add(pose);
        Draw(b, frame);
    }

    static Bucket BucketFor(List<Bucket> buckets, string figure, Color color, string accessory)
    {
        var body = FigureModels.For(figure);
        var worn = FigureModels.Accessory(accessory);
        foreach (var b in buckets)
            if (b.body == body && b.accessory == worn && b.color == color) return b;
        var fresh = new Bucket(body, worn, color);
        buckets.Add(fresh);
        return fresh;
    }

    void Draw(Bucket b, long frame)
    {
        if (b.count == 0) return;
        foreach (var part in b.body) shader.Draw(meshes.Get(part.mesh, frame), FigureModels.TintOf(part, b.color), b.transforms[(int)part.motion], b.count);
        foreach (var part in b.accessory) shader.Draw(meshes.Get(part.mesh, frame), FigureModels.TintOf(part, b.color), b.transforms[(int)PartMotion.Still], b.count);
    }
}
