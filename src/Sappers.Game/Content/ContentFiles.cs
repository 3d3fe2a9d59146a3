using System.Text.Json;
using Sappers.Engine;

/// <summary>A content file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Reading authored JSON under content/ with messages that say which file and which field is wrong.</summary>
static class ContentFiles
{
    public static JsonDocument Open(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"{path}: file not found");
        try { return JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{path}: not valid JSON ({e.Message})"); }
    }

    public static JsonElement Field(this JsonElement o, string path, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v))
            throw new ContentException($"{path}: missing field \"{name}\"");
        return v;
    }

    public static Color ColorField(this JsonElement o, string path, string name)
    {
        var v = o.Field(path, name);
        if (v.ValueKind != JsonValueKind.String || Color.FromHex(v.GetString()!) is not Color c)
            throw new ContentException($"{path}: field \"{name}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }
}

/// <summary>How buttons shrink while pressed.</summary>
sealed record PressFeedback(float duration, Ease ease);

/// <summary>The channels the crowd, the enemies and the tower raise, and the feedback answers.</summary>
sealed class GameChannels
{
    public readonly OrvoSystems.GameEvent soldierAdded = new() { name = "SoldierAdded" };
    public readonly OrvoSystems.GameEvent soldierAttack = new() { name = "SoldierAttack" };
    public readonly OrvoSystems.GameEvent enemyAttack = new() { name = "EnemyAttack" };
    public readonly OrvoSystems.GameEvent towerBonus = new() { name = "TowerBonus" };
}

/// <summary>The sounds made in code, once per process.</summary>
sealed class GameSounds
{
    public readonly AudioClip pop = SoundSynth.Pop();
    public readonly AudioClip[] swords = { SoundSynth.Sword(0), SoundSynth.Sword(1), SoundSynth.Sword(2) };
    public readonly AudioClip chime = SoundSynth.Chime();
}

sealed class ScreenSprites(Palette p)
{
    public readonly Sprite emptyStar = SpriteFactory.Star(128, new Color(0, 0, 0, 0.35f));
    public readonly Sprite filledStar = SpriteFactory.Star(128, p.coin);
    public readonly Sprite speaker = SpriteFactory.Speaker(128, Color.White);
}

/// <summary>Everything the game scene is built from, read once at start-up from the content folder.</summary>
sealed class GameContent
{
    public required string Directory { get; init; }
    public required Palette Palette { get; init; }
    public required PressFeedback Press { get; init; }
    /// <summary>The event channels: shared assets that live as long as the game, across scene reloads.</summary>
    public GameChannels Channels { get; } = new();
    public GameSounds Sounds { get; } = new();
    /// <summary>Pictures made in code, once per process rather than on every scene load.</summary>
    public Lazy<ScreenSprites> Sprites { get; }

    GameContent() => Sprites = new(() => new ScreenSprites(Palette!));

    public static GameContent Load(string directory)
    {
        var uiPath = Path.Combine(directory, "ui.json");
        using var ui = ContentFiles.Open(uiPath);
        var pal = ui.RootElement.Field(uiPath, "palette");
        var palette = new Palette
        {
            background = pal.ColorField(uiPath, "background"),
            panel = pal.ColorField(uiPath, "panel"),
            primary = pal.ColorField(uiPath, "primary"),
            primaryText = pal.ColorField(uiPath, "primaryText"),
            secondary = pal.ColorField(uiPath, "secondary"),
            secondaryText = pal.ColorField(uiPath, "secondaryText"),
            text = pal.ColorField(uiPath, "text"),
            mutedText = pal.ColorField(uiPath, "mutedText"),
            accent = pal.ColorField(uiPath, "accent"),
            danger = pal.ColorField(uiPath, "danger"),
            coin = pal.ColorField(uiPath, "coin"),
        };
        var press = ui.RootElement.Field(uiPath, "press");
        var ease = press.Field(uiPath, "ease").GetString();
        var feedback = new PressFeedback(
            press.Field(uiPath, "duration").GetSingle(),
            Enum.TryParse<Ease>(ease, out var e) ? e : throw new ContentException($"{uiPath}: field \"ease\" must be one of {string.Join(", ", Enum.GetNames<Ease>())}"));
        return new GameContent { Directory = directory, Palette = palette, Press = feedback };
    }
}
