using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Assembles the game scene: the camera, the screens with their buttons bound to the state machine's operations,
/// the state machine, the sounds and the listeners that answer the game's channels.
/// The runtime calls this on the first load and on every reload.
/// </summary>
static class GameScene
{
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    /// <summary>The menu's PLAY, by the name of its object.</summary>
    public const string PlayButtonName = "Start";

    /// <summary>
    /// Builds the scene: for an attempt when <paramref name="start"/> is given (it goes straight into play), else on the
    /// menu. <paramref name="play"/> asks for an attempt's scene (PLAY, a restart); <paramref name="showScene"/> leaves for
    /// one of the kit's scenes from the menu's extras.
    /// </summary>
    public static void Build(Runtime runtime, GameContent content, AttemptStart? start, Action play, Action<GameBootstrap.SceneName> showScene)
    {
        var p = content.Palette;
        if (start == null) LevelChoice.Settle(runtime.Store);
        GameSettings.ApplyAll(runtime);

        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().background = p.background;
        content.DressView(camera.AddComponent<ViewStyle>());

        var ui = new SceneObject("UI");
        ui.AddComponent<UiCanvas>();
        ui.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;

        var manager = new SceneObject("UIManager").AddComponent<UIManager>();
        var sounds = BuildSounds(content);
        var choice = new SceneObject("LevelChoice").AddComponent<LevelChoice>();
        choice.play = play;
        manager.MENU = Menu(ui.Node, manager, p, play, content.Depth);
        LevelMap? levelMap = null;
        UiFactory.Button("Levels", manager.MENU.Node, Centre, new Vector2(0, -335), new Vector2(420, 130), "Levels", p.secondary, p.secondaryText, 60, () => levelMap!.Open());
        // After the menu's buttons, so that its dialog opens over every one of them.
        var extras = AddExtras(manager.MENU.Node, p, showScene);
        // Built last on the menu, so that it stands over the rest of it.
        levelMap = MapScreen.Build(manager.MENU.Node, content, choice);
        manager.GAME = Game(ui.Node, manager, p, content.Depth);
        (manager.LEVELCOMPLETE, var results) = EndScreens.LevelComplete(ui.Node, manager, content);
        manager.GAMEOVER = EndScreens.Gameover(ui.Node, choice, content);
        manager.SETTINGS = Settings(ui.Node, manager, p, sounds.Node, content.Sprites.Value);
        var shop = UiFactory.Fill("Shop", ui.Node, UiCanvas.ReferenceSize);
        shop.AddComponent<ScreenGroup>().coversWorld = true;
        shop.SetActive(false);
        manager.shopManager = ShopScreen.Build(shop, manager, content, sounds.Node);
        var worn = ShopScreen.WornItem(shop, content);
        // Built after the shop's own backdrop so that the balance is drawn over it.
        manager.shopCoinsText = CoinBadge(shop.Node, p);

        WorldBuilder.Build(runtime.Scene, content, camera);
        FollowTheWorld(sounds, runtime.Scene);
        var raycaster = camera.RequireComponent<Raycaster>();
        var hint = AddOnboardingHand(manager.GAME, content, raycaster);
        var attempt = BuildAttempt(content, raycaster, start);
        PlayControls(manager, p, attempt, content.Ads.testNetworks.bannerHeight);
        results.tally = AddTally(manager.GAME.Node, attempt, p);
        var wayOut = new SceneObject("WayOut").AddComponent<WayOut>();
        wayOut.manager = manager;
        wayOut.play = play;
        wayOut.levelMap = levelMap;
        wayOut.extras = extras;
        PauseControl(manager.GAME.Node, wayOut, p);
        AddProgressWatch(manager.GAME.Node, wayOut, raycaster, hint, content, p);
        AddDigGauge(manager.GAME.Node, raycaster, content, p);
        wayOut.pauseScreen = PauseScreen(ui.Node, wayOut, p);
        wayOut.quitQuestion = QuitQuestion(ui.Node, wayOut, p);
        runtime.Scene.Add(camera);
        runtime.Scene.Add(sounds);
        runtime.Scene.Add(BuildFeedback(content, sounds.GetComponent<SoundsManager>()!));
        // Last on the canvas, so that it is drawn over every screen.
        AddSaveProblemNotice(ui.Node, p, content.SaveNoticeSeconds);
        UiFactory.GivePressFeedback(ui, content.Press);
        GiveTapSound(ui, sounds.GetComponent<GameCues>()!);
        UiFactory.GiveShadows(ui, content.Depth.shadow);
        runtime.Scene.Add(ui);
        runtime.Scene.Add(manager.SceneObject);
        runtime.Scene.Add(choice.SceneObject);
        runtime.Scene.Add(worn);
        // After the state machine, whose start shows the menu: an attempt goes on into play from there.
        runtime.Scene.Add(attempt);
        runtime.Scene.Add(wayOut.SceneObject);
        content.Ads.PlaceAdManager(runtime.Scene);
    }

