using System.Numerics;
using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Feedback;

/// <summary>
/// A tall finish tower in the real game scene, at the window's size: while it fills, its top and the "+1" over it stay
/// under the heads-up bar; on the results the whole tower stands inside its lit window, under the stars. A tower short
/// enough to be seen whole is seen from where it always was, ten units behind it at the authored height.
/// </summary>
public class TowerFrameTests
{
    const int Width = 540, Height = 960;

    [Theory]
    [InlineData(6, false)]
    [InlineData(20, true)]
    [InlineData(30, true)]
    public void A_filled_tower_stays_under_the_bar_while_it_fills_and_inside_its_window_on_the_results(int segments, bool tall)
    {
        using var content = new ContentCopy();
        content.Set("levels/01.level.json", "tower/segments", JsonValue.Create(segments));
        var r = TestWorld.New();
        Assert.Null(GameBootstrap.Install(r, content.directory));
        r.Tick(TestWorld.Frame);
        UIManager.instance!.SetGame();
        r.Run(2);
        var camera = r.MainCamera!;
        float authoredHeight = camera.Node.Position.Y;
        Level.onLevelComplete.Invoke();
        // The view has come to the tower by the time the crowd reaches it.
        r.Run(5 * 60);
        var tower = r.Scene.FindObjectOfType<Tower>()!;
        var style = camera.SceneObject.GetComponent<ViewStyle>()!;
        float highestUnderBar = Height * (1 - style.labelClearTop);
        for (int i = 0; i < segments; i++)
        {
            tower.IncreaseTower();
            // Once the view has eased after the arrival.
            r.Run(90);
            var plusOne = tower.Node.Position + new Vector3(0, tower.FilledHeight + tower.plusOneHeight, 0);
            Assert.InRange(camera.WorldToScreenPoint(plusOne, Width, Height)!.Value.Y, 0, highestUnderBar + 1);
        }
        r.Run((int)(Tower.CompletionDelay / TestWorld.Frame) + 3);
        Assert.True(UIManager.IsLevelComplete());
        r.Run(6 * 60);

        var frame = r.Scene.FindObjectOfType<TowerFrame>()!;
        float Canvas(Vector3 world) => r.Ui.ScreenToCanvas(camera.WorldToScreenPoint(world, Width, Height)!.Value).Y - UiCanvas.ReferenceSize.Y / 2;
        float top = Canvas(tower.Node.Position + new Vector3(0, tower.FilledHeight, 0)), foot = Canvas(tower.Node.Position);
        var window = frame.frame;
        Assert.InRange(top, foot, window.anchoredPosition.Y + window.size.Y / 2 + 1);
        Assert.InRange(foot, window.anchoredPosition.Y - window.size.Y / 2 - 1, top);

        // Backing off, the view goes back along its own line: higher and farther behind.
        Assert.Equal(tall, camera.Node.Position.Y > authoredHeight + 0.01f);
        if (tall) return;
        Assert.Equal(authoredHeight, camera.Node.Position.Y);
        Assert.Equal(tower.Node.Position.Z - 10, camera.Node.Position.Z, 3);
    }
}
