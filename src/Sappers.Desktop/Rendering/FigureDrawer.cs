using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sappers.Engine;
using Color = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// Draws every <see cref="FigureRenderer"/> of the scene that is in view, instanced: figures of one look (figure,
/// colour, accessory) share a bucket. A figure drawn taller than the style's detail size on screen is drawn part by
/// part, each part of a bucket one instanced draw with a transform per figure; a smaller one is a <see cref="FarFigure"/>,
/// one draw per baked pose of its look, with the cheaper figure shading; a tiny one is a quad showing a picture of its
/// far figure (<see cref="FigurePicture"/>), all of a look in one draw. Under all of them lie soft shadows: painted
/// into the ground's shading (<see cref="GroundShadows"/>) for the figures standing on the ground, one draw of quads
/// for the others; and a figure just appeared bounces in with a squash and a stretch. A frame first gathers the figures
/// (<see cref="Gather"/>: the ground's shadows must be ready before the ground is drawn), then draws them.
/// </summary>
public sealed class FigureDrawer(LitShader shader, ShadowShader shadows, GpuMeshes meshes) : IDisposable
{
    /// <summary>Shadows lie this far above the feet, so that they never fight the ground for the same depth.</summary>
    const float ShadowLift = 0.02f;
    /// <summary>A figure whose feet are within this share of its height of the ground stands on it (one raised on others does not).</summary>
    const float OnGround = 0.1f;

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
        /// <summary>The far figures, by pose, and the tiny ones' pictures; each made the first time a figure of the look is drawn so.</summary>
        public Baked? far;
        public Pictures? pictures;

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

        /// <summary>
        /// A figure tiny on screen, as its picture seen from <paramref name="eye"/>; the sheet is baked the first time
        /// (and again after <see cref="Clear"/> found it no longer suits the view).
        /// </summary>
        public void AddPicture(in Matrix4x4 lifted, Vector3 eye, float cameraYaw, FigurePicture.Layout sheet)
        {
            if (pictures == null)
            {
                var rest = FarFigure.Merge(body, FarFigure.FarParts(body, accessory), color, 0);
                pictures = new Pictures(new FigurePicture(rest, sheet, cameraYaw, Looks.TowardSun, Looks.Ambient));
            }
            pictures.Add(lifted, eye);
        }

        public void Clear()
        {
            count = 0;
            if (far != null) Array.Clear(far.counts);
            pictures?.quads.Clear();
        }

        /// <summary>Lets the picture sheet go when it was baked for another layout or for a camera turned away since; the next tiny figure bakes a new one.</summary>
        public void KeepPicturesOnlyFor(FigurePicture.Layout sheet, float cameraYaw)
        {
            if (pictures == null || pictures.picture.Suits(sheet, cameraYaw)) return;
            pictures.Dispose();
            pictures = null;
        }

