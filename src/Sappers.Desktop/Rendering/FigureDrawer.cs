using System.Numerics;
using System.Runtime.CompilerServices;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Draws every <see cref="FigureRenderer"/> of the scene that is in view, instanced: figures of one look (figure,
/// colour, accessory) share a bucket. A figure drawn taller than the style's detail size on screen is drawn part by
/// part, each part of a bucket one instanced draw with a transform per figure; a smaller one is a <see cref="FarFigure"/>,
/// one draw per baked pose of its look, with the cheaper figure shading; a tiny one is drawn as its figure's few blocks,
/// one draw per look. Under all of them lies one instanced draw of
/// soft shadows, and a figure just appeared bounces in with a squash and a stretch.
/// </summary>
public sealed class FigureDrawer(LitShader shader, ShadowShader shadows, GpuMeshes meshes) : IDisposable
{
    /// <summary>Shadows lie this far above the feet, so that they never fight the ground for the same depth.</summary>
    const float ShadowLift = 0.02f;

    const int MotionCount = 5;
    /// <summary>Motion beyond this walks no faster (see <see cref="Pose"/>).</summary>
    const float MaxMotion = 1.5f;
    /// <summary>A figure's reach around the middle of its height, in heights, for telling whether it is in view.</summary>
    const float ViewRadius = 0.6f;

    /// <summary>A look's baked meshes (a <see cref="FarFigure"/>) and this frame's figures drawn with each pose.</summary>
    sealed class Baked(FarFigure meshes) : IDisposable
    {
        public readonly FarFigure meshes = meshes;
        public readonly Matrix4x4[][] transforms = Enumerable.Range(0, meshes.PoseCount).Select(_ => new Matrix4x4[64]).ToArray();
        public readonly int[] counts = new int[meshes.PoseCount];

        public void Add(int pose, in Matrix4x4 lifted)
        {
            ref var list = ref transforms[pose];
            if (counts[pose] == list.Length) Array.Resize(ref list, list.Length * 2);
            list[counts[pose]++] = Gpu.ToRaylib(lifted);
        }

        public void Draw(LitShader shader)
        {
            for (int k = 0; k < counts.Length; k++) shader.DrawFigures(meshes.Pose(k), transforms[k], counts[k]);
        }

        public void Dispose() => meshes.Dispose();
    }

    sealed class Bucket(FigureModel body, FigureAccessory? accessory, Color color) : IDisposable
    {
        public readonly FigureModel body = body;
        public readonly FigureAccessory? accessory = accessory;
        public readonly Color color = color;
        public readonly Matrix4x4[][] transforms = { new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64] };
        public int count;
        /// <summary>The far figures, by pose, and the tiny ones; each made the first time a figure of the look is drawn so.</summary>
        public Baked? far, blocks;

        public void Add(ReadOnlySpan<Matrix4x4> byMotion)
        {
            if (count == transforms[0].Length)
                for (int m = 0; m < MotionCount; m++) Array.Resize(ref transforms[m], count * 2);
            for (int m = 0; m < MotionCount; m++) transforms[m][count] = Gpu.ToRaylib(byMotion[m]);
            count++;
        }

        public void AddFar(int poseCount, float swing, in Matrix4x4 lifted)
        {
            if (far == null || far.meshes.PoseCount != poseCount)
            {
                far?.Dispose();
                far = new Baked(new FarFigure(body, FarFigure.FarParts(body, accessory), color, poseCount));
            }
            far.Add(FarFigure.PoseFor(swing, body.walk.limbSwing, poseCount), lifted);
        }

        /// <summary>A figure tiny on screen, as its blocks; false if its figure has none.</summary>
        public bool AddBlocks(in Matrix4x4 lifted)
        {
            if (blocks == null)
            {
                if (FarFigure.BlockParts(body, accessory) is not { } parts) return false;
                blocks = new Baked(new FarFigure(body, parts, color, 1));
            }
            blocks.Add(0, lifted);
            return true;
        }

        public void Clear()
        {
            count = 0;
            if (far != null) Array.Clear(far.counts);
            if (blocks != null) Array.Clear(blocks.counts);
        }

        public void Dispose()
        {
            far?.Dispose();
            blocks?.Dispose();
        }
    }

    readonly List<FigureRenderer> figures = new();
    readonly List<Bucket> buckets = new();
    readonly List<Bucket> previews = new();
    Matrix4x4[] shadowTransforms = new Matrix4x4[256];

    /// <summary>How many figures the last <see cref="DrawScene"/> drew (those in view), how many of them far (blocks included), and how many as blocks.</summary>
    public int DrawnLastFrame { get; private set; }
    public int FarLastFrame { get; private set; }
    public int BlocksLastFrame { get; private set; }

    /// <summary>
    /// All active figures of <paramref name="scene"/> in <paramref name="view"/> (a <paramref name="width"/> ×
    /// <paramref name="height"/> pixel frame), walking by their Animator's "Motion", with their shadows; under
    /// <paramref name="reducedMotion"/> a new figure appears without its bounce.
    /// </summary>
    public void DrawScene(Scene scene, in WorldProjection view, int width, int height, float time, long frame, ViewStyle? style, bool reducedMotion = false)
    {
        figures.Clear();
        scene.FindObjectsOfType(figures);
        foreach (var b in buckets) b.Clear();
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        int shadowCount = 0, drawn = 0, far = 0, blocks = 0;
        float shadowRadius = style?.shadowRadius ?? 0;
        float detailPixels = style?.figureDetailPixels ?? 0;
        int poseCount = style?.farFigurePoses ?? 1;
        float blockPixels = style?.figureBlockPixels ?? 0;
        foreach (var f in figures)
        {
            if (!f.IsActiveAndEnabled || f.figure is not { } body) continue;
            var world = f.Node.LocalToWorld;
            float figureHeight = new Vector3(world.M21, world.M22, world.M23).Length();
            var middle = world.Translation + new Vector3(0, figureHeight * 0.5f, 0);
            if (!view.ToScreen(middle, width, height, out var onScreen, out float depth)) continue;
            float pixels = figureHeight * view.PixelsPerUnit(depth, height);
            float reach = pixels * ViewRadius;
            if (onScreen.X < -reach || onScreen.X > width + reach || onScreen.Y < -reach || onScreen.Y > height + reach) continue;
            drawn++;
            float motion = f.GetComponent<Animator>()?.GetFloat("Motion") ?? 0f;
            // Each figure keeps its own step, so a crowd does not march in lockstep.
            float offset = (RuntimeHelpers.GetHashCode(f) & 1023) * (MathF.Tau / 1024f);
            if (shadowRadius > 0)
            {
                if (shadowCount == shadowTransforms.Length) Array.Resize(ref shadowTransforms, shadowCount * 2);
                shadowTransforms[shadowCount++] = Gpu.ToRaylib(ShadowPlace(world, shadowRadius));
            }
            if (style != null && !reducedMotion) world = Appearing(f, time, style) * world;
            var (swing, lifted) = Walk(body, world, motion, time * body.walk.stepsPerSecond * MathF.PI + offset);
            var bucket = BucketFor(buckets, body, f.color, f.accessory);
            if (pixels < blockPixels && bucket.AddBlocks(lifted))
            {
                far++;
                blocks++;
            }
            else if (pixels < detailPixels)
            {
                far++;
                bucket.AddFar(poseCount, swing, lifted);
            }
            else
            {
                Pose(body, swing, lifted, pose);
                bucket.Add(pose);
            }
        }
        DrawnLastFrame = drawn;
        FarLastFrame = far;
        BlocksLastFrame = blocks;
        shadows.Draw(meshes.Get(ShadowShader.Square, frame), style?.shadowOpacity ?? 0, shadowTransforms, shadowCount);
        foreach (var b in buckets)
        {
            Draw(b, frame);
            b.far?.Draw(shader);
            b.blocks?.Draw(shader);
        }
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
        b.Clear();
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        var (swing, lifted) = Walk(body, world, 0, 0);
        Pose(body, swing, lifted, pose);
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
    /// A figure's walk this frame: how far its limbs swing (radians) by <paramref name="motion"/> (0 at rest, 1 at full
    /// walk) at <paramref name="phase"/>, and its placement with the body's bob.
    /// </summary>
    public static (float swing, Matrix4x4 lifted) Walk(FigureModel figure, in Matrix4x4 world, float motion, float phase)
    {
        motion = Math.Clamp(motion, 0f, MaxMotion);
        var walk = figure.walk;
        float swing = MathF.Sin(phase) * walk.limbSwing * motion;
        return (swing, Matrix4x4.CreateTranslation(0, MathF.Abs(MathF.Cos(phase)) * walk.bob * motion, 0) * world);
    }

    /// <summary>
    /// The placements of a figure's moving parts, indexed by <see cref="PartMotion"/>, in System.Numerics form: each
    /// part's place in the figure (<see cref="PartPlace"/>) on the figure's <paramref name="lifted"/> placement.
    /// </summary>
    public static void Pose(FigureModel figure, float swing, in Matrix4x4 lifted, Span<Matrix4x4> byMotion)
    {
        for (int m = 0; m < MotionCount; m++) byMotion[m] = PartPlace(figure, (PartMotion)m, swing) * lifted;
    }

    /// <summary>Where a part of <paramref name="motion"/> sits in its figure when the limbs swing by <paramref name="swing"/>: legs about the hip, arms about the shoulder, opposite ways.</summary>
    public static Matrix4x4 PartPlace(FigureModel figure, PartMotion motion, float swing) => motion switch
    {
        PartMotion.LeftLeg => Swing(figure.hipHeight, swing),
        PartMotion.RightLeg => Swing(figure.hipHeight, -swing),
        PartMotion.LeftArm => Swing(figure.shoulderHeight, -swing),
        PartMotion.RightArm => Swing(figure.shoulderHeight, swing),
        _ => Matrix4x4.Identity,
    };

    /// <summary>A turn about the X axis through the joint's height (the joint's X does not matter for that axis).</summary>
    static Matrix4x4 Swing(float jointHeight, float angle) =>
        Matrix4x4.CreateTranslation(0, -jointHeight, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(0, jointHeight, 0);

    public void Dispose()
    {
        foreach (var b in buckets) b.Dispose();
        foreach (var b in previews) b.Dispose();
    }
}
