/*
 * Puts the installed game on one screen after another and checks the figure that ScreenCover reads
 * from the scene. Game() builds a new runtime and installs the content before a test reaches the
 * interface through the static UIManager.instance, so it has to be called first.
 */
using OrvoSystems;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

/// <summary>No gate amount or count of the world reads through a screen standing over the play.</summary>
public class ScreenCoverTests
{
    static (Runtime r, WayOut wayOut) Game()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(3);
        return (r, r.Scene.FindObjectOfType<WayOut>()!);
    }

    public static TheoryData<string, float> Moments => new()
    {
        { "menu", 1 },
        { "play", 0 },
        { "pause", 1 },
        { "quit question", 1 },
        { "settings", 1 },
        { "shop", 1 },
        { "lost", 1 },
        { "won", 1 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_world_labels_are_covered_under_every_screen_but_the_bar_of_play(string moment, float cover)
    {
        var (r, wayOut) = Game();
        var manager = UIManager.instance!;
        // "menu" has no case on purpose of the data: the switch falls through, and the screen the
        // game starts on is measured.
        switch (moment)
        {
            case "play": manager.SetGame(); break;
            case "pause": manager.SetGame(); r.Run(1); wayOut.Pause(); break;
            case "quit question": wayOut.AskToQuit(); break;
            case "settings": manager.SetSettings(); break;
            case "shop": manager.SetShop(); break;
            case "lost": manager.SetGame(); r.Run(1); UIManager.setGameoverDelegate.Invoke(); break;
            case "won": manager.SetGame(); r.Run(1); UIManager.setLevelCompleteDelegate.Invoke(3); break;
        }
        // The change of screen gets these steps to finish before the cover is compared to three
        // decimals.
        r.Run(60);
        Assert.Equal(cover, new ScreenCover().Over(r.Scene), 3);
    }

    [Fact]
    public void A_screen_fading_in_covers_as_much_as_it_shows()
    {
        var (r, _) = Game();
        UIManager.instance!.SetGame();
        r.Run(2);
        var lost = UIManager.instance!.GAMEOVER;
        Utils.EnableCG(lost);
        lost.alpha = 0.4f;
        // Measured with no further Run, so nothing has had a chance to move the alpha from 0.4.
        Assert.Equal(0.4f, new ScreenCover().Over(r.Scene), 3);
    }
}
