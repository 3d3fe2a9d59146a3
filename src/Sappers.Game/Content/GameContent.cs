using Sappers.Engine;

/// <summary>How buttons shrink while pressed.</summary>
sealed record PressFeedback(float duration, Ease ease);

/// <summary>
/// What keeps the game usable for every player: how much of its time a screen entrance takes under reduced motion, and
/// the smallest text size in reference units (a third of it in pixels at the smallest window, 360 x 640).
/// </summary>
sealed record AccessibilityContent(float reducedMotionTimeScale, float minimumTextSize);

/// <summary>
/// The play's speed controls: the fast-forward speeds (game frames per drawn frame, the first is normal speed) and how
/// much of a drawn frame an undo's rebuild may take before the window shows its progress.
/// </summary>
sealed record PlaySpeedContent(int[] fastForwardSpeeds, float rebuildSecondsPerFrame)
{
    public static PlaySpeedContent Read(ContentNode n)
    {
        var speeds = n["fastForwardSpeeds"].Items(1, 8).Select(i => i.Int(1, 16)).ToArray();
        if (speeds[0] != 1) throw n["fastForwardSpeeds"].Error("must start with 1, the normal speed");
        return new(speeds, n["rebuildSecondsPerFrame"].Positive(1));
    }
}

/// <summary>The channels the crowd, the enemies, the gates and the tower raise, and the feedback answers.</summary>
sealed class GameChannels
{
    public readonly OrvoSystems.GameEvent soldierAdded = new() { name = "SoldierAdded" };
    public readonly OrvoSystems.GameEvent soldierAttack = new() { name = "SoldierAttack" };
    public readonly OrvoSystems.GameEvent enemyAttack = new() { name = "EnemyAttack" };
    public readonly OrvoSystems.GameEvent towerBonus = new() { name = "TowerBonus" };
    public readonly OrvoSystems.GameEvent gateGain = new() { name = "GateGain" };
    public readonly OrvoSystems.GameEvent gateLoss = new() { name = "GateLoss" };
}

/// <summary>The first level's hint: the stroke of its recorded solution, and how the hand rests between strokes.</summary>
sealed record OnboardingContent(System.Numerics.Vector2[] stroke, float restSeconds, float minimumTravelPixels, float routeStep)
{
    /// <summary>Per level, the solver's route beside its file (NN.route.json), which the hint shows when there is one.</summary>
    public Route?[] RoutesFor(LevelFile[] levels) => levels.Select(level =>
    {
        var path = LevelShape.RoutePathFor(level.path);
        if (!File.Exists(path)) return null;
        try { return Route.Read(path); }
        catch (ContentException e) { throw new ContentException($"{level.path}: its route cannot be read: {e.Message}"); }
    }).ToArray();

    /// <summary>
    /// Per level, the first stroke of the recorded solution beside its file (NN.solution.json), for the hint after a
    /// loss or when stuck; the first level falls back on this hint's own stroke, a level without a solution has none.
    /// </summary>
    public System.Numerics.Vector2[][] StrokesFor(LevelFile[] levels) => levels.Select((level, i) =>
    {
        var path = LevelShape.SolutionPathFor(level.path);
        if (!File.Exists(path)) return i == 0 ? stroke : Array.Empty<System.Numerics.Vector2>();
        try { return OnboardingHand.FirstDrag(InputLog.Read(path), minimumTravelPixels); }
        catch (ContentException e) { throw new ContentException($"{level.path}: its recorded solution cannot be read: {e.Message}"); }
    }).ToArray();

    public static OnboardingContent Read(ContentNode n)
    {
        var log = n["solution"];
        var path = log.FileInItsFolder();
        InputLog recorded;
        try { recorded = InputLog.Read(path); }
        catch (ContentException e) { throw log.Error($"names a recorded play that cannot be read: {e.Message}"); }
        float minimumTravel = n["minimumTravelPixels"].Positive(10000);
        var stroke = OnboardingHand.FirstDrag(recorded, minimumTravel);
        if (stroke.Length == 0) throw log.Error($"names a recorded play without a drag ({path})");
        return new OnboardingContent(stroke, n["restSeconds"].NonNegative(60), minimumTravel, n["routeStep"].Between(0.01f, 10));
    }
}