        public void Dispose()
        {
            far?.Dispose();
            pictures?.Dispose();
        }
    }

    /// <summary>A look's picture sheet on the GPU and this frame's tiny figures showing it.</summary>
    sealed unsafe class Pictures : IDisposable
    {
        public readonly FigurePicture picture;
        public readonly QuadBatch quads = new();
        public readonly Texture2D sheet;

        public Pictures(FigurePicture picture)
        {
            this.picture = picture;
            var layout = picture.Sheet;
            fixed (byte* data = picture.Rgba)
            {
                var image = new Image { Data = data, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                sheet = Raylib.LoadTextureFromImage(image);
            }
            // Without mipmaps a picture drawn smaller than its cell shimmers as the figure moves; each pixel reads one
            // level only, since blending two costs the software renderer twice the reads.
            Raylib.GenTextureMipmaps(ref sheet);
            Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
            Rlgl.TextureParameters(sheet.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        }

        public void Add(in Matrix4x4 lifted, Vector3 eye)
        {
            var (middle, right, up, topLeft, bottomRight) = picture.Place(lifted, eye);
            quads.Add(middle, right, up, topLeft, bottomRight);
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(sheet);
            quads.Dispose();
        }
    }

    readonly List<FigureRenderer> figures = new();
    readonly List<Bucket> buckets = new();
    readonly List<Bucket> previews = new();
    readonly QuadBatch shadowSquares = new();
    GroundShadows? groundShadows;
    Texture2D groundShadowTexture;
    float shadowOpacity;

    /// <summary>How many figures the last <see cref="DrawScene"/> drew (those in view), how many of them far (pictures included), and how many as pictures.</summary>
    public int DrawnLastFrame { get; private set; }
    public int FarLastFrame { get; private set; }
    public int PicturesLastFrame { get; private set; }

    /// <summary>
    /// The ground's shadows this frame, once <see cref="Gather"/> painted them: the picture (the white default texture
    /// until the first shadows) and the ground it covers (see <see cref="GroundShadows.Area"/>).
    /// </summary>
    public (Texture2D light, Vector4 area) GroundShadowLight => (groundShadowTexture, groundShadows?.Area ?? Vector4.Zero);

    /// <summary>
    /// Gathers this frame's active figures of <paramref name="scene"/> in <paramref name="view"/> (a
    /// <paramref name="width"/> × <paramref name="height"/> pixel frame), walking by their Animator's "Motion", and
    /// their shadows, those of figures on the ground at <paramref name="groundHeight"/> (none: no ground) painted for
    /// the ground's shading; under <paramref name="reducedMotion"/> a new figure appears without its bounce.
    /// </summary>
    public void Gather(Scene scene, in WorldProjection view, int width, int height, float time, ViewStyle? style, float? groundHeight, bool reducedMotion = false)
    {
        figures.Clear();
        scene.FindObjectsOfType(figures);
        var sheet = new FigurePicture.Layout(style?.pictureYaws ?? 1, style?.pictureElevations ?? 1, style?.pictureCellPixels ?? 1);
        float cameraYaw = FigurePicture.Heading(view.Axis);
        foreach (var b in buckets)
        {
            b.KeepPicturesOnlyFor(sheet, cameraYaw);
            b.Clear();
        }
        shadowSquares.Clear();
        if (style != null && groundShadows?.Size != style.shadowMapPixels) groundShadows = new GroundShadows(style.shadowMapPixels, style.shadowMapTexelsPerRadius);
        groundShadows?.Clear();
        Span<Matrix4x4> pose = stackalloc Matrix4x4[MotionCount];
        int drawn = 0, far = 0, pictured = 0;
        float shadowRadius = style?.shadowRadius ?? 0;
        float detailPixels = style?.figureDetailPixels ?? 0;
        int poseCount = style?.farFigurePoses ?? 1;
        float picturePixels = style?.figurePicturePixels ?? 0;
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
                // Flat on the ground at the feet, as wide as the figure's height times the radius.
                float r = shadowRadius * figureHeight;
                var feet = world.Translation;
                if (groundShadows != null && groundHeight is float ground && MathF.Abs(feet.Y - ground) <= OnGround * figureHeight)
                    groundShadows.Add(new Vector2(feet.X, feet.Z), r);
                else
                    shadowSquares.Add(feet + new Vector3(0, ShadowLift, 0), new Vector3(r, 0, 0), new Vector3(0, 0, r), ShadowShader.CornerTopLeft, ShadowShader.CornerBottomRight);
            }
            if (style != null && !reducedMotion) world = Appearing(f, time, style) * world;
            var (swing, lifted) = Walk(body, world, motion, time * body.walk.stepsPerSecond * MathF.PI + offset);
            var bucket = BucketFor(buckets, body, f.color, f.accessory);
            if (pixels < picturePixels)
            {
                far++;
                pictured++;
                bucket.AddPicture(lifted, view.Eye, cameraYaw, sheet);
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
        PicturesLastFrame = pictured;
        shadowOpacity = style?.shadowOpacity ?? 0;
        PaintGroundShadows();
    }

    /// <summary>Paints the ground's shadows and hands them to the GPU: one small picture a frame, rewritten in place.</summary>
    unsafe void PaintGroundShadows()
    {
        if (groundShadows == null) return;
        groundShadows.Paint(shadowOpacity);
        int size = groundShadows.Size;
        if (groundShadowTexture.Id == 0 || groundShadowTexture.Width != size)
        {
            if (groundShadowTexture.Id != 0) Raylib.UnloadTexture(groundShadowTexture);
            fixed (byte* data = groundShadows.Light)
                groundShadowTexture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
            Raylib.SetTextureFilter(groundShadowTexture, TextureFilter.Bilinear);
            // Beyond the picture the ground keeps its light: the picture's edge is unshadowed, and the edge is what clamping repeats.
            Raylib.SetTextureWrap(groundShadowTexture, TextureWrap.Clamp);
            return;
        }
        fixed (byte* data = groundShadows.Light) Raylib.UpdateTexture(groundShadowTexture, data);
    }

    /// <summary>Draws the figures <see cref="Gather"/> gathered, and the shadows not painted on the ground; call inside the world pass.</summary>
    public void Draw(long frame)
    {
        shadows.Draw(shadowSquares, shadowOpacity);
        foreach (var b in buckets)
        {
            Draw(b, frame);
            b.far?.Draw(shader);
            if (b.pictures is { quads.Count: > 0 } p) shader.DrawPictures(p.quads, p.sheet);
        }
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
        if (groundShadowTexture.Id != 0) Raylib.UnloadTexture(groundShadowTexture);
        shadowSquares.Dispose();
        foreach (var b in buckets) b.Dispose();
        foreach (var b in previews) b.Dispose();
    }
}
