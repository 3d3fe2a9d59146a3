/*
 * Damages or rearranges a scratch copy of the real content, loads it, and checks how the loader
 * answers. Each test makes its own ContentCopy, so a change made for one case cannot reach
 * another, and the change must be on disk before the load is called. Refusals are checked by
 * matching the ContentException message against the path of the changed file followed by the
 * expected reason. Two tests expect the load to succeed, with a byte order mark and with a link
 * inside the folder, so that stricter checks do not turn away usable content.
 */
using System.Text;
using System.Text.Json.Nodes;
using Sappers.Engine;

namespace Sappers.Tests.Content;

/// <summary>Values that used to hang, crash or break play later are refused at start-up, naming the file and the field.</summary>
public sealed class ContentLimitsTests
{
    /// <summary>
    /// Paths relative to the content folder. They are constants because InlineData accepts only
    /// compile-time values.
    /// </summary>
    const string Level = "levels/02.level.json", Tuning = "tuning.json", Terrain = "levels/01.terrain.json", Ads = "ads.json";

    /// <summary>
    /// A row holds the file, the slash-separated way to the field, the new value as JSON text, and
    /// how the message goes on after the path. Being JSON text, "1" would be a number while "\"1\""
    /// is a string, so the version row tests a wrong type, not a wrong number.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        { Level, "soldiers/0/0", "2147483648", "field \"soldiers[0][0]\" must lie between -1000 and 1000 (is 2.1474836E+09)" },
        { Level, "soldiers/0/1", "1e20", "field \"soldiers[0][1]\" must lie between -1000 and 1000" },
        { Level, "gates/0/amount", "1000000", "field \"gates[0].amount\" must be at most 100" },
        { Tuning, "enemy/detectionRadius", "100000", "field \"enemy.detectionRadius\" must be at most 20" },
        { Tuning, "camera/height", "1e20", "field \"camera.height\" must lie between -1000 and 1000" },
        { Terrain, "terrainSettings/gridScale", "1e20", "field \"terrainSettings.gridScale\": must be above 0 and at most 10" },
        { Ads, "testNetworks/bannerHeight", "2147483648", "field \"testNetworks.bannerHeight\" must be at most 960" },
        { Ads, "interstitialFrequency", "-1", "field \"interstitialFrequency\" must be at least 1" },
        { Ads, "version", "\"1\"", "field \"version\" must be 1" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_its_range_is_refused_naming_file_and_field(string file, string field, string value, string message)
    {
        using var content = new ContentCopy();
        var path = content.Set(file, field, JsonNode.Parse(value)!);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.directory));
        // Only the start is compared, so a row may leave out the end of the message, as the 1e20
        // rows do with the "(is ...)" part.
        Assert.StartsWith($"{path}: {message}", e.Message);
    }

    /// <summary>Lists and texts far past any level's need: refused by length, or by the file's size before it is parsed.</summary>
    public static TheoryData<string, string, int, string> Oversized => new()
    {
        { Level, "soldiers", 10_000, "field \"soldiers\" must list at most 1000 entries (lists 10000)" },
        { Level, "gates", 5_000, "field \"gates\" must list at most 100 entries (lists 5000)" },
        { "levels/levels.json", "order", 1_000_000, "is larger than 1,048,576 bytes" },
        { "shop.json", "items", 100_000, "is larger than 1,048,576 bytes" },
        { "shop.json", "items", 17, "field \"items\" must list at most 16 entries (lists 17)" },
        { Level, "name", 3_000_000, "is larger than 1,048,576 bytes" },
        { Level, "name", 300, "field \"name\" must be a text of at most 256 characters" },
    };

    /// <summary>
    /// The length decides which limit answers: a name of 300 characters keeps the file small and
    /// meets the 256-character rule, while one of 3,000,000 alone exceeds 1,048,576 bytes and is
    /// stopped by file size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_oversized_list_or_text_is_refused(string file, string field, int length, string message)
    {
        using var content = new ContentCopy();
        var full = Path.Combine(content.directory, file);
        // The field's present value picks the shape of the oversized one. A list is filled with
        // copies of its first entry, so it must not be empty, and the entries stay as valid as
        // that one: 17 shop items break only the limit of 16. Each copy is a deep clone because a
        // JsonNode can have only one parent. The field is looked up directly here, so it must be a
        // top-level name.
        var current = JsonNode.Parse(File.ReadAllText(full))![field]!;
        JsonNode value = current is JsonArray list
            ? new JsonArray(Enumerable.Range(0, length).Select(_ => list[0]!.DeepClone()).ToArray())
            : new string('a', length);
        var path = content.Set(file, field, value);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.directory));
        Assert.StartsWith($"{path}: {message}", e.Message);
    }

    [Theory]
    [InlineData(Level)]
    [InlineData(Tuning)]
    [InlineData(Terrain)]
    [InlineData("ui.json")]
    public void A_text_that_is_not_utf8_is_refused_naming_the_byte(string file)
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, file);
        var bytes = File.ReadAllBytes(path);
        // The offset just after the first quote, counted from zero: in a file starting {"a" the
        // quote is byte 1 and this is 2. It serves both as the insertion point and as the position
        // expected in the message.
        int inString = Array.IndexOf(bytes, (byte)'"') + 1;
        // 0xC3 opens a two-byte sequence and 0x28 cannot continue it, so the error is reported at
        // the 0xC3.
        File.WriteAllBytes(path, [.. bytes[..inString], 0xC3, 0x28, .. bytes[inString..]]);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.directory));
        Assert.Equal($"{path}: byte {inString} is not UTF-8 text", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped()
    {
        using var content = new ContentCopy();
        foreach (var file in new[] { Level, Tuning, "ui.json" })
        {
            var path = Path.Combine(content.directory, file);
            File.WriteAllBytes(path, [.. Encoding.UTF8.Preamble, .. File.ReadAllBytes(path)]);
        }
        Assert.NotNull(GameContent.Load(content.directory));
    }
}

