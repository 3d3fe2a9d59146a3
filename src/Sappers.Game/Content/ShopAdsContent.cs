using System.Text.Json;
using OrvoSystems;
using Sappers.Engine;

/// <summary>content/shop.json: the price of an unlock, the rewarded video's amount, the items and their pictures.</summary>
sealed class ShopContent
{
    public required int itemPrice;
    public required int rewardAmount;
    public required float previewTurnSpeed;
    public required ShopItem[] items;
    public required Sprite[] itemSprites;
    public required Sprite lockedSprite, unlockedSprite;

    static (string directory, ShopContent content)? loaded;

    /// <summary>Read once per content folder: the pictures are painted then, not on every scene load.</summary>
    public static ShopContent Load(string directory)
    {
        if (loaded is { } l && l.directory == directory) return l.content;
        var path = Path.Combine(directory, "shop.json");
        using var doc = ContentFiles.Open(path);
        var root = doc.RootElement;
        var list = root.Field(path, "items");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new ContentException($"{path}: field \"items\" must be a list of at least one item");
        var items = list.EnumerateArray().Select((item, i) => Item(item, $"{path}: item {i}")).ToArray();
        var content = new ShopContent
        {
            itemPrice = root.IntField(path, "itemPrice", min: 0),
            rewardAmount = root.IntField(path, "rewardAmount", min: 0),
            previewTurnSpeed = root.FloatField(path, "previewTurnSpeed"),
            items = items,
            itemSprites = items.Select(ItemSprites.Item).ToArray(),
            lockedSprite = ItemSprites.LockedSlot(),
            unlockedSprite = ItemSprites.UnlockedSlot(),
        };
        loaded = (directory, content);
        return content;
    }

    static ShopItem Item(JsonElement o, string where)
    {
        var accessory = o.StringField(where, "accessory");
        if (accessory.Length > 0 && !ItemSprites.Accessories.Contains(accessory))
            throw new ContentException($"{where}: field \"accessory\" must be empty or one of {string.Join(", ", ItemSprites.Accessories)}");
        return new ShopItem(o.StringField(where, "name"), o.ColorField(where, "color"), accessory);
    }
}

/// <summary>content/ads.json: the ad manager's configuration and how the desktop test networks behave.</summary>
sealed class AdsContent
{
    /// <summary>An ad manager object with the configured values, copied into every scene.</summary>
    public required SceneObject template;
    public required TestAdSettings testNetworks;

    /// <summary>Read afresh each time: the file is small, and every install gets settings of its own to change.</summary>
    public static AdsContent Load(string directory)
    {
        var path = Path.Combine(directory, "ads.json");
        using var doc = ContentFiles.Open(path);
        var root = doc.RootElement;
        var template = new SceneObject("AdManager");
        Configure(template.AddComponent<AdManager>(), root, path);
        return new AdsContent { template = template, testNetworks = TestNetworks(root.Field(path, "testNetworks"), path) };
    }

    /// <summary>Both test networks over one screen; the game sees them through <see cref="AdNetworks"/>.</summary>
    public void InstallTestNetworks(Runtime runtime)
    {
        var screen = new TestAdScreen(runtime, testNetworks);
        AdNetworks.Install(new TestAdUnitNetwork(screen), new TestPlacementNetwork(screen));
    }

    /// <summary>Places the scene's ad manager.</summary>
    public void PlaceAdManager() => SceneObject.Instantiate(template);

    static void Configure(AdManager m, JsonElement o, string path)
    {
        m.adNetwork = o.EnumField<AdManager.AdNetwork>(path, "adNetwork");
        m.targetPlatform = o.EnumField<AdManager.TargetPlatform>(path, "targetPlatform");
        m.bannerPosition = o.EnumField<AdManager.CustomBannerPosition>(path, "bannerPosition");
        m.testMode = o.BoolField(path, "testMode");
        m.interstitialFrequency = o.IntField(path, "interstitialFrequency");
        m.enableBanner = o.BoolField(path, "enableBanner");
        m.appId = o.StringField(path, "appId");
        m.interstitialId = o.StringField(path, "interstitialId");
        m.bannerId = o.StringField(path, "bannerId");
        m.rewardedId = o.StringField(path, "rewardedId");
        m.androidGameID = o.StringField(path, "androidGameID");
        m.androidBannerID = o.StringField(path, "androidBannerID");
        m.iosBannerID = o.StringField(path, "iosBannerID");
        m.androidRewardedVideoID = o.StringField(path, "androidRewardedVideoID");
        m.iosRewardedVideoID = o.StringField(path, "iosRewardedVideoID");
        var test = o.Field(path, "testAdUnits");
        m.testInterstitialId = test.StringField(path, "interstitial");
        m.testBannerId = test.StringField(path, "banner");
        m.testRewardedId = test.StringField(path, "rewarded");
    }

    static TestAdSettings TestNetworks(JsonElement o, string path)
    {
        var placements = o.Field(path, "placements");
        if (placements.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: field \"placements\" must map placement ids to kinds");
        var settings = new TestAdSettings
        {
            loadDelaySeconds = o.FloatField(path, "loadDelaySeconds"),
            failLoads = o.BoolField(path, "failLoads"),
            interstitialSeconds = o.FloatField(path, "interstitialSeconds"),
            rewardedSeconds = o.FloatField(path, "rewardedSeconds"),
            bannerHeight = o.FloatField(path, "bannerHeight"),
            placements = placements.EnumerateObject().ToDictionary(p => p.Name, p => placements.EnumField<TestPlacementKind>(path, p.Name), StringComparer.Ordinal),
            defaultPlacement = o.StringField(path, "defaultPlacement"),
            defaultBannerPlacement = o.StringField(path, "defaultBannerPlacement"),
        };
        foreach (var id in new[] { settings.defaultPlacement, settings.defaultBannerPlacement })
            if (!settings.placements.ContainsKey(id)) throw new ContentException($"{path}: placement \"{id}\" is not in \"placements\"");
        return settings;
    }
}

/// <summary>Typed fields of a content object, each failing with the file and the field it found wrong.</summary>
static class ContentFields
{
    public static string StringField(this JsonElement o, string path, string name)
    {
        var v = o.Field(path, name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"{path}: field \"{name}\" must be a text");
    }

    public static bool BoolField(this JsonElement o, string path, string name)
    {
        var v = o.Field(path, name);
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException($"{path}: field \"{name}\" must be true or false");
    }

    public static int IntField(this JsonElement o, string path, string name, int min = int.MinValue)
    {
        var v = o.Field(path, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min ? i
            : throw new ContentException($"{path}: field \"{name}\" must be a whole number" + (min > int.MinValue ? $" of at least {min}" : ""));
    }

    public static float FloatField(this JsonElement o, string path, string name)
    {
        var v = o.Field(path, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= 0 ? f
            : throw new ContentException($"{path}: field \"{name}\" must be a number of at least 0");
    }

    /// <summary>One of the names of <typeparamref name="T"/>, spelled as in the code.</summary>
    public static T EnumField<T>(this JsonElement o, string path, string name) where T : struct, Enum
    {
        var v = o.Field(path, name);
        return v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(e) ? e
            : throw new ContentException($"{path}: field \"{name}\" must be one of {string.Join(", ", Enum.GetNames<T>())}");
    }
}