    static ScreenGroup Menu(SceneNode canvas, UIManager manager, Palette p, Action play, ScreenDepth depth)
    {
        var menu = UiFactory.Screen("MENU", canvas);
        UiFactory.Label("Title", menu.Node, Top, new Vector2(0, -360), new Vector2(1000, 220), "SAPPERS", 170, p.text, bold: true).outline = depth.titleOutline;
        UiFactory.Label("Tagline", menu.Node, Top, new Vector2(0, -520), new Vector2(1000, 80), "Dig the way. Lead the crowd.", 52, p.mutedText);
        manager.menuCoinsText = CoinBadge(menu.Node, p);
        var level = UiFactory.Panel("Level", menu.Node, Centre, new Vector2(0, 70), new Vector2(360, 100), p.panel, cornerRadius: 50);
        manager.menuLevelText = UiFactory.Label("Text", level.Node, Centre, Vector2.Zero, new Vector2(360, 100), "Level 1", 60, p.text, bold: true);
        UiFactory.Button(PlayButtonName, menu.Node, Centre, new Vector2(0, -120), new Vector2(560, 180), "PLAY", p.primary, p.primaryText, 96, play);
        UiFactory.Button("Settings", menu.Node, Bottom, new Vector2(-170, 260), new Vector2(280, 130), "Settings", p.secondary, p.secondaryText, 52, manager.SetSettings);
        UiFactory.Button("ShopButton", menu.Node, Bottom, new Vector2(170, 260), new Vector2(280, 130), "Shop", p.secondary, p.secondaryText, 52, manager.SetShop);
        return menu;
    }

