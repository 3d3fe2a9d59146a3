/*
 * Builds the object tree in code: a camera, a UI canvas with its screens, and a UIManager holding
 * references to what it has to update. The manager is created before the screens are filled, since
 * the buttons take its methods as their callbacks. Labels, the progress bar and the screens are
 * then stored in its fields. Only after that wiring do the three root objects join the runtime's
 * scene. Colours come from the content's palette, while positions, sizes and texts are written
 * here.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Assembles the game scene: the camera, the screens with their buttons bound to the state machine's operations,
/// and the state machine itself. The runtime calls this on the first load and on every reload.
/// </summary>
static class GameScene
{
    /// <summary>
    /// Creates fresh objects on each call and keeps nothing in static state, so a reload does not
    /// reuse labels or buttons from the previous scene.
    /// </summary>
    public static void Build(Runtime runtime, GameContent content)
    {
        var p = content.Palette;
        var camera = new SceneObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.background = p.background;

        var ui = new SceneObject("UI");
        ui.AddComponent<UiCanvas>();
        // The root takes the canvas's reference size, the same size the shop is filled to, so the
        // offsets below are in reference units and not window pixels.
        ui.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;

        // Must come before the buttons: callbacks such as manager.SetGame bind to this very
        // instance.
        var manager = new SceneObject("UIManager").AddComponent<UIManager>();
        var menu = UiFactory.Screen("MENU", ui.Node);
        var game = UiFactory.Screen("GAME", ui.Node);
        var levelComplete = UiFactory.Screen("LEVELCOMPLETE", ui.Node);
        var gameover = UiFactory.Screen("GAMEOVER", ui.Node);
        var settings = UiFactory.Screen("SETTINGS", ui.Node);
        // The shop is made with Fill and switched off by hand here, unlike the five made with
        // Screen. It gets a coin badge below but no other contents in this method.
        var shop = UiFactory.Fill("Shop", ui.Node, UiCanvas.ReferenceSize);
        shop.SetActive(false);

        // Anchors are fractions of the parent, with y = 1 at the top. Elements tied to the top
        // therefore use negative y offsets to come down into view, and those tied to the bottom
        // use positive ones.
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0f);

        // Menu: title, coins, start, settings and shop.
        UiFactory.Label("Title", menu.Node, top, new Vector2(0, -360), new Vector2(1000, 220), "SAPPERS", 170, p.text, bold: true);
        UiFactory.Label("Tagline", menu.Node, top, new Vector2(0, -520), new Vector2(1000, 80), "Dig the way. Lead the crowd.", 52, p.mutedText);
        manager.menuCoinsText = CoinBadge(menu.Node, p);
        UiFactory.Button("Start", menu.Node, centre, new Vector2(0, -120), new Vector2(560, 180), "PLAY", p.primary, p.primaryText, 96, manager.SetGame);
        // This button and the next mirror each other at -170 and 170. That puts them 340 apart,
        // and with a width of 280 it leaves a gap of 60; widening either one eats into that gap.
        UiFactory.Button("Settings", menu.Node, bottom, new Vector2(-170, 260), new Vector2(280, 130), "Settings", p.secondary, p.secondaryText, 52, manager.SetSettings);
        UiFactory.Button("ShopButton", menu.Node, bottom, new Vector2(170, 260), new Vector2(280, 130), "Shop", p.secondary, p.secondaryText, 52, manager.SetShop);

        // Game: level label, progress bar, coins.
        manager.levelText = UiFactory.Label("Level", game.Node, top, new Vector2(0, -110), new Vector2(600, 90), "Level 1", 70, p.text, bold: true);
        var bar = UiFactory.Rect("Progress", game.Node, top, new Vector2(0, -190), new Vector2(560, 34));
        var slider = bar.AddComponent<Slider>();
        slider.fillColor = p.primary;
        slider.backColor = p.panel;
        manager.progressBar = slider;
        manager.gameCoinsText = CoinBadge(game.Node, p);

        // Level complete: title, coins, next.
        UiFactory.Label("Title", levelComplete.Node, centre, new Vector2(0, 420), new Vector2(1000, 160), "Level Complete", 110, p.text, bold: true);
        manager.levelCompleteCoinsText = CoinBadge(levelComplete.Node, p);
        UiFactory.Button("Next", levelComplete.Node, centre, new Vector2(0, -300), new Vector2(520, 170), "NEXT", p.primary, p.primaryText, 90, manager.NextLevelButtonCallback);

        // Game over: retry.
        UiFactory.Label("Title", gameover.Node, centre, new Vector2(0, 300), new Vector2(1000, 160), "Out of soldiers", 100, p.text, bold: true);
        UiFactory.Button("Retry", gameover.Node, centre, new Vector2(0, -120), new Vector2(520, 170), "RETRY", p.danger, p.primaryText, 90, manager.RetryButtonCallback);

        // Settings: close.
        UiFactory.Label("Title", settings.Node, top, new Vector2(0, -300), new Vector2(1000, 140), "Settings", 100, p.text, bold: true);
        UiFactory.Button("Close", settings.Node, bottom, new Vector2(0, 300), new Vector2(420, 150), "Back", p.secondary, p.secondaryText, 70, manager.CloseSettings);

        // Four screens have their own badge, each in a separate manager field, so a changed
        // balance has to be written to all four labels.
        manager.shopCoinsText = CoinBadge(shop.Node, p);
        manager.MENU = menu;
        manager.GAME = game;
        manager.LEVELCOMPLETE = levelComplete;
        manager.GAMEOVER = gameover;
        manager.SETTINGS = settings;
        // The manager holds the shop by its UiRect and not by its object. The null-forgiving mark
        // relies on Fill having put that component on it.
        manager.shopManager = shop.GetComponent<UiRect>()!;

        // Added last, so the manager's references are complete when it enters the scene. The
        // screens need no call of their own, as they hang below the UI root.
        runtime.Scene.Add(camera);
        runtime.Scene.Add(ui);
        runtime.Scene.Add(manager.SceneObject);
    }

    /// <summary>The coin balance at the top right of a screen.</summary>
    static TextLabel CoinBadge(SceneNode screen, Palette p)
    {
        // Anchored to the top right corner, so both offsets are negative to move it inwards. The
        // corner radius of 50 is half the height of 100, which gives round ends; the coin's 32 on
        // 64 makes a full circle.
        var badge = UiFactory.Panel("Coins", screen, new Vector2(1, 1), new Vector2(-190, -90), new Vector2(300, 100), p.panel, cornerRadius: 50);
        UiFactory.Panel("Coin", badge.Node, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(64, 64), p.coin, cornerRadius: 32);
        // Returns the amount label and not the badge, because the number is the part callers need
        // to update; it shows "0" until then.
        return UiFactory.Label("Amount", badge.Node, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(200, 90), "0", 58, p.text, TextAlign.Center, bold: true);
    }
}