sealed class ScreenSprites(Palette p)
{
    public readonly Sprite hand = SpriteFactory.Hand(128, Color.White);
    public readonly Sprite emptyStar = SpriteFactory.Star(128, new Color(0, 0, 0, 0.35f));
    public readonly Sprite filledStar = SpriteFactory.Star(128, p.coin);
    public readonly Sprite speaker = SpriteFactory.Speaker(128, Color.White);
}

/// <summary>The number over the crowd: its height over the crowd (world units), letter height, outline, colours and tint time.</summary>
sealed record CrowdCountLook(float height, float size, float outline, Color color, Color pill, Color gain, Color loss, float tintSeconds, float followSeconds)
{
    public static CrowdCountLook Read(ContentNode n) =>
        new(n["height"].NonNegative(20), n["size"].Positive(10), n["outline"].Between(0, 0.5f), n["color"].Color(), n["pill"].Color(), n["gain"].Color(),
            n["loss"].Color(), n["tintSeconds"].NonNegative(10), n["followSeconds"].NonNegative(10));
}

/// <summary>The count over each enemy camp: how high, its letter height, its ring, its colour and its pill's (the camps' own).</summary>
sealed record CampCountLook(float height, float size, float outline, Color color, Color pill)
{
    public static CampCountLook Read(ContentNode n) =>
        new(n["height"].NonNegative(20), n["size"].Positive(10), n["outline"].Between(0, 0.5f), n["color"].Color(), n["pill"].Color());
}

/// <summary>What lifts the screens off the world: the rounded shapes' shadow drop and the titles' outline (fraction of their letter height).</summary>
sealed record ScreenDepth(float shadow, float titleOutline)
{
    public static ScreenDepth Read(ContentNode n) => new(n["shadow"].NonNegative(100), n["titleOutline"].Between(0, 0.5f));
}