/// <summary>A content file names only files of its own folder; what it names elsewhere is refused, naming file and field.</summary>
public sealed class ContentPathTests
{
    /// <summary>The fields that name a file, and a copy of a file each could name that lies outside the content.</summary>
    static readonly (string file, string field, string good)[] Fields =
    [
        ("levels/02.level.json", "terrain", "levels/02.terrain.json"),
        ("levels/levels.json", "order/1", "levels/02.level.json"),
        ("ui.json", "onboarding/solution", "levels/01.solution.json"),
    ];

    /// <summary>Ways out: an absolute path, "..", a system file or device, and a link in the folder that leads out.</summary>
    static readonly string[] WaysOut = ["absolute", "up", "/etc/passwd", "/dev/zero", "/proc/self/status", "link"];

    /// <summary>
    /// Crosses the three fields with the six ways out, giving 18 cases.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string, string>();
        foreach (var (file, field, good) in Fields) foreach (var way in WaysOut) cases.Add(file, field, good, way);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_named_outside_its_own_folder_is_refused_naming_file_and_field(string file, string field, string good, string way)
    {
        using var content = new ContentCopy();
        using var elsewhere = new TemporaryFolder();
        // A good copy outside: a level that read it would start as if nothing were wrong.
        var outside = Path.Combine(elsewhere.path, Path.GetFileName(good));
        File.Copy(Path.Combine(content.directory, good), outside);
        // The folder of the naming file, not the content root, is the boundary: for a level it is
        // "levels", for ui.json the content folder itself.
        var folder = Path.GetDirectoryName(Path.Combine(content.directory, file))!;
        var named = way switch
        {
            "absolute" => outside,
            "up" => Path.GetRelativePath(folder, outside),
            "link" => "linked.json",
            _ => way,
        };
        // The name "linked.json" looks local, so only following the link shows that it leads out.
        if (way == "link") File.CreateSymbolicLink(Path.Combine(folder, named), outside);
        var path = content.Set(file, field, named);

        var e = Assert.Throws<ContentException>(() => GameContent.Load(content.directory));

        // Turns the slash form into the message's form: "order/1" becomes "order[1]" and
        // "onboarding/solution" becomes "onboarding.solution". An index is recognised only as the
        // second part.
        var fieldName = field.Contains('/') && int.TryParse(field.Split('/')[1], out var i) ? $"{field.Split('/')[0]}[{i}]" : field.Replace('/', '.');
        Assert.StartsWith($"{path}: field \"{fieldName}\" must name a file inside its own folder ({folder})", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_is_refused_without_quoting_what_it_holds()
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, "levels/02.level.json");
        File.WriteAllText(path, "root:x:0:0:root:/root:/bin/bash\n");
        var e = Assert.Throws<ContentException>(() => LevelFile.Read(path));
        // The whole message is compared, so any quoted file text would fail the test.
        Assert.Equal($"{path}: not valid JSON (line 1, byte 1)", e.Message);
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_is_followed()
    {
        using var content = new ContentCopy();
        var levels = Path.Combine(content.directory, WorldContent.LevelsFolderName);
        Directory.CreateDirectory(Path.Combine(levels, "assets"));
        // Moved, not copied, so the terrain is no longer found under its old name.
        File.Move(Path.Combine(levels, "02.terrain.json"), Path.Combine(levels, "assets", "02.terrain.json"));
        // The target is relative and resolves from the link's own folder, so "shared" leads to
        // levels/assets.
        File.CreateSymbolicLink(Path.Combine(levels, "shared"), "assets");
        content.Set("levels/02.level.json", "terrain", "shared/02.terrain.json");
        Assert.NotNull(GameContent.Load(content.directory));
    }
}
