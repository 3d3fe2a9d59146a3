using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Feedback;

public sealed class OnboardingHandTests : IDisposable
{
    /// <summary>The content without the solver's routes: the hand falls back on the levels' recorded solutions.</summary>
    readonly ContentCopy withoutRoutes = new();

    public OnboardingHandTests()
    {
        foreach (var route in Directory.GetFiles(Path.Combine(withoutRoutes.directory, "levels"), "*.route.json")) File.Delete(route);
    }

    public void Dispose() => withoutRoutes.Dispose();

    (Runtime r, OnboardingHand hint, ScriptedInput input) Game(int savedLevel, bool routes = false)
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = savedLevel;
        var input = new ScriptedInput();
        var r = TestWorld.New(input, store);
        GameBootstrap.Install(r, routes ? TestWorld.ContentDirectory : withoutRoutes.directory);
        r.Tick(TestWorld.Frame);
        return (r, r.Scene.FindObjectOfType<OnboardingHand>()!, input);
    }

    /// <summary>
    /// On a level the solver has a route for, the hand shows the route's way on from the middle of the crowd: at the
    /// start its first stroke, and from wherever the crowd stands once it is stuck further along.
    /// </summary>
    [Fact]
    public void With_the_solver_s_route_the_hand_shows_its_way_on_from_where_the_crowd_stands()
    {
        var (r, hint, _) = Game(savedLevel: 0, routes: true);
        UIManager.instance!.SetGame();
        r.Tick(TestWorld.Frame);
        var route = Assert.IsType<Route>(hint.Route);
        Assert.True(hint.Way.Count > 1);
        Assert.True(Vector2.Distance(route.strokes[0][0], new Vector2(hint.Way[0].X, hint.Way[0].Z)) < 1, $"starts at {hint.Way[0]}");
        var first = hint.hand.anchoredPosition;
        r.Run(20);
        Assert.True(hint.hand.SceneObject.ActiveSelf);
        Assert.NotEqual(first, hint.hand.anchoredPosition);

        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        var further = new Vector2(route.strokes[0][0].X, 8);
        for (int i = 0; i < crowd.ChildCount; i++) crowd.GetChild(i).Position = new Vector3(further.X, crowd.GetChild(i).Position.Y, further.Y);
        hint.ShowAgain();
        var from = new Vector2(hint.Way[0].X, hint.Way[0].Z);
        Assert.Equal(route.WayOnFrom(further)[0], from);
        Assert.All(hint.Way, p => Assert.True(p.Z >= from.Y - 0.01f));

        // Past the route's end there is no way on to show: the hand goes.
        for (int i = 0; i < crowd.ChildCount; i++) crowd.GetChild(i).Position = new Vector3(0, crowd.GetChild(i).Position.Y, route.End.Y + 5);
        hint.ShowAgain();
        r.Run(3);
        Assert.Empty(hint.Way);
        Assert.False(hint.hand.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_the_first_level_the_hand_traces_the_solution_s_stroke_until_the_first_dig()
    {
        var (r, hint, input) = Game(savedLevel: 0);
        Assert.False(hint.hand.SceneObject.ActiveSelf);
        UIManager.instance!.SetGame();
        r.Tick(TestWorld.Frame);
        Assert.True(hint.hand.SceneObject.ActiveSelf);
        var first = hint.hand.anchoredPosition;
        r.Run(20);
        Assert.NotEqual(first, hint.hand.anchoredPosition);
        Assert.Contains(hint.Stroke, p => Vector2.Distance(p, hint.hand.anchoredPosition) < 40);

        // The player's own stroke on the terrain, at the middle of the screen, ends the hint for good.
        input.Press(270, 300);
        // Press, five holds from y 300 to 260 and the release make seven input frames, so the
        // eight frames run below play the drag to its end.
        for (int i = 0; i < 5; i++) input.Hold(270, 300 - 10 * i);
        input.Release(270, 250);
        r.Run(8);
        Assert.True(hint.raycaster.HasDug);
        Assert.False(hint.hand.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// After a loss, the next attempt at any level shows the hand tracing that level's own solution (not the first
    /// level's), until the player digs; a won level puts the hint away again.
    /// </summary>
    [Fact]
    public void After_a_loss_the_hand_traces_the_level_s_own_solution()
    {
        var (r, hint, _) = Game(savedLevel: 1);
        UIManager.instance!.SetGame();
        UIManager.setGameoverDelegate.Invoke();
        UIManager.instance!.RetryButtonCallback();
        r.Run(2);
        // Retry reloaded the scene, so the hand found earlier is stale and must be looked up
        // again.
        hint = r.Scene.FindObjectOfType<OnboardingHand>()!;
        UIManager.instance!.SetGame();
        r.Run(3);
        Assert.True(hint.hand.SceneObject.ActiveSelf);
        var own = OnboardingHand.FirstDrag(InputLog.Read(Path.Combine(TestWorld.ContentDirectory, "levels", "02.solution.json")), 40);
        Assert.Equal(own, hint.Stroke);
        Assert.NotEqual(hint.strokes[0], hint.Stroke);

        Level.onLevelComplete.Invoke();
        // Retry stays on the same level, so the hidden hand below is due to the win and not to a
        // change of level.
        UIManager.instance!.RetryButtonCallback();
        r.Run(2);
        UIManager.instance!.SetGame();
        r.Run(3);
        Assert.False(r.Scene.FindObjectOfType<OnboardingHand>()!.hand.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Later_levels_show_no_hand()
    {
        var (r, hint, _) = Game(savedLevel: 1);
        UIManager.instance!.SetGame();
        r.Run(5);
        Assert.False(hint.hand.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_stroke_is_the_first_press_that_travels_not_a_tap_before_it()
    {
        var log = new InputLog();
        void Frame(bool down, bool held, bool up, float x, float y) =>
            log.Frames.Add(new InputFrame { down = down, held = held, up = up, x = x, y = y, screenWidth = 540, screenHeight = 960 });
        // A tap without travel, then a press that moves 100 pixels in y, then a press that is not
        // released. The second release repeats the last held position and adds no fourth point.
        Frame(true, true, false, 270, 480);
        Frame(false, false, true, 270, 480);
        Frame(true, true, false, 100, 100);
        Frame(false, true, false, 100, 150);
        Frame(false, true, false, 100, 200);
        Frame(false, false, true, 100, 200);
        Frame(true, true, false, 300, 300);

        var stroke = OnboardingHand.FirstDrag(log, minimumTravelPixels: 40);

        // The 540 × 960 window is half the reference size.
        Assert.Equal(new[] { new Vector2(200, 200), new Vector2(200, 300), new Vector2(200, 400) }, stroke);
        // No press travels this far, and the result is then an empty stroke, not null.
        Assert.Empty(OnboardingHand.FirstDrag(log, minimumTravelPixels: 500));
    }
}