    /// <summary>
    /// The menu's "Extras" button and the dialog it opens, with the scenes that show the kit at work; the dialog stands
    /// on a shade over the whole menu, which takes no tap while it is open. Returns the dialog's shade, open while active.
    /// </summary>
    static SceneObject AddExtras(SceneNode menu, Palette p, Action<GameBootstrap.SceneName> showScene)
    {
        SceneObject? shade = null;
        UiFactory.Button("Extras", menu, Bottom, new Vector2(0, 440), new Vector2(300, 100), "Extras", p.secondary, p.secondaryText, 48, () => shade!.SetActive(true));
        // After the button, so that it is drawn over it.
        shade = UiFactory.Panel("ExtrasDialog", menu, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.6f }, catchesPointer: true).SceneObject;
        shade.SetActive(false);
        var panel = UiFactory.Dialog("ExtrasPanel", shade.Node, new Vector2(0, -120), new Vector2(760, 700), p);
        UiFactory.Label("Title", panel.Node, Top, new Vector2(0, -80), new Vector2(700, 100), "Extras", 76, p.text, bold: true);
        UiFactory.Button("Runner", panel.Node, Centre, new Vector2(0, 80), new Vector2(560, 140), "Runner", p.primary, p.primaryText, 70, () => showScene(GameBootstrap.SceneName.Runner));
        UiFactory.Button("Planet", panel.Node, Centre, new Vector2(0, -90), new Vector2(560, 140), "Planet", p.primary, p.primaryText, 70, () => showScene(GameBootstrap.SceneName.Planet));
        UiFactory.Button("Close", panel.Node, Bottom, new Vector2(0, 80), new Vector2(300, 100), "Close", p.secondary, p.secondaryText, 50, () => shade.SetActive(false));
        return shade;
    }

        static ScreenGroup Game(SceneNode canvas, UIManager manager, Palette p, ScreenDepth depth)
    {
        var game = UiFactory.Screen("GAME", canvas, coversWorld: false);
        manager.levelText = UiFactory.Label("Level", game.Node, Top, new Vector2(0, -110), new Vector2(600, 90), "Level 1", 70, p.text, bold: true);
        // Over a light sky, white letters need their dark ring.
        manager.levelText.outline = depth.titleOutline;
        var bar = UiFactory.Rect("Progress", game.Node, Top, new Vector2(0, -190), new Vector2(560, 34));
        var slider = bar.AddComponent<Slider>();
        slider.fillColor = p.primary;
        slider.backColor = p.panel;
        manager.progressBar = slider;
        manager.gameCoinsText = CoinBadge(game.Node, p);
        return game;
    }

    /// <summary>The pause control, in the game screen's top left corner (the coins sit in the right one).</summary>
    static void PauseControl(SceneNode game, WayOut controls, Palette p) =>
        UiFactory.Button("Pause", game, new Vector2(0, 1), new Vector2(110, -90), new Vector2(130, 110), "II", p.secondary, p.secondaryText, 64, controls.Pause);

    /// <summary>Over every screen but the save notice: the game held, and the three ways on.</summary>
    static ScreenGroup PauseScreen(SceneNode canvas, WayOut controls, Palette p)
    {
        var screen = UiFactory.Screen("PAUSE", canvas);
        UiFactory.Panel("Shade", screen.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.6f }, catchesPointer: true);
        // The footer stands on the dialog too: nothing of the game under the shade (the stuck message) reads through it.
        UiFactory.Dialog("Dialog", screen.Node, new Vector2(0, 0), new Vector2(800, 1080), p);
        UiFactory.Label("Title", screen.Node, Centre, new Vector2(0, 420), new Vector2(1000, 160), "Paused", 110, p.text, bold: true);
        UiFactory.Button("Resume", screen.Node, Centre, new Vector2(0, 160), new Vector2(560, 170), "RESUME", p.primary, p.primaryText, 80, controls.Resume);
        UiFactory.Button("Restart", screen.Node, Centre, new Vector2(0, -50), new Vector2(560, 150), "Restart level", p.secondary, p.secondaryText, 64, controls.Restart);
        UiFactory.Button("Menu", screen.Node, Centre, new Vector2(0, -240), new Vector2(560, 150), "Menu", p.secondary, p.secondaryText, 64, controls.ToMenu);
        UiFactory.Label("Keys", screen.Node, Centre, new Vector2(0, -420), new Vector2(1000, 70), "Esc resumes · R restarts", 44, p.mutedText);
        return screen;
    }

    /// <summary>Esc on the menu asks this before the window closes.</summary>
    static ScreenGroup QuitQuestion(SceneNode canvas, WayOut controls, Palette p)
    {
        var screen = UiFactory.Screen("QUIT", canvas);
        UiFactory.Panel("Shade", screen.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.6f }, catchesPointer: true);
        UiFactory.Dialog("Dialog", screen.Node, new Vector2(0, 130), new Vector2(860, 560), p);
        UiFactory.Label("Title", screen.Node, Centre, new Vector2(0, 260), new Vector2(1000, 140), "Quit the game?", 96, p.text, bold: true);
        UiFactory.Button("Quit", screen.Node, Centre, new Vector2(-170, 0), new Vector2(300, 150), "Quit", p.danger, p.text, 70, controls.Quit);
        UiFactory.Button("Stay", screen.Node, Centre, new Vector2(170, 0), new Vector2(300, 150), "Stay", p.primary, p.primaryText, 70, controls.StayInGame);
        return screen;
    }

    /// <summary>The front's progress on the bar, and the stuck message (with its restart control) under the HUD.</summary>
    static void AddProgressWatch(SceneNode game, WayOut controls, Raycaster raycaster, OnboardingHand hint, GameContent content, Palette p)
    {
        // Low on the screen, above the undo and speed controls: the view's upper part, where the way ahead shows, stays clear.
        var message = UiFactory.Panel("Stuck", game, Bottom, new Vector2(0, 580), new Vector2(1000, 230), p.panel, cornerRadius: 30);
        UiFactory.Label("Text", message.Node, Centre, new Vector2(0, 50), new Vector2(960, 90), ProgressWatch.StuckText, 44, p.text);
        UiFactory.Button("Restart", message.Node, Centre, new Vector2(0, -55), new Vector2(360, 100), "Restart", p.primary, p.primaryText, 56, controls.Restart);
        message.SceneObject.SetActive(false);
        var watch = game.SceneObject.AddComponent<ProgressWatch>();
        watch.stuckSeconds = content.StuckSeconds;
        watch.raycaster = raycaster;
        watch.stuckMessage = message.SceneObject;
        watch.hint = hint;
    }

    /// <summary>Under the progress bar, the earth a dig budget still allows: "Earth" and a bar that empties.</summary>
    static void AddDigGauge(SceneNode game, Raycaster raycaster, GameContent content, Palette p)
    {
        var gauge = UiFactory.Rect("DigGauge", game, Top, new Vector2(0, -250), new Vector2(560, 48));
        UiFactory.Label("Text", gauge.Node, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(140, 48), "Earth", 40, p.text, bold: true).outline = content.Depth.titleOutline;
        var bar = UiFactory.Rect("Bar", gauge.Node, new Vector2(1, 0.5f), new Vector2(-205, 0), new Vector2(410, 30));
        var slider = bar.AddComponent<Slider>();
        slider.backColor = p.panel;
        var watch = game.SceneObject.AddComponent<DigGauge>();
        watch.raycaster = raycaster;
        watch.gauge = gauge;
        watch.slider = slider;
        watch.fillColor = p.coin;
        watch.lowColor = p.danger;
        watch.lowShare = content.DigGaugeLowShare;
        gauge.SetActive(false);
    }

    /// <summary>The hint hand, on the game screen above everything else there.</summary>
    static OnboardingHand AddOnboardingHand(ScreenGroup game, GameContent content, Raycaster raycaster)
    {
        var holder = UiFactory.Fill("Onboarding", game.Node, UiCanvas.ReferenceSize);
        var image = UiFactory.Panel("Hand", holder.Node, Vector2.Zero, Vector2.Zero, new Vector2(150, 150), Color.White);
        image.sprite = content.Sprites.Value.hand;
        var rect = image.GetComponent<UiRect>()!;
        // The fingertip, at the top centre of the picture, is where the stroke is.
        rect.pivot = new Vector2(0.5f, 1f);
        image.SceneObject.SetActive(false);
        var hint = holder.AddComponent<OnboardingHand>();
        hint.hand = rect;
        hint.strokes = content.HintStrokes;
        hint.restSeconds = content.Onboarding.restSeconds;
        hint.routes = content.HintRoutes;
        hint.routeStep = content.Onboarding.routeStep;
        hint.groundHeight = content.World.tuning.ground.top;
        hint.raycaster = raycaster;
        return hint;
    }

    /// <summary>One row per setting: the caption on the left, its switch on the right; Back at the bottom.</summary>
    static ScreenGroup Settings(SceneNode canvas, UIManager manager, Palette p, SceneNode soundsParent, ScreenSprites sprites)
    {
        var screen = UiFactory.Screen("SETTINGS", canvas);
        UiFactory.Panel("Shade", screen.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, p.panel with { a = 0.35f });
        UiFactory.Dialog("Dialog", screen.Node, new Vector2(0, 10), new Vector2(960, 1560), p);
        UiFactory.Label("Title", screen.Node, Top, new Vector2(0, -300), new Vector2(1000, 140), "Settings", 100, p.text, bold: true);

        var soundsButton = screen.SceneObject.AddComponent<SoundsButton>();
        var sound = SettingRow(screen.Node, p, 0, "Sound", soundsButton.SwitchSoundState);
        var icon = UiFactory.Panel("Icon", sound.Node, Centre, Vector2.Zero, new Vector2(110, 110), Color.White);
        icon.sprite = sprites.speaker;
        soundsButton.soundsParent = soundsParent;
        soundsButton.image = icon;
        soundsButton.onColor = p.secondaryText;
        soundsButton.offColor = p.secondaryText with { a = 0.25f };

        // Music stands under Sound: the two switches are independent (docs/sound.md).
        (string caption, Setting setting)[] rows = [("Music", GameSettings.Music), ("Haptics", GameSettings.Haptics), ("Reduced motion", GameSettings.ReducedMotion), ("Full screen", GameSettings.FullScreen),
            ("Anti-aliasing", GameSettings.AntiAliasing)];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = screen.SceneObject.AddComponent<SettingSwitch>();
            row.setting = rows[i].setting;
            var button = SettingRow(screen.Node, p, i + 1, rows[i].caption, row.Switch);
            row.stateText = UiFactory.Label("State", button.Node, Centre, Vector2.Zero, new Vector2(260, 130), "", 60, p.secondaryText, bold: true);
        }
        UiFactory.Label("About", screen.Node, Bottom, new Vector2(0, 450), new Vector2(900, 60), GameVersion.About, 44, p.mutedText);
        UiFactory.Button("Close", screen.Node, Bottom, new Vector2(0, 300), new Vector2(420, 150), "Back", p.secondary, p.secondaryText, 70, manager.CloseSettings);
        return screen;
    }

    /// <summary>Row <paramref name="index"/> from the top: its caption and its switch button, which is returned.</summary>
    static Button SettingRow(SceneNode screen, Palette p, int index, string caption, Action onPress)
    {
        float y = 470 - index * 170;
        UiFactory.Label(caption, screen, Centre, new Vector2(-150, y), new Vector2(560, 130), caption, 64, p.text, TextAlign.Left);
        return UiFactory.Button(caption + " switch", screen, Centre, new Vector2(300, y), new Vector2(260, 130), "", p.secondary, p.secondaryText, 60, onPress);
    }

    static void AddSaveProblemNotice(SceneNode canvas, Palette p, float seconds)
    {
        // The notice lives on a holder that stays active while its strip is hidden.
        var holder = UiFactory.Fill("SaveProblem", canvas, UiCanvas.ReferenceSize);
        var strip = UiFactory.Panel("Strip", holder.Node, Top, new Vector2(0, -330), new Vector2(1000, 220), p.danger, cornerRadius: 30);
        var notice = holder.AddComponent<SaveProblemNotice>();
        notice.strip = strip.SceneObject;
        notice.label = UiFactory.Label("Text", strip.Node, Centre, Vector2.Zero, new Vector2(960, 200), "", 40, p.text);
        notice.seconds = seconds;
    }

    /// <summary>The coin balance at the top right of a screen.</summary>
    public static TextLabel CoinBadge(SceneNode screen, Palette p)
    {
        var badge = UiFactory.Panel("Coins", screen, new Vector2(1, 1), new Vector2(-190, -90), new Vector2(300, 100), p.panel, cornerRadius: 50);
        UiFactory.Panel("Coin", badge.Node, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(64, 64), p.coin, cornerRadius: 32);
        return UiFactory.Label("Amount", badge.Node, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(200, 90), "0", 58, p.text, TextAlign.Center, bold: true);
    }

    /// <summary>
    /// Undo and fast-forward at the bottom corners of the game screen, just above the banner's strip (its height in
    /// reference units), which would cover them; their keys are Ctrl+Z and F. The game-over screen offers the undo
    /// under RETRY while there is a stroke to take back: the stroke that lost the crowd is the one a player wants back.
    /// </summary>
    static void PlayControls(UIManager manager, Palette p, SceneObject attempt, float bannerHeight)
    {
        var journal = attempt.GetComponent<AttemptJournal>()!;
        var forward = attempt.GetComponent<FastForward>()!;
        var size = new Vector2(260, 140);
        float y = bannerHeight + 40 + size.Y / 2;
        var game = manager.GAME.Node;
        UiFactory.Button("Undo", game, new Vector2(0, 0), new Vector2(170, y), size, "Undo", p.secondary, p.secondaryText, 60, journal.RequestUndo);
        var speed = UiFactory.Button("FastForward", game, new Vector2(1, 0), new Vector2(-170, y), size, "", p.secondary, p.secondaryText, 60, forward.Next);
        forward.speedText = UiFactory.Label("Speed", speed.Node, Centre, Vector2.Zero, size, "", 60, p.secondaryText, bold: true);
        // Well clear of the lose card, whose bottom edge stands at -250.
        journal.gameOverUndo = UiFactory.Button("Undo", manager.GAMEOVER.Node, Centre, new Vector2(0, -390), new Vector2(520, 150), "UNDO STROKE", p.secondary, p.secondaryText, 64, journal.RequestUndo).SceneObject;
    }

    /// <summary>The level's figures on the attempt, with the coins-found counter under the game screen's coin badge.</summary>
    static LevelTally AddTally(SceneNode game, SceneObject attempt, Palette p)
    {
        var counter = UiFactory.Panel("Found", game, new Vector2(1, 1), new Vector2(-190, -290), new Vector2(220, 84), p.panel, cornerRadius: 42);
        UiFactory.Panel("Coin", counter.Node, new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(48, 48), p.coin, cornerRadius: 24);
        var tally = attempt.AddComponent<LevelTally>();
        tally.journal = attempt.GetComponent<AttemptJournal>()!;
        tally.counter = counter.SceneObject;
        tally.counterText = UiFactory.Label("Amount", counter.Node, Centre, new Vector2(25, 0), new Vector2(160, 80), "", 48, p.text, bold: true);
        return tally;
    }

    /// <summary>The attempt's journal (what undo takes back; it records nothing on the menu's scene) and the fast-forward control.</summary>
    static SceneObject BuildAttempt(GameContent content, Raycaster raycaster, AttemptStart? start)
    {
        var attempt = new SceneObject("Attempt");
        var journal = attempt.AddComponent<AttemptJournal>();
        journal.raycaster = raycaster;
        journal.start = start;
        attempt.AddComponent<FastForward>().speeds = content.PlaySpeed.fastForwardSpeeds;
        return attempt;
    }

    /// <summary>
    /// The sound sources, all direct children of one node so the sound switch reaches every one of them: the crowd's,
    /// the game's cues and the dig loop's. The music is no source of theirs: the music switch has it.
    /// </summary>
    static SceneObject BuildSounds(GameContent content)
    {
        var root = new SceneObject("Sounds");
        AudioSource Source(string name, AudioClip clip)
        {
            var s = new SceneObject(name, root.Node).AddComponent<AudioSource>();
            s.clip = clip;
            return s;
        }
        var sounds = content.Sounds;
        var manager = root.AddComponent<SoundsManager>();
        manager.soldierAddedSound = Source("SoldierAdded", sounds.pop);
        manager.swordAttackSound = sounds.swords.Select((clip, i) => Source("Sword" + i, clip)).ToArray();
        manager.towerBonusSound = Source("TowerBonus", sounds.chime);
        var cues = root.AddComponent<GameCues>();
        cues.tapSound = Source("Tap", sounds.tap);
        cues.gateGainSound = Source("GateGain", sounds.gateGain);
        cues.gateLossSound = Source("GateLoss", sounds.gateLoss);
        cues.winSound = Source("Win", sounds.win);
        cues.loseSound = Source("Lose", sounds.lose);
        var dig = root.AddComponent<DigLoop>();
        dig.source = Source("Dig", sounds.dig);
        (dig.riseSeconds, dig.fallSeconds) = (sounds.content.digRiseSeconds, sounds.content.digFallSeconds);
        var music = root.AddComponent<MusicPlayer>();
        music.menuMusic = sounds.MenuMusic;
        music.levelMusic = content.LevelMusic;
        music.cues = cues;
        (music.duck, music.fadeSeconds) = (sounds.content.musicDuck, sounds.content.musicFadeSeconds);
        return root;
    }

    /// <summary>The dig loop follows the level's terrain and the music its level: both are placed by the world, built after the sounds.</summary>
    static void FollowTheWorld(SceneObject sounds, Scene scene)
    {
        sounds.RequireComponent<DigLoop>().terrain = scene.FindObjectOfType<TerrainGenerator>()!;
        sounds.RequireComponent<MusicPlayer>().levelManager = scene.FindObjectOfType<LevelManager>()!;
    }

    /// <summary>Every button under <paramref name="root"/> taps as it is pressed.</summary>
    static void GiveTapSound(SceneObject root, GameCues cues)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) b.AddListener(cues.Tap);
    }

    /// <summary>Listeners pairing each channel with its sound, and the shared plus-one burst.</summary>
    static SceneObject BuildFeedback(GameContent content, SoundsManager sounds)
    {
        var root = new SceneObject("Feedback");
        // Pays what the soldiers pick up in the ground, as the kit's collectables ask.
        new SceneObject("Collectables", root.Node).AddComponent<CollectableManager>();
        void Listen(GameEvent channel, Action response)
        {
            var l = new SceneObject(channel.name + "Listener", root.Node).AddComponent<GameEventListener>();
            l.gameEvent = channel;
            l.response.AddListener(_ => response());
        }
        var c = content.Channels;
        Listen(c.soldierAdded, () => sounds.PlaySound(sounds.soldierAddedSound));
        Listen(c.soldierAttack, sounds.PlayRandomSwordAttack);
        Listen(c.enemyAttack, sounds.PlayRandomSwordAttack);
        Listen(c.towerBonus, sounds.PlayTowerBonusSound);
        var cues = sounds.GetComponent<GameCues>()!;
        Listen(c.gateGain, () => cues.GatePass(gain: true));
        Listen(c.gateLoss, () => cues.GatePass(gain: false));
        var clash = new SceneObject("FirstClash", root.Node).AddComponent<FirstClash>();
        Listen(c.soldierAttack, clash.Blow);
        Listen(c.enemyAttack, clash.Blow);

        var plusOne = new SceneObject("PlusOne", root.Node);
        var burst = Templates.Particles("Burst", plusOne.Node, content.PlusOne, playOnEnable: false);
        plusOne.AddComponent<PlusOneParticleSystem>().plusOneParticleSystem = burst.RequireComponent<ParticleSystem>();

        var look = content.CrowdCount;
        var count = new SceneObject("CrowdCount", root.Node);
        var label = count.AddComponent<TextLabel>();
        label.bold = true;
        label.fontSize = look.size;
        label.outline = look.outline;
        var crowdCount = count.AddComponent<CrowdCount>();
        crowdCount.label = label;
        crowdCount.height = look.height;
        crowdCount.color = look.color;
        crowdCount.gainColor = look.gain;
        crowdCount.lossColor = look.loss;
        crowdCount.tintSeconds = look.tintSeconds;
        crowdCount.followSeconds = look.followSeconds;
        label.backdrop = look.pill;

        var camp = content.CampCount;
        var camps = new SceneObject("CampCounts", root.Node).AddComponent<CampCounts>();
        (camps.height, camps.size, camps.outline, camps.color, camps.pill) = (camp.height, camp.size, camp.outline, camp.color, camp.pill);
        return root;
    }
}
