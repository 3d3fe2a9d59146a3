using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Sappers.Engine;
using Xunit.Abstractions;

namespace Sappers.Tests.Content;

/// <summary>
/// Mutated copies of every kind of file the game reads go through its real loaders: each must be accepted or refused
/// with the loader's own error, in time, and never end in any other exception. The run is seeded and bounded; set
/// SAPPERS_FUZZ_CASES (cases per format) and SAPPERS_FUZZ_SEED for a longer run. A failing case is handed to CsCheck,
/// which looks for the smallest mutation that still fails and prints its seed. In the place of each file, a named
/// pipe, a device, a folder and a link to a pipe are answered as well.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    static readonly int CasesPerFormat = int.TryParse(Environment.GetEnvironmentVariable("SAPPERS_FUZZ_CASES"), out var n) ? n : 300;
    static readonly ulong Seed = ulong.TryParse(Environment.GetEnvironmentVariable("SAPPERS_FUZZ_SEED"), out var s) ? s : 20261223;
    /// <summary>Far above what any case takes: a case past it hangs.</summary>
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    /// <summary>One format: the file in a copy of the content that is mutated, and its loader, which answers whether it refused the file.</summary>
    sealed record Format(string file, Func<ContentCopy, string, bool> load);

    static bool Refused(Action load)
    {
        try { load(); return false; }
        catch (ContentException) { return true; }
    }

    /// <summary>The figures and styles the other files name, from the real content.</summary>
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    static readonly Dictionary<string, Format> Formats = new()
    {
        ["level"] = new("levels/02.level.json", (_, path) => Refused(() => LevelFile.Read(path))),
        ["play order"] = new("levels/levels.json", (_, path) => Refused(() => LevelFile.ReadOrder(Path.GetDirectoryName(path)!))),
        ["worlds"] = new("levels/" + LevelWorlds.FileName, (_, path) =>
        {
            var folder = Path.GetDirectoryName(path)!;
            return Refused(() => LevelWorlds.Read(folder, LevelFile.ReadOrderNames(folder), 20, GameArt.Load(TestWorld.ContentDirectory), SoundContent.Load(TestWorld.ContentDirectory)));
        }),
        ["terrain asset"] = new("levels/01.terrain.json", (_, path) => Refused(() => TerrainAssetFile.Read(path))),
        ["tuning"] = new("tuning.json", (_, path) => Refused(() => Tuning.Load(path, Art))),
        ["ui"] = new("ui.json", (c, _) => Refused(() => UiContent.Read(c.directory, Art))),
        ["art"] = new(GameArt.FileName, (c, _) => Refused(() => GameArt.Load(c.directory))),
        ["shop"] = new("shop.json", (c, _) => Refused(() => ShopContent.Read(c.directory, Art))),
        ["ads"] = new("ads.json", (c, _) => Refused(() => AdsContent.Load(c.directory))),
        ["sounds"] = new(SoundContent.FileName, (c, _) => Refused(() => SoundContent.Load(c.directory))),
        ["input log"] = new("levels/01.solution.json", (_, path) => Refused(() => InputLog.Read(path))),
        ["stroke file"] = new("levels/02.shape.json", (_, path) => Refused(() => LevelShape.Read(path))),
        ["editor"] = new(EditorTuning.FileName, (c, _) => Refused(() => EditorTuning.Load(c.directory))),
        ["solver"] = new(SolverTuning.FileName, (c, _) => Refused(() => SolverTuning.Load(c.directory))),
        ["solver's route"] = new("levels/01.route.json", (_, path) => Refused(() => Route.Read(path))),
        ["level bands"] = new("levels/" + LevelBands.FileName, (_, path) => Refused(() => LevelBands.Read(Path.GetDirectoryName(path)!))),
        // The editor never refuses a level: it opens it with its problems listed, and only what the game would refuse blocks saving.
        ["level in the editor"] = new("levels/02.level.json", (_, path) => InTheEditor(path)),
        ["stroke file in the editor"] = new("levels/02.shape.json", (_, path) => InTheEditor(LevelShape.LevelPathFor(path))),
        // The store never refuses: a file it cannot use is moved aside and the game starts fresh.
        ["saved progress"] = new("progress/" + FileStore.FileName, (_, path) =>
        {
            var folder = Path.GetDirectoryName(path)!;
            using (new FileStore(folder)) { }
            var aside = Directory.GetFiles(folder, FileStore.FileName + ".corrupt-*");
            foreach (var f in aside) File.Delete(f);
            return aside.Length > 0;
        }),
    };

    static readonly Tuning GameTuning = Tuning.Load(Path.Combine(TestWorld.ContentDirectory, WorldContent.TuningFileName), Art);
    static readonly EditorTuning Editor = EditorTuning.Load(TestWorld.ContentDirectory);

    /// <summary>True when the editor's problem list for the level holds one that blocks saving.</summary>
    static bool InTheEditor(string levelPath)
    {
        var (session, problem) = EditorSession.Open(levelPath, null, GameTuning, Editor);
        return session == null ? throw new InvalidOperationException(problem) : session.Problems.Any(p => p.blocksSaving);
    }

    public static TheoryData<string> FormatNames => new(Formats.Keys);

    [LongTheory]
    [MemberData(nameof(FormatNames))]
    public void Every_mutated_file_is_accepted_or_refused_by_its_loader(string name)
    {
        var format = Formats[name];
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, format.file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path)) File.WriteAllText(path, """{"COINS": 120, "LEVEL": 3, "SOUNDS": 1, "ITEMUNLOCKED0": 1, "ITEMUNLOCKED4": 1}""");
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture();
        var started = DateTime.UtcNow;
        int refused = 0;
        var pcg = new PCG(1, Seed);
        for (int i = 0; i < CasesPerFormat; i++)
        {
            var caseSeed = pcg.ToString(pcg.State);
            var mutation = Mutation.Any.Generate(pcg, null, out _);
            try
            {
                if (Run(format, content, path, original, mutation)) refused++;
            }
            catch (Exception e)
            {
                output.WriteLine($"{name}: case {i} ({mutation}) failed: {e.GetType().Name}: {e.Message}");
                Mutation.Any.Sample(m => { Run(format, content, path, original, m); }, seed: caseSeed, iter: 200, threads: 1, print: m => m.ToString());
                throw;
            }
        }
        output.WriteLine($"{name}: {CasesPerFormat} tried, {CasesPerFormat - refused} accepted, {refused} refused, in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
    }

    public static TheoryData<string, string> FormatsAndNotFiles() => NotAFile.For(Formats.Keys);

    /// <summary>A named pipe with no writer, a device, a folder or a link to a pipe in place of the file: answered at once, never waited on.</summary>
    [Theory]
    [MemberData(nameof(FormatsAndNotFiles))]
    public void What_is_not_a_file_in_the_place_of_one_is_answered_by_its_loader_at_once(string name, string what)
    {
        var format = Formats[name];
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, format.file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        NotAFile.Put(path, what);
        NotAFile.Within(() =>
        {
            using var log = new LogCapture();
            return format.load(content, path);
        });
    }

    /// <summary>Writes the mutated file and loads it within the hang limit; true when refused.</summary>
    static bool Run(Format format, ContentCopy content, string path, byte[] original, Mutation mutation)
    {
        File.WriteAllBytes(path, mutation.Apply(original));
        var load = Task.Run(() => format.load(content, path));
        if (!load.Wait(HangLimit)) throw new TimeoutException($"no answer within {HangLimit.TotalSeconds} s");
        return load.Result;
    }

    /// <summary>One change to a valid file: what kind, where (a pick among the places of that kind) and with what.</summary>
    public sealed record Mutation(Mutation.Kind kind, int where, int what)
    {
        public enum Kind { FlipBit, Truncate, DeleteField, WrongType, ExtremeNumber, HugeArray, HugeString, BadUtf8 }

        public static readonly Gen<Mutation> Any =
            Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 1 << 30], Gen.Int[0, 1 << 30], (k, w, v) => new Mutation(k, w, v));

        static readonly JsonNode?[] WrongValues = [null, "x", "1", true, 0, -1, new JsonObject(), new JsonArray()];
        static readonly double[] ExtremeNumbers = [2147483648, -2147483649, 1e20, -1e20, 3e38, -5, 0, 100000, 1e-45, 2147483647, 4096, 1e308];
        static readonly byte[][] BadSequences = [[0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF]];

        public byte[] Apply(byte[] file)
        {
            switch (kind)
            {
                case Kind.FlipBit:
                    var flipped = (byte[])file.Clone();
                    flipped[where % flipped.Length] ^= (byte)(1 << (what % 8));
                    return flipped;
                case Kind.Truncate:
                    return file[..(where % file.Length)];
                case Kind.BadUtf8:
                    // Inside a text where there is one, so that only the decoding is wrong.
                    var quotes = Enumerable.Range(0, file.Length).Where(i => file[i] == '"').ToArray();
                    int at = quotes.Length == 0 ? where % file.Length : quotes[where % quotes.Length] + 1;
                    return [.. file[..at], .. BadSequences[what % BadSequences.Length], .. file[at..]];
            }
            // Authored files may carry comments, as their loaders allow.
            var root = JsonNode.Parse(file, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var nodes = Walk(root).ToList();
            string? hugeArray = null;
            switch (kind)
            {
                case Kind.DeleteField:
                    var fields = nodes.Where(x => x.Parent is JsonObject).ToList();
                    if (fields.Count > 0) { var f = fields[where % fields.Count]; f.Parent!.AsObject().Remove(f.GetPropertyName()); }
                    break;
                case Kind.WrongType:
                    Replace(nodes[where % nodes.Count], WrongValues[what % WrongValues.Length]?.DeepClone());
                    break;
                case Kind.ExtremeNumber:
                    var numbers = nodes.Where(x => x is JsonValue v && v.TryGetValue<double>(out _)).ToList();
                    if (numbers.Count > 0) Replace(numbers[where % numbers.Count], JsonValue.Create(ExtremeNumbers[what % ExtremeNumbers.Length]));
                    break;
                case Kind.HugeArray:
                    var arrays = nodes.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                    if (arrays.Count > 0)
                    {
                        var array = arrays[where % arrays.Count];
                        var first = array[0];
                        string element = first?.ToJsonString() ?? "null";
                        // Past every list limit, and past the file's size limit at most a little: the copy is made in memory.
                        int count = Math.Min(1_001 + what % 200_000, Math.Max(2, (32 << 20) / element.Length));
                        // The copies go in as text, the very bytes a tree of that many copies writes, without building them.
                        hugeArray = "[" + string.Join(',', Enumerable.Repeat(element, count)) + "]";
                        if (array.Parent == null) return Encoding.UTF8.GetBytes(hugeArray);
                        Replace(array, JsonValue.Create(HugeArrayStandIn));
                    }
                    break;
                case Kind.HugeString:
                    var texts = nodes.Where(x => x is JsonValue v && v.TryGetValue<string>(out _)).ToList();
                    if (texts.Count > 0) Replace(texts[where % texts.Count], new string('a', 300 + what % 3_000_000));
                    break;
            }
            var text = root.ToJsonString();
            return Encoding.UTF8.GetBytes(hugeArray == null ? text : text.Replace(HugeArrayStandInText, hugeArray));
        }

        /// <summary>Stands where a huge array goes in until the file is written: a text no file holds.</summary>
        const string HugeArrayStandIn = "sappers-fuzz: the huge array goes here";
        static readonly string HugeArrayStandInText = JsonValue.Create(HugeArrayStandIn).ToJsonString();

        static IEnumerable<JsonNode> Walk(JsonNode node)
        {
            yield return node;
            var children = node switch
            {
                JsonObject o => o.Select(p => p.Value),
                JsonArray a => a.AsEnumerable(),
                _ => [],
            };
            foreach (var child in children)
                if (child != null)
                    foreach (var d in Walk(child)) yield return d;
        }

        static void Replace(JsonNode node, JsonNode? value)
        {
            switch (node.Parent)
            {
                case JsonObject o: o[node.GetPropertyName()] = value; break;
                case JsonArray a: a[node.GetElementIndex()] = value; break;
            }
        }
    }
}
