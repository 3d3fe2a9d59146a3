/*
 * Checks the shipped sound recipes clip by clip, then that damaged ones are refused. The clips
 * come from one static GameSounds shared by the tests, and each clip's recipe is looked up by name
 * to supply the expected peak and whether it loops. The refusal cases edit the recipe JSON in a
 * ContentCopy and load it from there, so the shipped content stays as it is.
 */
using System.Text.Json.Nodes;
using Sappers.Engine;

namespace Sappers.Tests.Feedback;

/// <summary>
/// The synthesiser's recipes: each sound is made at the length it announces and at its level in the mix, a loop has no
/// seam, the same recipe makes the same samples, and a broken recipe is refused naming its field.
/// </summary>
public class SoundContentTests
{
    static readonly GameSounds Shipped = new(SoundContent.Load(TestWorld.ContentDirectory));

    public static TheoryData<string> ClipNames => new(Shipped.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_sound_is_made_as_long_as_announced_peaking_at_its_mix_level_and_a_loop_without_a_seam(string name)
    {
        var clip = Shipped.All.Single(c => c.Name == name);
        var samples = clip.Samples;
        Assert.Equal(clip.FrameCount, samples.Length);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // A cue key can hold several recipes, hence the flattening. A name that is no cue must be
        // music, and one found in neither makes the second lookup throw.
        var cue = Shipped.content.cues.Values.SelectMany(v => v).SingleOrDefault(r => r.name == name);
        var recipe = cue ?? Shipped.content.music.Values.Single(r => r.name == name);
        Assert.Equal(recipe.peak, samples.Max(MathF.Abs), 4);
        // Its loudest sound no more than 60 dB under its peak is not a silent clip.
        Assert.True(Rms(samples) > recipe.peak / 1000, $"{name} is all but silent");
        if (!recipe.loop)
        {
            // A sound played once must have died away to under 1% of its peak: at a peak of 0.5
            // the last sample must lie below 0.005.
            Assert.True(MathF.Abs(samples[^1]) < recipe.peak * 0.01f, $"{name} ends on a click");
            return;
        }
        // Wrapped round, the last sample leads into the first no more steeply than the sound moves anywhere.
        float seam = MathF.Abs(samples[0] - samples[^1]);
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // Comparing with the 99.9th percentile, not the maximum, keeps a few extreme steps from
        // excusing a jump: of 9,999 sorted steps, index 9,989 is used and the nine above it are
        // ignored.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name} jumps {seam} at its seam");
    }

    /// <summary>
    /// Root mean square. The caller's limit of a thousandth of the peak is its 60 dB, as 20 ×
    /// log10(1000) = 60.
    /// </summary>
    static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Fact]
    public void The_same_recipe_makes_the_same_samples_and_only_when_first_asked()
    {
        // A fresh instance is needed because another test may already have made the shared one's
        // samples. IsMade must be checked before Samples is read, as reading makes them.
        var again = new GameSounds(SoundContent.Load(TestWorld.ContentDirectory));
        Assert.False(again.dig.IsMade);
        Assert.Equal(Shipped.dig.FrameCount, again.dig.FrameCount);
        Assert.Equal(Shipped.dig.Samples, again.dig.Samples);
        Assert.True(again.dig.IsMade);
        // The sword's variants are its recipe transposed: the same length, different samples.
        Assert.Equal(3, Shipped.swords.Length);
        Assert.NotEqual(Shipped.swords[0].Samples, Shipped.swords[1].Samples);
    }

    /// <summary>
    /// Each row is a label for the failure message, an edit to the parsed JSON and a fragment the
    /// refusal must contain. The copied cue needs DeepClone because a JsonNode can have only one
    /// parent. For the long loop, tempo 30 with one step per beat makes a step last 2 s, so 128 s
    /// means 64 steps.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Breakages => new()
    {
        { "a cue the game does not play", d => d["cues"]!["boom"] = d["cues"]!["tap"]!.DeepClone(), "field \"cues.boom\" is no cue of the game's" },
        { "a cue missing", d => d["cues"]!.AsObject().Remove("win"), "missing field \"cues.win\"" },
        { "the dig loop played once", d => d["cues"]!["dig"]!.AsObject().Remove("loop"), "field \"cues.dig\" must loop" },
        { "a cue looping", d => d["cues"]!["tap"]!["loop"] = true, "field \"cues.tap\" must not loop" },
        { "an unknown instrument", d => d["cues"]!["tap"]!["tracks"]![0]!["instrument"] = "kazoo", "names the unknown instrument \"kazoo\"" },
        { "no note", d => d["cues"]!["tap"]!["tracks"]![0]!["notes"] = "H4", "has \"H4\" at step 1, which is no note" },
        { "a hold with nothing to hold", d => d["cues"]!["tap"]!["tracks"]![0]!["notes"] = ". - E6", "holds (\"-\") at step 2 with no note sounding before it" },
        { "a track that does not fill its loop", d => d["cues"]!["dig"]!["tracks"]![1]!["notes"] = "x . . . .", "has 5 steps, which do not fill the loop's 24 by repeating" },
        { "a mix level for nothing", d => d["mix"]!["peaks"]!["bang"] = -10, "field \"mix.peaks.bang\" is no sound of the game's" },
        { "a mix level above full scale", d => d["mix"]!["peaks"]!["tap"] = 3, "field \"mix.peaks.tap\" must lie between -60 and 0" },
        { "no menu music", d => d["music"]!.AsObject().Remove("menu"), "field \"music\" must hold the menu's loop, \"menu\"" },
        { "a loop too long", d => (d["music"]!["menu"]!["tempo"], d["music"]!["menu"]!["stepsPerBeat"]) = (30, 1), "field \"music.menu\" lasts 128 s; at most 120 s" },
        { "an unknown wave", d => d["instruments"]!["pop"]!["wave"] = "Sawtooth", "field \"instruments.pop.wave\" must be one of" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_recipe_is_refused_naming_its_field(string what, Action<JsonObject> breakIt, string expected)
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, SoundContent.FileName);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        breakIt(doc);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentException>(() => SoundContent.Load(content.directory));
        // Requiring both the path and the fragment keeps a refusal for some other fault from
        // passing.
        Assert.True(e.Message.StartsWith(path + ": ") && e.Message.Contains(expected), $"{what}: {e.Message}");
    }
}
