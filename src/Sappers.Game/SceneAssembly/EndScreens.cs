/*
 * Builds the node trees of the win and loss screens in code, with colours, sizes and timings taken
 * partly from GameContent and partly from the numbers here. LevelComplete and Gameover lay out
 * labels and panels, then add components to the screen's object and hand them the nodes they work
 * on. Moving parts and figures start empty, inactive or without size, because those components
 * hold the references through which they are filled in later. No state is kept between calls, so
 * each call makes a fresh screen.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The two ends of a level. A win: the ribbon, the level's name, the stars landing with a burst, the tower framed in a
/// lit window, the results card counting up, coins flying into the badge, confetti, and NEXT. A loss, quieter: a solid
/// card rising gently with what took the crowd, how far it came, and RETRY.
/// </summary>
static class EndScreens
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards: an offset of -250 from Top lies
    /// 250 below the middle of the top edge.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The order is shared with LevelResults, which gets figures and tags as arrays in this order
    /// and picks one out by PickupsRow. Moving a name here without changing that class puts numbers
    /// beside the wrong names.
    /// </summary>
    static readonly string[] RowNames = ["Tower", "Soldiers", "Coins found", "Strokes"];

    /// <summary>The level-complete screen; its results read the level's tally, given once the attempt is built.</summary>
    public static (ScreenGroup screen, LevelResults results) LevelComplete(SceneNode canvas, UIManager manager, GameContent content)
    {
        var p = content.Palette;
        var r = content.Results;
        var sprites = content.Sprites.Value;
        var screen = UiFactory.Screen("LEVELCOMPLETE", canvas);
        TowerWindow(screen.Node, p, content.World.tuning.tower);

        var ribbon = UiFactory.Rect("Ribbon", screen.Node, Top, new Vector2(0, -250), new Vector2(860, 150));
        // Each tail is 150 wide and centred 420 from the middle, so it reaches 495 and shows 65
        // beyond the band, whose edge is at 430.
        foreach (float side in new[] { -1f, 1f })
            UiFactory.Panel("Tail", ribbon.Node, Centre, new Vector2(side * 420, -34), new Vector2(150, 112), Darker(p.accent, 0.7f), cornerRadius: 18);
        UiFactory.Panel("Band", ribbon.Node, Centre, Vector2.Zero, new Vector2(860, 150), p.accent, cornerRadius: 30);
        UiFactory.Label("Text", ribbon.Node, Centre, new Vector2(0, 4), new Vector2(840, 140), "LEVEL COMPLETE", 88, p.text, bold: true).outline = content.Depth.titleOutline;

        var title = UiFactory.Rect("Title", screen.Node, Top, new Vector2(0, -385), new Vector2(960, 80));
        // Left empty here; LevelResults gets the label as its title below.
        var name = UiFactory.Label("Text", title.Node, Centre, Vector2.Zero, new Vector2(960, 80), "", 50, p.text, bold: true);
        name.outline = content.Depth.titleOutline;

        // The bursts sit behind the stars, apart from the slots: the entrance takes the stars' container as one slot a child.
        var bursts = UiFactory.Rect("Bursts", screen.Node, Top, new Vector2(0, -560), new Vector2(640, 200));
        // Same anchor, offset and size as the bursts' container, so one position serves both a
        // star and its burst.
        var stars = UiFactory.Rect("Stars", screen.Node, Top, new Vector2(0, -560), new Vector2(640, 200));
        var starBursts = screen.SceneObject.AddComponent<StarBursts>();
        starBursts.stars = new SceneNode[3];
        starBursts.bursts = new UiBurst[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives (-200, 0), (0, 30) and (200, 0): the middle star stands a little higher.
            var at = new Vector2((i - 1) * 200, i == 1 ? 30 : 0);
            starBursts.bursts[i] = Burst(bursts.Node, at, p.coin, r);
            // The empty star is the slot and the filled one its child, so the container keeps
            // three children. StarBursts gets the filled star, at the same index as the burst
            // behind it.
            var slot = UiFactory.Panel("Slot" + i, stars.Node, Centre, at, new Vector2(170, 170), Color.White);
            slot.sprite = sprites.emptyStar;
            var star = UiFactory.Panel("Star", slot.Node, Centre, Vector2.Zero, new Vector2(170, 170), Color.White);
            star.sprite = sprites.filledStar;
            starBursts.stars[i] = star.Node;
        }

        var results = screen.SceneObject.AddComponent<LevelResults>();
        results.timing = r.timing;
        results.title = name;
        // Needs the LevelResults component made above, since it fills in its figures, tags, tower
        // bar and the place the coins fly from.
        Card(screen.Node, p, results);
        manager.levelCompleteCoinsText = GameScene.CoinBadge(screen.Node, p);
        results.badge = manager.levelCompleteCoinsText;
        // The coins' target is the first child of the badge that holds the count, so this relies
        // on the order in which CoinBadge adds its children.
        results.flyTo = manager.levelCompleteCoinsText.Node.Parent!.GetChild(0).SceneObject.RequireComponent<UiRect>();
        var next = UiFactory.Button("Next", screen.Node, Centre, new Vector2(0, -700), new Vector2(480, 150), "NEXT", p.primary, p.primaryText, 84, manager.NextLevelButtonCallback);
        // The coins are made once and kept inactive. They belong to the screen and not to the
        // card, as their way leads from a figure on the card to the badge outside it. A count of
        // zero gives an empty array.
        results.flyingCoins = new UiRect[r.flyingCoins];
        for (int i = 0; i < r.flyingCoins; i++)
        {
            var coin = UiFactory.Panel("Flying coin", screen.Node, Centre, Vector2.Zero, new Vector2(54, 54), p.coin, cornerRadius: 27);
            coin.SceneObject.SetActive(false);
            results.flyingCoins[i] = coin.SceneObject.RequireComponent<UiRect>();
        }
        results.confetti = Confetti(screen.Node, r);

        // Gets the containers of ribbon, title and stars, not the labels and panels inside, so a
        // whole group can be moved as one.
        var animator = screen.SceneObject.AddComponent<UIAnimator>();
        animator.topRibbon = ribbon.RequireComponent<UiRect>();
        animator.levelCompleteTextContainer = title.Node;
        animator.starsContainer = stars.Node;
        animator.nextButton = next.Node;
        animator.reducedMotionTimeScale = content.Accessibility.reducedMotionTimeScale;
        return (screen, results);
    }

    /// <summary>The lit window round the tower and the shade around it; kept between the stars and the card.</summary>
    static void TowerWindow(SceneNode screen, Palette p, TowerTuning tower)
    {
        // The shade is four panels because a single one could not leave the tower's window clear.
        // They start with no size, and the frame's 400 by 400 is only a starting size: TowerFrame
        // holds the references to lay them out.
        var frame = screen.SceneObject.AddComponent<TowerFrame>();
        var shade = p.panel with { a = 0.5f };
        frame.shades = new UiRect[4];
        for (int i = 0; i < 4; i++) frame.shades[i] = UiFactory.Panel("Shade" + i, screen, Centre, Vector2.Zero, Vector2.Zero, shade).SceneObject.RequireComponent<UiRect>();
        var outline = UiFactory.Panel("Frame", screen, Centre, Vector2.Zero, new Vector2(400, 400), p.text with { a = 0.85f }, cornerRadius: 40);
        outline.outline = 8;
        frame.frame = outline.SceneObject.RequireComponent<UiRect>();
        // Taken from the tower's own tuning, so the window goes by the same radius as the tower.
        frame.segmentRadius = tower.segmentRadius;
        frame.padding = 60;
        (frame.highest, frame.lowest) = (300, -50);
        (frame.smallestWidth, frame.smallestHeight) = (300, 260);
    }

    /// <summary>The results card: a row per figure with its name, its number and its "New best" tag; a bar under the tower's.</summary>
    static void Card(SceneNode screen, Palette p, LevelResults results)
    {
        var card = UiFactory.Dialog("Card", screen, new Vector2(0, -330), new Vector2(900, 520), p);
        results.figures = new TextLabel[RowNames.Length];
        results.newBests = new SceneObject[RowNames.Length];
        for (int row = 0; row < RowNames.Length; row++)
        {
            // Rows stand 112 apart, at 180, 68, -44 and -156. A fifth would come at -268, beyond
            // the card's lower edge at -260.
            float y = 180 - row * 112;
            UiFactory.Label(RowNames[row], card.Node, Centre, new Vector2(-230, y), new Vector2(400, 90), RowNames[row], 54, p.mutedText, TextAlign.Left);
            // The columns meet without overlapping: names span -430 to -30, figures -30 to 210,
            // tags 214 to 442, all inside the card's half width of 450. A wider figure would run
            // under its tag.
            results.figures[row] = UiFactory.Label("Figure", card.Node, Centre, new Vector2(90, y), new Vector2(240, 90), "", 62, p.text, bold: true);
            var tag = UiFactory.Panel("New best", card.Node, Centre, new Vector2(328, y), new Vector2(228, 66), p.accent, cornerRadius: 33);
            UiFactory.Label("Text", tag.Node, Centre, Vector2.Zero, new Vector2(228, 66), "New best", 40, p.text, bold: true);
            tag.SceneObject.SetActive(false);
            results.newBests[row] = tag.SceneObject;
        }
        // At 132 the bar lies between the first row, centred at 180, and the second, at 68.
        var bar = UiFactory.Rect("Tower bar", card.Node, Centre, new Vector2(0, 132), new Vector2(780, 16));
        results.towerBar = bar.AddComponent<Slider>();
        results.towerBar.fillColor = p.coin;
        results.towerBar.backColor = p.text with { a = 0.15f };
        // Has to follow the loop, which creates the figures; before it the array holds only nulls.
        results.flyFrom = results.figures[LevelResults.PickupsRow].SceneObject.RequireComponent<UiRect>();
    }

    /// <summary>A burst of short rays behind a star.</summary>
    static UiBurst Burst(SceneNode bursts, Vector2 at, Color color, ResultsContent r)
    {
        // The rays wait inactive at the holder's centre. UiBurst is given no list of them, only
        // its time and reach; they are the children of its own node.
        var holder = UiFactory.Rect("Burst", bursts, Centre, at, new Vector2(10, 10));
        var burst = holder.AddComponent<UiBurst>();
        burst.seconds = r.burstSeconds;
        burst.reach = r.burstReach;
        for (int i = 0; i < r.burstRays; i++)
            UiFactory.Panel("Ray", holder.Node, Centre, Vector2.Zero, new Vector2(40, 40), color, cornerRadius: 20).SceneObject.SetActive(false);
        return burst;
    }

    /// <summary>
    /// Lays a holder of the full reference size over the screen, with its pieces inactive at the
    /// centre. As with the bursts, the component gets its settings here and the pieces are just its
    /// node's children.
    /// </summary>
    static UiConfetti Confetti(SceneNode screen, ResultsContent r)
    {
        var holder = UiFactory.Fill("Confetti", screen, UiCanvas.ReferenceSize);
        var confetti = holder.AddComponent<UiConfetti>();
        confetti.seconds = r.confettiSeconds;
        confetti.fallSpeed = r.confettiFallSpeed;
        for (int i = 0; i < r.confettiPieces; i++)
            UiFactory.Panel("Piece", holder.Node, Centre, Vector2.Zero, new Vector2(26, 14), Color.White).SceneObject.SetActive(false);
        return confetti;
    }

    /// <summary>
    /// The loss, quieter than a win: a solid card that rises gently into place with the title, what took the last
    /// soldier, how far the crowd came and the coins it kept, and RETRY.
    /// </summary>
    public static ScreenGroup Gameover(SceneNode canvas, LevelChoice choice, GameContent content)
    {
        var (p, depth) = (content.Palette, content.Depth);
        var screen = UiFactory.Screen("GAMEOVER", canvas);
        UiFactory.Panel("Shade", screen.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.55f });
        var card = UiFactory.Dialog("Card", screen.Node, new Vector2(0, 110), new Vector2(900, 720), p);
        UiFactory.Label("Title", card.Node, Centre, new Vector2(0, 250), new Vector2(860, 140), "Out of soldiers", 96, p.mutedText, bold: true).outline = depth.titleOutline;
        // When the screen is built no loss has happened yet, so the hint starts with the text for
        // None and the summary below starts empty. Both components sit on the screen's object
        // while their labels sit on the card.
        screen.SceneObject.AddComponent<LossHint>().label =
            UiFactory.Label("Hint", card.Node, Centre, new Vector2(0, 100), new Vector2(860, 130), LossHint.For(Soldier.SoldierLoss.None), 46, p.mutedText);
        screen.SceneObject.AddComponent<LossSummary>().label =
            UiFactory.Label("Summary", card.Node, Centre, new Vector2(0, -40), new Vector2(860, 80), "", 42, p.mutedText with { a = 0.8f });
        UiFactory.Button("Retry", card.Node, Centre, new Vector2(0, -200), new Vector2(480, 150), "RETRY", p.danger, p.text, 84, choice.Retry);
        // Gets the card alone, so the shade behind it is not part of what rises.
        var rise = screen.SceneObject.AddComponent<QuietEntrance>();
        rise.card = card.SceneObject.RequireComponent<UiRect>();
        (rise.rise, rise.seconds) = (content.Results.lossRise, content.Results.lossSeconds);
        return screen;
    }

    /// <summary>
    /// Scales the three colour channels and keeps the alpha: (1, 0.5, 0) by 0.7 gives (0.7, 0.35,
    /// 0). Nothing is clamped here, so a factor above 1 can take a channel past 1.
    /// </summary>
    static Color Darker(Color c, float by) => c with { r = c.r * by, g = c.g * by, b = c.b * by };
}
