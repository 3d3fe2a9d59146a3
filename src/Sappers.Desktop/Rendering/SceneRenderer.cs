using System.Numerics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;

namespace Sappers.Desktop;

/// <summary>
/// Draws one frame of the runtime's scene: the sky, the meshes and figures through the main camera, the particles and
/// world labels over them, then the UI. Nothing here knows the game; it draws what the engine's components describe.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly EngineColor NoCameraSky = new(0.12f, 0.13f, 0.16f);
    Runtime runtime;
    /// <summary>The light taps' shake of the view; the host hands it to the haptics layer.</summary>
    public CameraNudge Nudge { get; }
    readonly LitShader shader;
    readonly GpuMeshes meshes = new();
    readonly SpriteTextures sprites = new();
    readonly TextPainter text;
    readonly FigureDrawer figures;
    readonly UiDrawer ui;
    readonly ParticleField particles = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<TextLabel> labels = new();
    readonly List<(float depth, TextLabel label, Vector2 at, float sizePx)> worldLabels = new();
    readonly Matrix4x4[] single = new Matrix4x4[1];
    readonly Gizmos gizmos = new();
    long frame, lastSimulatedFrame = -1;

    public SceneRenderer(Runtime runtime, string fontDirectory, CameraNudge nudge)
    {
        this.runtime = runtime;
        Nudge = nudge;
        shader = new LitShader(Looks.TowardSun, Looks.Ambient);
        text = new TextPainter(fontDirectory);
        figures = new FigureDrawer(shader, meshes);
        ui = new UiDrawer(text, figures, sprites);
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

    /// <summary>Whether the debug view's outlines (colliders, detection radii, road pieces) are drawn over the world.</summary>
    public bool ShowGizmos { get; set; }

    /// <summary>Draws into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        frame++;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A minimised window has no area to draw in.
        if (w <= 0 || h <= 0) return;
        var scene = runtime.Scene;
        SimulateParticles(scene);
        var camera = runtime.MainCamera;
        bool sees = camera != null && camera.IsActiveAndEnabled;
        Raylib.ClearBackground(Gpu.ToRaylib(sees ? camera!.background : NoCameraSky));
        if (sees)
        {
            var view = WorldProjection.Of(camera!, w, h, runtime.ReducedMotion ? Vector2.Zero : Nudge.Offset());
            using (new WorldPass(view))
            {
                DrawMeshes(scene);
                figures.DrawScene(scene, runtime.Clock.Time, frame);
            }
            DrawParticles(view, w, h);
            DrawWorldLabels(scene, view, w, h);
            if (ShowGizmos) DrawGizmos(scene, view);
        }
        ui.Draw(scene, w, h, frame);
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

    void DrawMeshes(Scene scene)
    {
        renderers.Clear();
        scene.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null || mesh.IndexCount == 0) continue;
            single[0] = Gpu.ToRaylib(r.Node.LocalToWorld);
            shader.Draw(meshes.Get(mesh, frame), Multiply(Looks.Material(r.material), r.color), single, 1);
        }
    }

    static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    void DrawParticles(in WorldProjection view, int w, int h)
    {
        foreach (ref readonly var p in particles.Live)
        {
            if (!view.ToScreen(p.position, w, h, out var at, out float depth)) continue;
            float px = p.size * view.PixelsPerUnit(depth, h);
            float alpha = ParticleField.Opacity(p);
            var top = new Vector2(at.X, h - at.Y);
            switch (p.style.shape)
            {
                case ParticleShape.Text:
                    text.Draw(p.style.text, true, px, new Rectangle(top.X - px * 2, top.Y - px, px * 4, px * 2), TextAlign.Center, p.color, alpha);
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

    /// <summary>
    /// Text labels without a UI rectangle stand in the world: drawn at their projected place, always facing the viewer,
    /// far ones first. Their letter height is <see cref="TextLabel.fontSize"/> world units times the node's scale.
    /// </summary>
    void DrawWorldLabels(Scene scene, in WorldProjection view, int w, int h)
    {
        labels.Clear();
        scene.FindObjectsOfType(labels);
        worldLabels.Clear();
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.text.Length == 0 || label.GetComponent<UiRect>() != null) continue;
            if (!view.ToScreen(label.Node.Position, w, h, out var at, out float depth)) continue;
            float size = label.fontSize * MathF.Abs(label.Node.LossyScale.Y) * view.PixelsPerUnit(depth, h);
            worldLabels.Add((depth, label, at, size));
        }
        worldLabels.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (_, label, at, size) in worldLabels)
        {
            var box = new Rectangle(at.X - size * 4, h - at.Y - size, size * 8, size * 2);
            text.Draw(label.text, label.bold, size, box, TextAlign.Center, label.color, 1f);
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

    public void Dispose()
    {
        meshes.Dispose();
        sprites.Dispose();
        text.Dispose();
        shader.Dispose();
    }
}
