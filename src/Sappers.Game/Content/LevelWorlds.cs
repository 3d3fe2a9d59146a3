using Sappers.Engine;

/// <summary>
/// The names of the looks a world is drawn with: its ground, the walls of its earth, its sky, its haze and its props.
/// What each name stands for is defined with the art; the worlds only choose among them.
/// </summary>
sealed record WorldLookKeys(string ground, string wall, string sky, string haze, string props)
{
    public const string Default = "default";
    public static readonly WorldLookKeys Plain = new(Default, Default, Default, Default, Default);

    /// <summary>The names, each one checked against the looks <paramref name="art"/> defines.</summary>
    public static WorldLookKeys Read(ContentNode n, GameArt art) =>
        new(art.LookName("ground", n["ground"]), art.LookName("wall", n["wall"]), art.LookName("sky", n["sky"]), art.LookName("haze", n["haze"]),
            art.LookName("props", n["props"]));
}

/// <summary>
/// A world of levels: its name, the stretch of the play order it holds (levels <see cref="firstLevel"/> to
/// <see cref="firstLevel"/> + <see cref="levelCount"/> − 1, counted from 0), the looks it is drawn with and the music
/// loop that plays in its levels.
/// </summary>
sealed record LevelWorld(string name, int firstLevel, int levelCount, WorldLookKeys look, string music)
{
    public bool Holds(int levelIndex) => levelIndex >= firstLevel && levelIndex < firstLevel + levelCount;
}

/// <summary>
/// The worlds the play order is split into, read from content/levels/worlds.json: each world starts at a level file of
/// the order and runs to the next world's first level (the last one to the end of the order). Without the file every
/// level belongs to one world.
/// </summary>
sealed class LevelWorlds
{
    public const int Version = 1;
    public const string FileName = "worlds.json";
    public const int MaxWorlds = 100;
    /// <summary>The one world of a play order without a worlds file.</summary>
    public const string SingleWorldName = "Sappers";

    public IReadOnlyList<LevelWorld> Worlds { get; }

    LevelWorlds(LevelWorld[] worlds) => Worlds = worlds;

    /// <summary>
    /// The worlds of the play order <paramref name="orderNames"/> (level file names as the order lists them) in
    /// <paramref name="levelsDirectory"/>, of <paramref name="levelCount"/> levels in all: a level being made that the
    /// order does not list yet is played after its last level, in the last world. A world's music names one of
    /// <paramref name="sounds"/>' loops; a world that names none plays the menu's.
    /// </summary>
    public static LevelWorlds Read(string levelsDirectory, IReadOnlyList<string> orderNames, int levelCount, GameArt art, SoundContent sounds)
    {
        var path = Path.Combine(levelsDirectory, FileName);
        if (!File.Exists(path)) return new LevelWorlds([new LevelWorld(SingleWorldName, 0, levelCount, WorldLookKeys.Plain, SoundContent.MenuMusic)]);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        var list = ContentNode.Root(path, doc)["worlds"];
        var starts = new List<(string name, int first, WorldLookKeys look, string music)>();
        foreach (var w in list.Items(1, MaxWorlds))
        {
            var first = w["first"];
            int at = IndexOf(orderNames, first.Text());
            if (at < 0) throw first.Error($"names a level the play order ({LevelFile.OrderFileName}) does not list (\"{first.Text()}\")");
            if (starts.Count == 0 && at != 0) throw first.Error($"must name the play order's first level (\"{orderNames[0]}\"): every level belongs to a world");
            if (starts.Count > 0 && at <= starts[^1].first) throw first.Error("must come later in the play order than the world before it");
            var music = SoundContent.MenuMusic;
            if (w.Has("music"))
            {
                w["music"].OneOf(sounds.music, "music", SoundContent.FileName);
                music = w["music"].Text();
            }
            starts.Add((w["name"].Text(), at, WorldLookKeys.Read(w["look"], art), music));
        }
        return new LevelWorlds(starts.Select((s, i) =>
            new LevelWorld(s.name, s.first, (i + 1 < starts.Count ? starts[i + 1].first : levelCount) - s.first, s.look, s.music)).ToArray());
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The world that holds a level of the play order (counted from 0; past the end the order starts again).</summary>
    public LevelWorld Of(int levelIndex)
    {
        int total = Worlds[^1].firstLevel + Worlds[^1].levelCount;
        int index = total == 0 ? 0 : levelIndex % total;
        foreach (var w in Worlds)
            if (w.Holds(index)) return w;
        return Worlds[^1];
    }
}
