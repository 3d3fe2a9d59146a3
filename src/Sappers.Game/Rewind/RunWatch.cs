using System.Globalization;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// A level's best run watched from the level map: the attempt played again from where it started, frame by frame with
/// the input and frame times it was played with, in a runtime of its own that writes nothing to the real save, then a
/// few seconds of its level-complete screen. It plays silent, as an undo's rebuild does: what a sound device says of its
/// sounds must not steer the game apart from the play it shows. The player's own input is read apart: Esc or Back ends it, F or the speed
/// control steps through the fast-forward speeds (whole game frames per drawn frame, so it plays exactly at every
/// speed). Shown over it: which run this is, the speed and the way back.
/// </summary>
public sealed class RunWatch
{
    /// <summary>Asked for by the level map: the level whose best run to show (the session that runs the game starts it).</summary>
    [ThreadStatic] public static int? requested;

    readonly BestRun run;
    readonly ScriptedInput input = new();
    readonly int[] speeds;
    readonly int tailFrames;
    UiRect back = null!, speed = null!;
    TextLabel speedText = null!;
    int next, tail, speedAt;

    public Runtime Runtime { get; }
    public bool Done { get; private set; }
    /// <summary>Game frames played, of the run's.</summary>
    public int Played => next;

    internal RunWatch(BestRun run, GameContent content, Runtime visible, string title)
    {
        this.run = run;
        speeds = content.PlaySpeed.fastForwardSpeeds;
        tailFrames = (int)MathF.Ceiling(content.Results.watchTailSeconds * 60);
        GameClassWideState.Reset();
        AdManager.counter = run.start.adCounter;
        OnboardingHand.hintAfterLoss = run.start.hintAfterLoss;
        Runtime = new Runtime(new RuntimeOptions
        {
            StartAt = run.start.moment,
            Store = new MemoryStore(new Dictionary<string, int>(run.start.store)),
            Files = new MemoryDataFiles(),
            Input = input,
            Host = visible.Host,
            DeterministicPhysics = true,
            PhysicsThreading = visible.Physics.Threading,
            DebugInputs = run.debugInputs,
        });
        GameBootstrap.Install(Runtime, content, inPlay: true);
        Runtime.Scene.Add(Overlay(content.Palette, title));
    }

    /// <summary>One drawn frame: the player's controls, then as many of the run's frames as the speed asks for.</summary>
    public void Frame(InputFrame player)
    {
        var canvas = Runtime.Ui.ScreenToCanvas(new Vector2(player.x, player.y));
        bool tapped = player.down;
        if (player.keys != null && player.keys.Contains(Key.Escape) || tapped && back.ContainsCanvasPoint(canvas))
        {
            Done = true;
            return;
        }
        if (player.keys != null && player.keys.Contains(Key.F) || tapped && speed.ContainsCanvasPoint(canvas)) speedAt = (speedAt + 1) % speeds.Length;
        speedText.text = "x" + speeds[speedAt].ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < speeds[speedAt] && !Done; k++)
        {
            if (next < run.frames.Length)
            {
                var f = run.frames[next++];
                input.Enqueue(f.input);
                Runtime.Tick(f.dt);
            }
            else if (tail++ < tailFrames)
            {
                input.Enqueue(run.frames.Length > 0 ? run.frames[^1].input.Again() with { held = false } : default);
                Runtime.Tick(1f / 60);
            }
            else Done = true;
        }
    }

    /// <summary>Over the watched game, catching nothing of its recorded input: which run this is, Back and the speed.</summary>
    SceneObject Overlay(Palette p, string title)
    {
        var o = new SceneObject("Watching");
        o.AddComponent<UiCanvas>().sortOrder = 1000;
        o.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        var banner = UiFactory.Panel("Banner", o.Node, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 110), p.dialog, cornerRadius: 40);
        UiFactory.Label("Title", banner.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 100), title, 48, p.text, bold: true);
        back = UiFactory.Panel("Back", o.Node, new Vector2(0, 1), new Vector2(140, -420), new Vector2(220, 100), p.secondary, cornerRadius: 30).SceneObject.RequireComponent<UiRect>();
        UiFactory.Label("Caption", back.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 100), "Back", 52, p.secondaryText, bold: true);
        speed = UiFactory.Panel("Speed", o.Node, new Vector2(1, 1), new Vector2(-140, -420), new Vector2(220, 100), p.secondary, cornerRadius: 30).SceneObject.RequireComponent<UiRect>();
        speedText = UiFactory.Label("Caption", speed.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 100), "x1", 52, p.secondaryText, bold: true);
        UiFactory.Label("Keys", o.Node, new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(560, 80), "Esc back · F faster", 40, p.text).outline = 0.08f;
        return o;
    }
}
