using OrvoSystems;
using Sappers.Engine;

/// <summary>content/shop.json: the price of an unlock, the rewarded video's amount, the items and their pictures.</summary>
sealed class ShopContent
{
    public const string FileName = "shop.json";
    public const int Version = 1;
    /// <summary>The largest price or reward: far below the balance's 32-bit limit.</summary>
    public const int MaxCoins = 1_000_000_000;

    public required int itemPrice;
    public required int rewardAmount;
    public required float previewTurnSpeed;
    public required ShopItem[] items;
    public required Sprite[] itemSprites;
    public required Sprite lockedSprite, unlockedSprite;

    /// <summary>Reads the file and paints the pictures, once at start-up rather than on every scene load.</summary>
    public static ShopContent Load(string directory, GameArt art)
    {
        var (itemPrice, rewardAmount, previewTurnSpeed, items) = Read(directory, art);
        return new ShopContent
        {
            itemPrice = itemPrice,
            rewardAmount = rewardAmount,
            previewTurnSpeed = previewTurnSpeed,
            items = items,
            itemSprites = items.Select(ItemSprites.Item).ToArray(),
            lockedSprite = ItemSprites.LockedSlot(),
            unlockedSprite = ItemSprites.UnlockedSlot(),
        };
    }

    /// <summary>The file's values, checked; what <see cref="Load"/> paints the pictures from.</summary>
    public static (int itemPrice, int rewardAmount, float previewTurnSpeed, ShopItem[] items) Read(string directory, GameArt art)
    {
        var path = Path.Combine(directory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var items = root["items"].Items(1, ContentLimits.ShopItems).Select(n => Item(n, art)).ToArray();
        // Prices and rewards in coins, the turn in degrees per second.
        return (root["itemPrice"].Int(0, MaxCoins), root["rewardAmount"].Int(0, MaxCoins), root["previewTurnSpeed"].NonNegative(3600), items);
    }

    static ShopItem Item(ContentNode n, GameArt art)
    {
        var field = n["accessory"];
        var accessory = art.Accessory(field);
        // The item's picture is painted in code; an accessory it cannot paint would show a bare soldier in the slot.
        if (accessory != null && !ItemSprites.Accessories.Contains(accessory.name))
            throw field.Error($"names an accessory the item pictures cannot paint; they paint {string.Join(", ", ItemSprites.Accessories)}");
        return new ShopItem(n["name"].Text(), n["color"].Color(), accessory);
    }
}

/// <summary>content/ads.json: the ad manager's configuration and how the desktop test networks behave.</summary>
sealed class AdsContent
{
    public const string FileName = "ads.json";
    public const int Version = 1;

    /// <summary>An ad manager object with the configured values, copied into every scene.</summary>
    public required SceneObject template;
    public required TestAdSettings testNetworks;
    /// <summary>The game's own ads, which the desktop networks show out of test mode.</summary>
    public required HouseAdsContent house;

    public static AdsContent Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var root = ContentNode.Root(path, doc);
        var template = new SceneObject("AdManager");
        Configure(template.AddComponent<AdManager>(), root);
        var networks = TestNetworks(root["testNetworks"]);
        // The ad-unit network's published test units are its own: it knows an ad of one for a test ad.
        var test = root["testAdUnits"];
        foreach (var unit in new[] { "interstitial", "banner", "rewarded" }) networks.testAdUnits.Add(test[unit].Text(mayBeEmpty: true));
        return new AdsContent { template = template, testNetworks = networks, house = HouseAdsContent.Read(root["houseAds"], networks.bannerHeight) };
    }

    /// <summary>
    /// Both test networks over one screen; the game sees them through the runtime's <see cref="Runtime.Ads"/>. Every install gets
    /// settings of its own to change (tests switch failing loads on and off), so the loaded ones stay as read. Out of
    /// test mode the screen draws its ads in <paramref name="houseLook"/>, the game's own, when one is given.
    /// </summary>
    public TestAdScreen InstallTestNetworks(Runtime runtime, IAdLook? houseLook = null)
    {
        var screen = new TestAdScreen(runtime, CopyOf(testNetworks)) { HouseLook = houseLook };
        runtime.Ads.Install(new TestAdUnitNetwork(screen), new TestPlacementNetwork(screen));
        return screen;
    }

