/*
 * A count label is followed as its crowd grows, shrinks and gets a new leader. Counted builds the
 * crowd, the label and the soldiers, links them and switches to play; the tests then add or
 * destroy soldiers, step frames and read the label's text, colour, pop time and place. The game
 * state is static, so the setup sets it anew for each test.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Crowd;

namespace Sappers.Tests.Feedback;

public class CrowdCountTests
{
    static readonly Color Plain = Color.White, Gain = new(0, 1, 0), Loss = new(1, 0, 0);

    /// <summary>A crowd of soldiers at <paramref name="places"/> and its count, in play.</summary>
    static (CrowdWorld w, SoldiersParent crowd, CrowdCount count, List<Soldier> soldiers) Counted(params Vector3[] places)
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var o = w.runtime.Scene.Create("Count");
        var count = o.AddComponent<CrowdCount>();
        count.label = o.AddComponent<TextLabel>();
        (count.color, count.gainColor, count.lossColor, count.tintSeconds, count.height) = (Plain, Gain, Loss, 0.1f, 2f);
        var soldiers = places.Select(p => w.Soldier(crowd, p)).ToList();
        // Called once the crowd and its soldiers stand, and before the first frame that shows the
        // count.
        count.FindCrowd();
        UIManager.gameState = UIManager.GameState.GAME;
        return (w, crowd, count, soldiers);
    }

    [Fact]
    public void The_count_shows_the_crowd_in_play_and_pops_green_on_a_gain_red_on_a_loss_then_goes_back_to_plain()
    {
        var (w, crowd, count, soldiers) = Counted(new Vector3(0, -0.25f, 0), new Vector3(1, -0.25f, 0), new Vector3(2, -0.25f, 0));
        var o = count.SceneObject;

        w.Frames();
        Assert.Equal(("3", Plain), (count.label.text, count.label.color));
        Assert.Equal(double.NegativeInfinity, count.label.PoppedAt);
        // All three soldiers are equally far on, at z 0, and the first child is the one followed;
        // the 2 is the height given in the setup.
        Assert.Equal(crowd.Node.GetChild(0).Position + new Vector3(0, 2, 0), o.Node.Position);

        w.Soldier(crowd, new Vector3(1, -0.25f, 0));
        w.Frames();
        Assert.Equal(("4", Gain), (count.label.text, count.label.color));
        // Equal to the clock's present time, so the pop belongs to this very frame.
        Assert.Equal(w.runtime.Clock.TimeAsDouble, count.label.PoppedAt);

        SceneObject.Destroy(soldiers[0].SceneObject);
        w.Frames(2);
        Assert.Equal(("3", Loss), (count.label.text, count.label.color));
        // Twelve frames outlast the tint of 0.1 s, so the loss colour has worn off.
        w.Frames(12);
        Assert.Equal(Plain, count.label.color);

        UIManager.gameState = UIManager.GameState.MENU;
        w.Frames();
        Assert.Equal("", count.label.text);
    }

    [Fact]
    public void The_count_stands_over_the_soldier_farthest_on_and_glides_when_the_lead_changes()
    {
        var (w, crowd, count, _) = Counted(new Vector3(-1, -0.25f, 0), new Vector3(2, -0.25f, 3));
        count.followSeconds = 0.1f;
        var o = count.SceneObject;

        // Shown for the first time: over the leader at once.
        w.Frames();
        // The second soldier leads, since z 3 is farther on than z 0.
        var first = crowd.Node.GetChild(1).Position + new Vector3(0, 2, 0);
        Assert.Equal(first, o.Node.Position);

        var ahead = w.Soldier(crowd, new Vector3(-2, -0.25f, 6));
        w.Frames();
        var target = ahead.Node.Position + new Vector3(0, 2, 0);
        // Strictly between the two places: it has moved at least 0.1 from the old one and still
        // has at least 0.1 to go, so it neither stayed nor jumped.
        Assert.InRange(Vector3.Distance(o.Node.Position, target), 0.1f, Vector3.Distance(first, target) - 0.1f);
        w.Frames(30);
        // Height is dropped, so only the place on the ground decides which soldier the count is
        // over.
        static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
        var old = Ground(crowd.Node.GetChild(1).Position);
        var at = Ground(o.Node.Position);
        // Measured against where both soldiers are now, since they may have moved during those
        // frames; under a quarter of the distance to the old leader counts as arrived.
        Assert.True(Vector2.Distance(at, Ground(ahead.Node.Position)) < Vector2.Distance(at, old) / 4, "the count has come to the new leader");
    }
}
