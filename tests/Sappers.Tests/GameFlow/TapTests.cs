using System.Numerics;
using OrvoSystems;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

/// <summary>A press and its release inside one frame (a touchpad tap, a quick click) is never lost.</summary>
public class TapTests
{
    static readonly InputFrame SameFrameTap = new() { down = true, up = true };

    static (Runtime r, ScriptedInput input) Menu()
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        return (r, input);
    }

    /// <summary>The window point over the middle of a UI element.</summary>
    internal static Vector2 ScreenCentre(Runtime r, UiRect rect)
    {
        var (min, size) = rect.CanvasRect();
        var (scale, offset) = UiCanvas.ScreenMapping(r.Input.ScreenWidth, r.Input.ScreenHeight);
        return offset + (min + size / 2) * scale;
    }

    /// <summary>It starts the game, and it is no touch on the terrain that comes into view behind the button.</summary>
    [Fact]
    public void A_same_frame_tap_on_PLAY_starts_the_game()
    {
        var (r, input) = Menu();
        var play = UIManager.instance!.MENU.SceneObject.GetComponentInChildren<Button>()!;
        var at = ScreenCentre(r, play.GetComponent<UiRect>()!);
        var tap = SameFrameTap;
        (tap.x, tap.y) = (at.X, at.Y);
        input.Enqueue(tap);
        r.Run(2);
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);
        Assert.False(r.Scene.FindObjectOfType<Raycaster>()!.HasDug);
    }

    [Fact]
    public void A_same_frame_tap_on_the_terrain_digs_there()
    {
        var (r, input) = Menu();
        UIManager.instance!.SetGame();
        var raycaster = r.Scene.FindObjectOfType<Raycaster>()!;
        var tap = SameFrameTap;
        (tap.x, tap.y) = (270, 300);
        input.Enqueue(tap).Idle(2);
        r.Run(3);
        Assert.True(raycaster.HasDug);
    }

    /// <summary>
    /// Frames split by "|": P a press inside the window, O one outside, R a release; <c>libraryHeld</c> is what the
    /// drawing library says of the button per frame (it may see a press a frame late and a release a frame late).
    /// </summary>
    public static TheoryData<string, string, string> Frames => new()
    {
        { "PR", "0", "down up" },
        { "P||R", "011", "down|held|up" },
        { "P|R|PR", "100", "down held|up|down up" },
        { "O|R", "11", "|" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_window_turns_each_press_and_release_into_the_frame_s_flags(string events, string libraryHeld, string expected)
    {
        var tracker = new PointerTracker();
        var seen = new List<string>();
        var frames = events.Split('|');
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char e in frames[f])
                if (e == 'R') tracker.Release();
                else tracker.Press(inside: e == 'P');
            var (down, held, up) = tracker.EndFrame(libraryHeld[f] == '1');
            seen.Add(string.Join(' ', new[] { down ? "down" : null, held ? "held" : null, up ? "up" : null }.Where(w => w != null)));
        }
        Assert.Equal(expected, string.Join('|', seen));
    }
}