    /// <summary>Places the scene's ad manager.</summary>
    public void PlaceAdManager(Scene scene) => scene.Instantiate(template);

    static void Configure(AdManager m, ContentNode n)
    {
        m.adNetwork = n["adNetwork"].Enum<AdManager.AdNetwork>();
        m.targetPlatform = n["targetPlatform"].Enum<AdManager.TargetPlatform>();
        m.bannerPosition = n["bannerPosition"].Enum<AdManager.CustomBannerPosition>();
        m.testMode = n["testMode"].Bool();
        m.interstitialFrequency = n["interstitialFrequency"].Int(1, 1000);
        m.enableBanner = n["enableBanner"].Bool();
        // An id a platform does not use may be left empty.
        m.appId = n["appId"].Text(mayBeEmpty: true);
        m.interstitialId = n["interstitialId"].Text(mayBeEmpty: true);
        m.bannerId = n["bannerId"].Text(mayBeEmpty: true);
        m.rewardedId = n["rewardedId"].Text(mayBeEmpty: true);
        m.androidGameID = n["androidGameID"].Text(mayBeEmpty: true);
        m.androidBannerID = n["androidBannerID"].Text(mayBeEmpty: true);
        m.iosBannerID = n["iosBannerID"].Text(mayBeEmpty: true);
        m.androidRewardedVideoID = n["androidRewardedVideoID"].Text(mayBeEmpty: true);
        m.iosRewardedVideoID = n["iosRewardedVideoID"].Text(mayBeEmpty: true);
        var test = n["testAdUnits"];
        m.testInterstitialId = test["interstitial"].Text(mayBeEmpty: true);
        m.testBannerId = test["banner"].Text(mayBeEmpty: true);
        m.testRewardedId = test["rewarded"].Text(mayBeEmpty: true);
    }

    static TestAdSettings TestNetworks(ContentNode n)
    {
        var placements = n["placements"];
        var settings = new TestAdSettings
        {
            loadDelaySeconds = n["loadDelaySeconds"].NonNegative(60),
            failLoads = n["failLoads"].Bool(),
            interstitialSeconds = n["interstitialSeconds"].NonNegative(600),
            rewardedSeconds = n["rewardedSeconds"].NonNegative(600),
            // At most half the screen's reference height.
            bannerHeight = n["bannerHeight"].NonNegative(UiCanvas.ReferenceSize.Y / 2),
            placements = placements.Entries("placement ids to kinds", max: 100).ToDictionary(e => e.name, e => e.value.Enum<TestPlacementKind>(), StringComparer.Ordinal),
            defaultPlacement = n["defaultPlacement"].Text(),
            defaultBannerPlacement = n["defaultBannerPlacement"].Text(),
        };
        foreach (var field in new[] { n["defaultPlacement"], n["defaultBannerPlacement"] })
            if (!settings.placements.ContainsKey(field.Text()))
                throw field.Error($"names the placement \"{field.Text()}\", which is not in \"{placements.Path}\"");
        return settings;
    }

    static TestAdSettings CopyOf(TestAdSettings s) => new()
    {
        loadDelaySeconds = s.loadDelaySeconds,
        failLoads = s.failLoads,
        interstitialSeconds = s.interstitialSeconds,
        rewardedSeconds = s.rewardedSeconds,
        bannerHeight = s.bannerHeight,
        placements = new Dictionary<string, TestPlacementKind>(s.placements, StringComparer.Ordinal),
        defaultPlacement = s.defaultPlacement,
        defaultBannerPlacement = s.defaultBannerPlacement,
        testAdUnits = new HashSet<string>(s.testAdUnits, StringComparer.Ordinal),
    };
}
