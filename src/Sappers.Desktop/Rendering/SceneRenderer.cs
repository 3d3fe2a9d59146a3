using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// Draws one frame of the runtime's scene: the sky, the meshes and figures through the main camera, the particles and
/// world labels over them, then the UI. Nothing here knows the game; it draws what the engine's components describe,
/// dressed as the camera's <see cref="ViewStyle"/> says (gradient sky, haze, vignette, shadows, pops).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly EngineColor NoCameraSky = new(0.12f, 0.13f, 0.16f);
    Runtime runtime;
    /// <summary>The light taps' shake of the view; the host hands it to the haptics layer.</summary>
    public CameraNudge Nudge { get; }
    readonly LitShader shader;
    readonly ShadowShader shadowShader = new();
    readonly GpuMeshes meshes = new();
    readonly SpriteTextures sprites = new();
    readonly TextPainter text;
    readonly FigureDrawer figures;
    readonly UiDrawer ui;
    readonly ParticleField particles = new();
    readonly ScreenCover cover = new();
    readonly WallEdges wallEdges = new();
    const int GrainSide = 128;
    readonly byte[] grainPattern = EarthGrain.Make(GrainSide);
    long wallEdgesKey;
    readonly List<MeshRenderer> renderers = new();
    /// <summary>See-through meshes (gate panels), drawn after everything solid, far ones first.</summary>
    readonly List<(float depth, MeshRenderer renderer)> seeThrough = new();
    readonly WorldLabels labels;
    readonly Matrix4x4[] single = new Matrix4x4[1];
    readonly Gizmos gizmos = new();
    long frame, lastSimulatedFrame = -1;

    public SceneRenderer(Runtime runtime, string fontDirectory, CameraNudge nudge)
    {
        this.runtime = runtime;
        Nudge = nudge;
        shader = new LitShader(Looks.TowardSun, Looks.Ambient);
        text = new TextPainter(fontDirectory);
        figures = new FigureDrawer(shader, shadowShader, meshes);
        ui = new UiDrawer(text, figures, sprites);
        labels = new WorldLabels(text);
    }

    /// <summary>The runtime drawn; an undo hands the renderer the rebuilt one.</summary>
    public Runtime Runtime
    {
        get => runtime;
        set => runtime = value;
    }

    /// <summary>A bar across the middle of the window: how far a rebuild has come while the game waits for it.</summary>
    public void DrawProgress(float progress)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int barWidth = w * 2 / 3, barHeight = Math.Max(8, h / 60), x = (w - barWidth) / 2, y = h / 2;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 90));
        Raylib.DrawRectangle(x, y, barWidth, barHeight, new Raylib_cs.Color(255, 255, 255, 90));
        Raylib.DrawRectangle(x, y, (int)(barWidth * Math.Clamp(progress, 0, 1)), barHeight, Raylib_cs.Color.White);
    }

    /// <summary>How many figures the last frame drew (those in view), how many of them as far figures, and how many of those as pictures.</summary>
    public int FiguresInView => figures.DrawnLastFrame;
    public int FarFiguresInView => figures.FarLastFrame;
    public int PictureFiguresInView => figures.PicturesLastFrame;

    /// <summary>Whether the debug view's outlines (colliders, detection radii, road pieces) are drawn over the world.</summary>
    public bool ShowGizmos { get; set; }

    /// <summary>Draws into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw() => Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Draws a frame <paramref name="w"/> × <paramref name="h"/> pixels big: the window's, or a render texture's (a play-test's screen).</summary>
    public void Draw(int w, int h)
    {
        frame++;
        // A minimised window has no area to draw in.
        if (w <= 0 || h <= 0) return;
        var scene = runtime.Scene;
        SimulateParticles(scene);
        var camera = runtime.MainCamera;
        bool sees = camera != null && camera.IsActiveAndEnabled;
        var style = sees ? camera!.GetComponent<ViewStyle>() : null;
        Raylib.ClearBackground(Gpu.ToRaylib(style?.skyHorizon ?? (sees ? camera!.background : NoCameraSky)));
        if (sees)
        {
            var (shift, zoom) = runtime.ReducedMotion ? (Vector2.Zero, 0f) : Nudge.Now(style);
            var view = WorldProjection.Of(camera!, w, h, shift, zoom);
            // The world's words (a gate's amount, a count, "+1") fade under a screen standing over the play.
            float labelAlpha = 1 - cover.Over(scene);
            double now = runtime.Clock.TimeAsDouble;
            labels.Gather(scene);
            if (style != null) Sky(style, camera!, view, w, h);
            using (new WorldPass(view))
            {
                renderers.Clear();
                scene.FindObjectsOfType(renderers);
                var (slab, heights, ground, groundArea) = TerrainExtent();
                // The figures first: the shadows of those on the ground are part of the ground's shading.
                figures.Gather(scene, view, w, h, runtime.Clock.Time, style, ground ? heights.X : null, runtime.ReducedMotion);
                var (shadowLight, shadowArea) = figures.GroundShadowLight;
                UpdateEarthShading(groundArea, style);
                shader.SetView(view.Eye, view.Axis, style, slab, heights, shadowArea, wallEdges.Area);
                shader.SetGroundShadows(shadowLight);
                DrawMeshes(view.Eye, style);
                figures.Draw(frame);
                DrawSeeThrough();
                labels.DrawOnFaces(view, w, h, now, style, labelAlpha);
            }
            if (style != null) Vignette(style.vignette, w, h);
            DrawParticles(view, w, h, labelAlpha);
            // The interface is drawn after the world: its boxes are the last frame's.
            labels.DrawFacingViewer(view, w, h, now, style, labelAlpha, ui.Covered);
            if (ShowGizmos) DrawGizmos(scene, view);
        }
        ui.Draw(scene, w, h, frame, runtime.Clock.TimeAsDouble, style);
        if (frame % 60 == 0) meshes.ReleaseUnused(frame);
    }

    /// <summary>Particles move with game frames only, so they hold still while the game is paused.</summary>
    void SimulateParticles(Scene scene)
    {
        long gameFrame = runtime.Clock.FrameCount;
        if (gameFrame == lastSimulatedFrame) return;
        lastSimulatedFrame = gameFrame;
        particles.CollectPlays(scene);
        particles.Step(runtime.Clock.DeltaTime);
    }

    /// <summary>Draws the solid meshes gathered for this frame; the see-through ones are kept, by their distance from <paramref name="eye"/>, for <see cref="DrawSeeThrough"/>.</summary>
    void DrawMeshes(Vector3 eye, ViewStyle? style)
    {
        seeThrough.Clear();
        // The ground goes last: where the slab covers it, the depth test drops its pixels before they are shaded.
        for (int pass = 0; pass < 2; pass++)
            foreach (var r in renderers)
            {
                if (!r.IsActiveAndEnabled || (Looks.SurfaceOf(r.material) == Surface.Ground) != (pass == 1)) continue;
                var mesh = r.GetComponent<MeshFilter>()?.DrawnMesh;
                if (mesh == null || mesh.IndexCount == 0) continue;
                if (r.color.a < 1)
                {
                    seeThrough.Add((Vector3.Distance(eye, r.Node.Position), r));
                    continue;
                }
                DrawMesh(r, mesh, style);
            }
    }

    void DrawMesh(MeshRenderer r, Sappers.Engine.Mesh mesh, ViewStyle? style)
    {
        single[0] = Gpu.ToRaylib(r.Node.LocalToWorld);
        var surface = Looks.SurfaceOf(r.material);
        shader.Draw(meshes.Get(mesh, frame), Multiply(Looks.Material(surface, style), r.color), single, 1, surface);
    }

    /// <summary>See-through meshes over the solid world and the figures: far ones first, and none hides another.</summary>
    void DrawSeeThrough()
    {
        if (seeThrough.Count == 0) return;
        seeThrough.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var style = runtime.MainCamera?.GetComponent<ViewStyle>();
        foreach (var (_, r) in seeThrough) DrawMesh(r, r.GetComponent<MeshFilter>()!.DrawnMesh!, style);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The terrain slab's extent on the ground (x min, z min, x max, z max) from its tops, and the heights of the dug
    /// floor (the ground's top) and of the slab's top; the shader tells the dug floor from the outside ground by it.
    /// Whether there is a ground at all: without one no shadow is painted on it. The ground's extent with the slab's,
    /// which the earth's shading covers.
    /// </summary>
    (Vector4 slab, Vector2 heights, bool ground, Vector4 groundArea) TerrainExtent()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var groundMin = new Vector3(float.MaxValue);
        var groundMax = new Vector3(float.MinValue);
        float floor = float.MinValue;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var surface = Looks.SurfaceOf(r.material);
            if (surface is not (Surface.TerrainTop or Surface.Ground) || r.GetComponent<MeshFilter>()?.DrawnMesh is not { } mesh) continue;
            var world = r.Node.LocalToWorld;
            var a = Vector3.Transform(mesh.Bounds.min, world);
            var b = Vector3.Transform(mesh.Bounds.max, world);
            if (surface == Surface.Ground)
            {
                floor = MathF.Max(floor, MathF.Max(a.Y, b.Y));
                groundMin = Vector3.Min(groundMin, Vector3.Min(a, b));
                groundMax = Vector3.Max(groundMax, Vector3.Max(a, b));
            }
            else
            {
                min = Vector3.Min(min, Vector3.Min(a, b));
                max = Vector3.Max(max, Vector3.Max(a, b));
            }
        }
        bool ground = floor != float.MinValue;
        var groundArea = ground ? new Vector4(groundMin.X, groundMin.Z, groundMax.X, groundMax.Z) : Vector4.Zero;
        if (min.X > max.X) return (Vector4.Zero, new Vector2(ground ? floor : 0, 0), ground, groundArea);
        // The ground's shading reaches over the slab as well, whatever lies under it.
        if (ground) groundArea = new Vector4(MathF.Min(groundArea.X, min.X), MathF.Min(groundArea.Y, min.Z), MathF.Max(groundArea.Z, max.X), MathF.Max(groundArea.W, max.Z));
        return (new Vector4(min.X, min.Z, max.X, max.Z), new Vector2(ground ? floor : min.Y, max.Y), ground, groundArea);
    }

    /// <summary>
    /// Paints the earth's shading again when a wall changed, or the ground or the look did (see <see cref="WallEdges"/>).
    /// </summary>
    void UpdateEarthShading(Vector4 groundArea, ViewStyle? style)
    {
        float reach = style?.edgeReach ?? 0, grainUnits = style?.grainScale ?? 1;
        long key = HashCode.Combine(reach, grainUnits, groundArea);
        foreach (var r in renderers)
            if (r.IsActiveAndEnabled && Looks.SurfaceOf(r.material) == Surface.TerrainWall && r.GetComponent<MeshFilter>()?.DrawnMesh is { } mesh)
                key = key * 31 + mesh.Version * 17 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh);
        if (key == wallEdgesKey) return;
        wallEdgesKey = key;
        wallEdges.Clear();
        foreach (var r in renderers)
            if (r.IsActiveAndEnabled && Looks.SurfaceOf(r.material) == Surface.TerrainWall && r.GetComponent<MeshFilter>()?.DrawnMesh is { } mesh)
                wallEdges.AddWalls(mesh.Vertices, mesh.Triangles, r.Node.LocalToWorld, Vector3.Transform(mesh.Bounds.max, r.Node.LocalToWorld).Y);
        wallEdges.Paint(groundArea, reach, grainPattern, GrainSide, grainUnits);
        if (wallEdges.Area != Vector4.Zero) shader.SetEarthShading(wallEdges);
    }

    static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// The sky's gradient, from the top of the window down to the horizon (the cleared window below it is the horizon's
    /// colour): only the band of sky is filled, since the software renderer pays for every pixel it blends.
    /// </summary>
    static void Sky(ViewStyle style, Camera camera, in WorldProjection view, int w, int h)
    {
        var ahead = Vector3.Transform(Vector3.UnitZ, camera.Node.Rotation) with { Y = 0 };
        if (ahead.LengthSquared() < 1e-6f) return;
        var far = view.Eye + Vector3.Normalize(ahead) * camera.farPlane * 0.5f;
        if (!view.ToScreen(far, w, h, out var horizon, out _)) return;
        int band = (int)MathF.Min(h, h - horizon.Y);
        if (band > 0) Raylib.DrawRectangleGradientV(0, 0, w, band, Gpu.ToRaylib(style.skyTop), Gpu.ToRaylib(style.skyHorizon));
    }

    /// <summary>
    /// The corners darkened: a quad at each, dark at the window's corner and clear at its other three. Only the corners
    /// are blended, since the software renderer pays for every pixel it blends.
    /// </summary>
    static void Vignette(float strength, int w, int h)
    {
        if (strength <= 0) return;
        var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(strength, 0, 1) * 255));
        var clear = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
        float cw = w * 0.28f, ch = h * 0.16f;
        // The library takes the corners' colours in the order of its vertices: top-left, bottom-left, bottom-right, top-right.
        Raylib.DrawRectangleGradientEx(new Rectangle(0, 0, cw, ch), dark, clear, clear, clear);
        Raylib.DrawRectangleGradientEx(new Rectangle(0, h - ch, cw, ch), clear, dark, clear, clear);
        Raylib.DrawRectangleGradientEx(new Rectangle(w - cw, h - ch, cw, ch), clear, clear, dark, clear);
        Raylib.DrawRectangleGradientEx(new Rectangle(w - cw, 0, cw, ch), clear, clear, clear, dark);
    }

    void DrawParticles(in WorldProjection view, int w, int h, float textAlpha)
    {
        foreach (ref readonly var p in particles.Live)
        {
            if (!view.ToScreen(p.position, w, h, out var at, out float depth)) continue;
            float px = p.size * view.PixelsPerUnit(depth, h);
            float alpha = ParticleField.Opacity(p);
            var top = new Vector2(at.X, h - at.Y);
            if (p.flash)
            {
                Raylib.DrawCircleV(top, px * (0.6f + 0.4f * p.age / p.lifetime), Gpu.ToRaylib(EngineColor.White, 1 - p.age / p.lifetime));
                continue;
            }
            switch (p.style.shape)
            {
                case ParticleShape.Text:
                    if (textAlpha * alpha < LabelPlacement.Invisible) break;
                    text.Draw(p.text, true, px, new Rectangle(top.X - px * 2, top.Y - px, px * 4, px * 2), TextAlign.Center, p.color, alpha * textAlpha, px * ParticleOutline, OutlineOf(p.color));
                    break;
                case ParticleShape.Scrap:
                    // A flat scrap turning over: its height swings with the spin.
                    var scrap = new Rectangle(top.X, top.Y, px, px * MathF.Max(0.2f, MathF.Abs(MathF.Cos(p.spin))));
                    Raylib.DrawRectanglePro(scrap, new Vector2(px * 0.5f, scrap.Height * 0.5f), p.spin * 40f, Gpu.ToRaylib(p.color, alpha));
                    break;
                default:
                    Raylib.DrawRectangleV(top - new Vector2(px * 0.5f), new Vector2(px), Gpu.ToRaylib(p.color, alpha));
                    break;
            }
        }
    }

    void DrawGizmos(Scene scene, in WorldProjection view)
    {
        gizmos.Collect(scene);
        using (new WorldPass(view))
        {
            // An outline shows through whatever stands in front of it.
            Rlgl.DisableDepthTest();
            foreach (ref readonly var line in gizmos.Lines) Raylib.DrawLine3D(line.from, line.to, Gpu.ToRaylib(line.color));
        }
    }

    /// <summary>Text particles ("+1") are outlined by this fraction of their size, in a dark shade of their colour.</summary>
    const float ParticleOutline = 0.08f;

    static EngineColor OutlineOf(EngineColor c) => new(c.r * 0.25f, c.g * 0.25f, c.b * 0.25f);

    public void Dispose()
    {
        shadowShader.Dispose();
        figures.Dispose();
        meshes.Dispose();
        sprites.Dispose();
        text.Dispose();
        shader.Dispose();
    }
}
