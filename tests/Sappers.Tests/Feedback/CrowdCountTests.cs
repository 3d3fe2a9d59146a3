/*
 * Follows the number over the crowd through a gain, a loss and leaving play. The test changes the
 * crowd or the static game state, runs frames, then reads the label's text, colour and pop time.
 * The steps build on one another: each change is judged against the count shown before it.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Crowd;

namespace Sappers.Tests.Feedback;

public class CrowdCountTests
{
    static readonly Color Plain = Color.White, Gain = new(0, 1, 0), Loss = new(1, 0, 0);

    [Fact]
    public void The_count_shows_the_crowd_in_play_and_pops_green_on_a_gain_red_on_a_loss_then_goes_back_to_plain()
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var o = w.runtime.Scene.Create("Count");
        var count = o.AddComponent<CrowdCount>();
        count.label = o.AddComponent<TextLabel>();
        (count.color, count.gainColor, count.lossColor, count.tintSeconds, count.height) = (Plain, Gain, Loss, 0.1f, 2f);
        var soldiers = Enumerable.Range(0, 3).Select(i => w.Soldier(crowd, new Vector3(i, -0.25f, 0))).ToList();
        count.FindCrowd();
        // The count shows only in this state, which is static and so shared by every world in the
        // process.
        UIManager.gameState = UIManager.GameState.GAME;

        w.Frames();
        Assert.Equal(("3", Plain), (count.label.text, count.label.color));
        // Going from nothing to 3 on first sight is no gain, so the label has never popped.
        Assert.Equal(double.NegativeInfinity, count.label.PoppedAt);
        Assert.True(o.Node.Position.Y > 1, "the number stands over the crowd");

        w.Soldier(crowd, new Vector3(1, -0.25f, 0));
        w.Frames();
        Assert.Equal(("4", Gain), (count.label.text, count.label.color));
        // The pop carries the clock time of the very frame that noticed the fourth soldier.
        Assert.Equal(w.runtime.Clock.TimeAsDouble, count.label.PoppedAt);

        SceneObject.Destroy(soldiers[0].SceneObject);
        w.Frames(2);
        Assert.Equal(("3", Loss), (count.label.text, count.label.color));
        // Enough frames to outlast the tint of 0.1 s.
        w.Frames(12);
        Assert.Equal(Plain, count.label.color);

        UIManager.gameState = UIManager.GameState.MENU;
        w.Frames();
        Assert.Equal("", count.label.text);
    }
}
