/*
 * Runs a whole runtime through a scene reload and through pointer input on a button. The reload
 * test counts builds and destructions, using static fields on Counter to tell state that outlives
 * objects from state that goes with them. The button test scripts pointer events in window
 * coordinates and ticks frames so that the runtime hit-tests them against a small canvas. Input
 * has to be queued before the frames that are to read it.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Engine;

sealed class Counter : Component
{
    public static int destroyedCount;
    public static int classWide;
    protected internal override void OnDestroyed() => destroyedCount++;
}

public class ReloadAndUiTests
{
    [Fact]
    public void A_reload_destroys_every_object_at_the_end_of_the_frame_rebuilds_and_keeps_class_wide_state()
    {
        var r = TestWorld.New();
        int builds = 0;
        // The counter is static and would otherwise carry over whatever an earlier use left in it.
        Counter.destroyedCount = 0;
        r.RegisterSceneBuilder(rt => { builds++; rt.Scene.Create("thing").AddComponent<Counter>(); });
        r.LoadScene();
        var first = r.Scene.Roots[0];
        Counter.classWide = 7;

        r.RequestSceneReload();
        // The request only marks the reload; the objects live on until the tick carries it out.
        Assert.False(first.IsDestroyed);
        r.Tick(TestWorld.Frame);

        Assert.True(first.IsDestroyed);
        // Two builds, one from LoadScene and one from the reload; only the first build's Counter
        // was destroyed, and the static 7 outlived it.
        Assert.Equal((2, 1, 7), (builds, Counter.destroyedCount, Counter.classWide));
        Assert.Single(r.Scene.Roots);
    }

    static (Runtime r, Button button, ScreenGroup group, ScriptedInput input) ScreenWithButton()
    {
        var input = new ScriptedInput { ScreenWidth = 540, ScreenHeight = 960 };
        var r = TestWorld.New(input);
        var canvas = new SceneObject("ui");
        canvas.AddComponent<UiCanvas>();
        var screen = new SceneObject("screen", canvas.Node);
        screen.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        var group = screen.AddComponent<ScreenGroup>();
        var b = new SceneObject("button", screen.Node);
        var rect = b.AddComponent<UiRect>();
        rect.size = new Vector2(200, 100);
        rect.raycastTarget = true;
        var button = b.AddComponent<Button>();
        // The tree joins the scene only when complete, so no frame meets a half-built screen.
        r.Scene.Add(canvas);
        return (r, button, group, input);
    }

    [Fact]
    public void A_button_is_pressed_by_down_and_up_on_it_while_it_and_its_screen_are_interactable()
    {
        var (r, button, group, input) = ScreenWithButton();
        int presses = 0;
        button.AddListener(() => presses++);
        // The reference centre (540, 960) is the window centre (270, 480) at half scale.
        input.Tap(270, 480).Tap(270, 700).Press(270, 480).Release(400, 900);
        r.Run(6);
        // Only the first tap counts: the second is off the button, and the third gesture goes down
        // on it but is let go at (400, 900).
        Assert.Equal(1, presses);

        group.interactable = false;
        input.Tap(270, 480);
        r.Run(2);
        button.interactable = true;
        group.interactable = true;
        // The group is interactable again here, so the raycast switch alone must stop this tap.
        group.blocksRaycasts = false;
        input.Tap(270, 480);
        r.Run(2);
        Assert.Equal(1, presses);
    }
}