/// <summary>
/// content/ui.json: the screens' palette, how buttons answer a press, the first level's hint, the save notice, the
/// plus-one burst, the crowd's count, the screens' depth, the accessibility limits, the play speeds and when the crowd counts as stuck.
/// </summary>
sealed record UiContent(Palette palette, PressFeedback press, OnboardingContent onboarding, float saveNoticeSeconds, Burst plusOne, CrowdCountLook crowdCount,
    CampCountLook campCount, ScreenDepth depth, AccessibilityContent accessibility, PlaySpeedContent playSpeed, float stuckSeconds, float digGaugeLowShare, ResultsContent results)
{
    public const string FileName = "ui.json";
    public const int Version = 1;

    public static UiContent Read(string directory, GameArt art)
    {
        var path = Path.Combine(directory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        return new UiContent(ReadPalette(root["palette"]), ReadPress(root["press"]), OnboardingContent.Read(root["onboarding"]),
            root["saveNotice"]["seconds"].Positive(60), Burst.Read(root["plusOne"], art), CrowdCountLook.Read(root["crowdCount"]),
            CampCountLook.Read(root["campCount"]), ScreenDepth.Read(root["depth"]), ReadAccessibility(root["accessibility"]), PlaySpeedContent.Read(root["playSpeed"]),
            root["stuck"]["seconds"].Positive(600), root["digGauge"]["lowShare"].Between(0, 1),
            ResultsContent.Read(root["results"], ReadAccessibility(root["accessibility"]).reducedMotionTimeScale));
    }

    static Palette ReadPalette(ContentNode n) => new()
    {
        background = n["background"].Color(),
        panel = n["panel"].Color(),
        dialog = Opaque(n["dialog"]),
        dialogRim = n["dialogRim"].Color(),
        primary = n["primary"].Color(),
        primaryText = n["primaryText"].Color(),
        secondary = n["secondary"].Color(),
        secondaryText = n["secondaryText"].Color(),
        text = n["text"].Color(),
        mutedText = n["mutedText"].Color(),
        accent = n["accent"].Color(),
        danger = n["danger"].Color(),
        coin = n["coin"].Color(),
    };

    /// <summary>A dialog's backdrop hides what lies behind it: a colour with any transparency is an authoring slip.</summary>
    static Color Opaque(ContentNode n)
    {
        var c = n.Color();
        return c.a >= 1 ? c : throw n.Error("must be opaque (no alpha below FF): what stands on a dialog must read the same whatever lies behind it");
    }

    static AccessibilityContent ReadAccessibility(ContentNode n) =>
        new(n["reducedMotionTimeScale"].Between(0.05f, 1), n["minimumTextSize"].Positive(200));

    static PressFeedback ReadPress(ContentNode n) => new(n["duration"].NonNegative(10), n["ease"].Enum<Ease>());
}

/// <summary>
/// Everything the game scene is built from, read and checked once at start-up from the content folder: the screens'
/// look, the play world, the shop and the ads. A broken file stops the start with a message naming the file and the
/// field; every scene load and reload afterwards only builds from what is held here.
/// </summary>
sealed class GameContent
{
    public Palette Palette { get; }
    public PressFeedback Press { get; }
    public AccessibilityContent Accessibility { get; }
    public PlaySpeedContent PlaySpeed { get; }
    /// <summary>The event channels: shared assets that live as long as the game, across scene reloads.</summary>
    public GameChannels Channels { get; }
    public WorldContent World { get; }
    public ShopContent Shop { get; }
    public AdsContent Ads { get; }
    /// <summary>The runner and planet scenes.</summary>
    public KitContent Kit { get; }
    public OnboardingContent Onboarding { get; }
    /// <summary>Per level template, the hint hand's stroke from that level's own recorded solution.</summary>
    public System.Numerics.Vector2[][] HintStrokes { get; }
    /// <summary>Per level template, the solver's route the hint shows on it, or null.</summary>
    public Route?[] HintRoutes { get; }
    /// <summary>Seconds without forward progress before the game says the crowd is stuck.</summary>
    public float StuckSeconds { get; }
    /// <summary>The share of a dig budget below which its gauge warns.</summary>
    public float DigGaugeLowShare { get; }
    /// <summary>How long the notice that progress cannot be saved stays on the screen.</summary>
    public float SaveNoticeSeconds { get; }
    /// <summary>The shared plus-one burst's configured values.</summary>
    public Burst PlusOne { get; }
    public CrowdCountLook CrowdCount { get; }
    public CampCountLook CampCount { get; }
    public ScreenDepth Depth { get; }
    /// <summary>How the level-complete screen counts up and celebrates.</summary>
    public ResultsContent Results { get; }
    public GameSounds Sounds { get; }
    /// <summary>Per level template, the music loop of its world.</summary>
    public AudioClip[] LevelMusic { get; }
    /// <summary>Pictures made in code, once per process rather than on every scene load.</summary>
    public Lazy<ScreenSprites> Sprites { get; }
    /// <summary>Dresses the camera's view as art.json says.</summary>
    public Action<ViewStyle> DressView { get; }

    GameContent(UiContent ui, GameChannels channels, GameSounds sounds, WorldContent world, ShopContent shop, AdsContent ads, KitContent kit, Action<ViewStyle> dressView)
    {
        Sounds = sounds;
        LevelMusic = world.levels.Select((_, i) => sounds.music[world.worlds.Of(i).music]).ToArray();
        Kit = kit;
        DressView = dressView;
        Palette = ui.palette;
        Press = ui.press;
        Accessibility = ui.accessibility;
        PlaySpeed = ui.playSpeed;
        Onboarding = ui.onboarding;
        HintStrokes = ui.onboarding.StrokesFor(world.levels);
        HintRoutes = ui.onboarding.RoutesFor(world.levels);
        StuckSeconds = ui.stuckSeconds;
        DigGaugeLowShare = ui.digGaugeLowShare;
        SaveNoticeSeconds = ui.saveNoticeSeconds;
        PlusOne = ui.plusOne;
        CrowdCount = ui.crowdCount;
        CampCount = ui.campCount;
        Depth = ui.depth;
        Results = ui.results;
        Channels = channels;
        World = world;
        Shop = shop;
        Ads = ads;
        Sprites = new(() => new ScreenSprites(ui.palette));
    }

    /// <summary>The content of <paramref name="directory"/>; with a stand-in, one level comes from a level being made.</summary>
    public static GameContent Load(string directory, LevelStandIn? standIn = null)
    {
        var art = GameArt.Load(directory);
        var ui = UiContent.Read(directory, art);
        var channels = new GameChannels();
        var sounds = SoundContent.Load(directory);
        return new GameContent(ui, channels, new GameSounds(sounds), WorldContent.Load(directory, channels, art, sounds, standIn), ShopContent.Load(directory, art), AdsContent.Load(directory),
            KitContent.Load(directory, art), art.DressView);
    }
}
