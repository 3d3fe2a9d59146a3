using System.Globalization;
using Sappers.Engine;

/// <summary>
/// content/sounds.json: the recipes of every sound the game makes (its instruments, the cues and the music loops, as
/// notes), the mix that sets each one's level, and how the dig loop and the music follow the play. The recipes are
/// checked at start-up; the samples are made only when a sound device first needs them.
/// </summary>
sealed class SoundContent
{
    public const string FileName = "sounds.json";
    public const int Version = 1;
    /// <summary>The music played on the menu (and by a world that names none of its own).</summary>
    public const string MenuMusic = "menu";
    /// <summary>The cues the game plays, by name; docs/sound.md says what plays each.</summary>
    public static readonly string[] CueNames = ["tap", "dig", "gateGain", "gateLoss", "win", "lose", "pop", "sword", "chime"];
    /// <summary>The one cue held looping (while the finger digs); every other cue plays once.</summary>
    public const string LoopingCue = "dig";
    /// <summary>The mix's entry that sets every music loop's level.</summary>
    public const string MusicMix = "music";

    const int MaxNamed = 64, MaxNotes = 4096, MaxVariants = 8;
    const float MaxCueSeconds = 10, MaxMusicSeconds = 120;

    public required int sampleRate;
    public required IReadOnlyDictionary<string, SoundRecipe[]> cues;
    public required IReadOnlyDictionary<string, SoundRecipe> music;
    /// <summary>How far the music is lowered (a factor) while the win or the loss cue sounds.</summary>
    public required float musicDuck;
    public required float digRiseSeconds, digFallSeconds, musicFadeSeconds;

    public static SoundContent Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        using var doc = ContentFile.ReadJson(path, ContentLimits.JsonBytes, format: null, Version);
        return Read(ContentNode.Root(path, doc));
    }

    static SoundContent Read(ContentNode root)
    {
        int rate = root["sampleRate"].Int(8000, 96000);
        var instruments = root["instruments"].Entries("instrument names to instruments", MaxNamed).ToDictionary(e => e.name, e => ReadInstrument(e.value), StringComparer.Ordinal);
        var peaks = root["mix"]["peaks"];
        var known = CueNames.Append(MusicMix).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, value) in peaks.Entries("sound names to peak levels in dB", MaxNamed))
            if (!known.Contains(name)) throw value.Error($"is no sound of the game's (they are {string.Join(", ", known.Select(k => "\"" + k + "\""))})");
        float Peak(string name) => DecibelsToGain(peaks[name].Between(-60, 0));

        var cueNodes = root["cues"];
        foreach (var (name, value) in cueNodes.Entries("cue names to recipes", MaxNamed))
            if (!CueNames.Contains(name)) throw value.Error($"is no cue of the game's (they are {string.Join(", ", CueNames.Select(k => "\"" + k + "\""))})");
        var cues = CueNames.ToDictionary(name => name, name =>
        {
            var n = cueNodes[name];
            bool loop = n.Has("loop") && n["loop"].Bool();
            if (loop != (name == LoopingCue))
                throw n.Error(name == LoopingCue ? "must loop (\"loop\": true): the game holds it while the finger digs" : "must not loop: the game plays it once");
            float step = n["step"].Positive(1);
            float? seconds = loop ? null : n["seconds"].Positive(MaxCueSeconds);
            var variants = n.Has("variants") ? n["variants"].Items(1, MaxVariants).Select(v => v.Between(-24, 24)).ToArray() : [0f];
            return variants.Select((shift, i) => ReadPiece(n, name + (variants.Length > 1 ? (i + 1).ToString(CultureInfo.InvariantCulture) : ""), step, seconds, shift,
                Peak(name), instruments, MaxCueSeconds)).ToArray();
        }, StringComparer.Ordinal);

        float musicPeak = Peak(MusicMix);
        var music = root["music"].Entries("music names to loops", MaxNamed).ToDictionary(e => e.name, e =>
        {
            var n = e.value;
            float step = 60 / (n["tempo"].Between(30, 300) * n["stepsPerBeat"].Int(1, 8));
            return ReadPiece(n, "music-" + e.name, step, seconds: null, 0, musicPeak, instruments, MaxMusicSeconds);
        }, StringComparer.Ordinal);
        if (!music.ContainsKey(MenuMusic)) throw root["music"].Error($"must hold the menu's loop, \"{MenuMusic}\"");

        var follow = root["follow"];
        return new SoundContent
        {
            sampleRate = rate,
            cues = cues,
            music = music,
            musicDuck = DecibelsToGain(root["mix"]["musicDuck"].Between(-40, 0)),
            digRiseSeconds = follow["digRiseSeconds"].NonNegative(5),
            digFallSeconds = follow["digFallSeconds"].NonNegative(5),
            musicFadeSeconds = follow["musicFadeSeconds"].NonNegative(10),
        };
    }

    public static float DecibelsToGain(float db) => MathF.Pow(10, db / 20);

    static Instrument ReadInstrument(ContentNode n)
    {
        float Optional(string name, Func<ContentNode, float> read) => n.Has(name) ? read(n[name]) : 0;
        var partials = n.Has("partials")
            ? n["partials"].Items(1, 16).Select(p => p.Length == 2 ? (p.At(0).Positive(32), p.At(1).Between(-4, 4)) : throw p.Error("must be a partial [ratio, gain]")).ToArray()
            : [(1f, 1f)];
        float vibratoRate = 0, vibratoDepth = 0;
        if (n.Has("vibrato"))
        {
            var v = n["vibrato"];
            if (v.Length != 2) throw v.Error("must be [rate in Hz, depth in semitones]");
            (vibratoRate, vibratoDepth) = (v.At(0).Positive(50), v.At(1).NonNegative(12));
        }
        return new Instrument(n["wave"].Enum<Instrument.Wave>(), partials, n.Has("pitch") ? n["pitch"].Positive(20000) : 440, Optional("glide", g => g.Between(-48, 48)),
            vibratoRate, vibratoDepth, Optional("attack", a => a.NonNegative(10)), Optional("decay", d => d.NonNegative(10)), Optional("release", r => r.NonNegative(10)),
            Optional("lowpass", f => f.Positive(20000)), Optional("highpass", f => f.Positive(20000)), Optional("jitter", j => j.Between(0, 1)));
    }

    /// <summary>
    /// A cue or a music loop: its tracks of notes on a grid of <paramref name="step"/> seconds. A one-off cue is
    /// <paramref name="seconds"/> long; a loop is as long as its longest track, and every shorter track repeats to fill
    /// it, so its length must divide the loop's.
    /// </summary>
    static SoundRecipe ReadPiece(ContentNode n, string name, float step, float? seconds, float shift, float peak, Dictionary<string, Instrument> instruments, float maxSeconds)
    {
        var trackNodes = n["tracks"].Items(1, 16).ToArray();
        var parsed = trackNodes.Select(t => (node: t, instrument: t["instrument"].OneOf(instruments, "instrument", "\"instruments\""),
            gain: t.Has("gain") ? t["gain"].Between(0, 4) : 1f, steps: Steps(t["notes"]))).ToArray();
        int length = parsed.Max(p => p.steps.Count);
        float total = seconds ?? length * step;
        if (total > maxSeconds) throw n.Error($"lasts {total.ToString("0.##", CultureInfo.InvariantCulture)} s; at most {maxSeconds.ToString(CultureInfo.InvariantCulture)} s");
        bool loop = seconds == null;
        var tracks = parsed.Select((p, i) =>
        {
            if (loop && length % p.steps.Count != 0)
                throw p.node["notes"].Error($"has {p.steps.Count} steps, which do not fill the loop's {length} by repeating");
            int repeats = loop ? length / p.steps.Count : 1;
            var notes = new List<SynthNote>();
            for (int r = 0; r < repeats; r++)
                foreach (var (at, steps, pitches) in p.steps.Notes)
                    foreach (var pitch in pitches)
                        notes.Add(new SynthNote((r * p.steps.Count + at) * step, steps * step, (pitch ?? p.instrument.pitch) * MathF.Pow(2, shift / 12), p.gain));
            return new SynthTrack(p.instrument, notes.ToArray(), Seed(name, i));
        }).ToArray();
        return new SoundRecipe(name, total, loop, tracks, peak);
    }

    /// <summary>A track's notes as the file writes them: steps separated by spaces.</summary>
    sealed class StepList(int count, List<(int at, int steps, float?[] pitches)> notes)
    {
        public int Count => count;
        public List<(int at, int steps, float?[] pitches)> Notes => notes;
    }

    /// <summary>
    /// One step each: a note ("C4", "F#5", "Bb2"), a chord ("C4+E4+G4"), "x" for the instrument's own pitch, "-" to
    /// hold the note before one more step, "." for a rest. Long tracks are a list of such lines, read as one.
    /// </summary>
    static StepList Steps(ContentNode n)
    {
        var lines = n.Element.ValueKind == System.Text.Json.JsonValueKind.Array ? n.Items(1, 256).Select(l => l.Text()).ToArray() : [n.Text()];
        var tokens = lines.SelectMany(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        if (tokens.Length == 0) throw n.Error("must hold at least one step");
        if (tokens.Length > MaxNotes) throw n.Error($"must hold at most {MaxNotes} steps");
        var notes = new List<(int at, int steps, float?[] pitches)>();
        for (int i = 0; i < tokens.Length; i++)
        {
            var token = tokens[i];
            if (token == ".") continue;
            if (token == "-")
            {
                if (notes.Count == 0 || notes[^1].at + notes[^1].steps != i) throw n.Error($"holds (\"-\") at step {i + 1} with no note sounding before it");
                notes[^1] = notes[^1] with { steps = notes[^1].steps + 1 };
                continue;
            }
            var pitches = token.Split('+').Select(p => p == "x" ? (float?)null : NoteFrequency(p) ?? throw n.Error($"has \"{token}\" at step {i + 1}, which is no note (C4, F#5, Bb2, x, - or .)")).ToArray();
            notes.Add((i, 1, pitches));
        }
        return new StepList(tokens.Length, notes);
    }

    static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>"A4" is 440 Hz; null when the text is no note.</summary>
    static float? NoteFrequency(string note)
    {
        if (note.Length < 2 || note[0] < 'A' || note[0] > 'G') return null;
        int semitone = Semitones[note[0] - 'A'], i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9) return null;
        int midi = 12 * (octave + 1) + semitone;
        return 440 * MathF.Pow(2, (midi - 69) / 12f);
    }

    /// <summary>Each track's noise and variation from its sound's name: the same recipe always makes the same samples.</summary>
    static ulong Seed(string name, int track)
    {
        ulong h = 14695981039346656037;
        foreach (char c in name) h = (h ^ c) * 1099511628211;
        return h ^ (ulong)(track + 1) * 0x9E3779B97F4A7C15;
    }
}

/// <summary>The game's sounds as clips, from <see cref="SoundContent"/>: the cues by name, the music loops, and what follows the play.</summary>
sealed class GameSounds
{
    public readonly SoundContent content;
    public readonly AudioClip pop, chime, tap, dig, gateGain, gateLoss, win, lose;
    public readonly AudioClip[] swords;
    public readonly IReadOnlyDictionary<string, AudioClip> music;

    public GameSounds(SoundContent content)
    {
        this.content = content;
        var cues = content.cues.ToDictionary(c => c.Key, c => c.Value.Select(r => SoundSynth.Clip(r, content.sampleRate)).ToArray(), StringComparer.Ordinal);
        (pop, chime, tap, dig) = (cues["pop"][0], cues["chime"][0], cues["tap"][0], cues["dig"][0]);
        (gateGain, gateLoss, win, lose) = (cues["gateGain"][0], cues["gateLoss"][0], cues["win"][0], cues["lose"][0]);
        swords = cues["sword"];
        music = content.music.ToDictionary(m => m.Key, m => SoundSynth.Clip(m.Value, content.sampleRate), StringComparer.Ordinal);
        All = cues.Values.SelectMany(c => c).Concat(music.Values).ToArray();
    }

    public AudioClip MenuMusic => music[SoundContent.MenuMusic];
    /// <summary>Every clip, cues first, then the music.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>
    /// Makes every sound on a thread of its own, so that a game with a sound device does not wait for a loop the first
    /// time it plays; a sound asked for before its turn is made at once, and only once.
    /// </summary>
    public void MakeInBackground()
    {
        var thread = new Thread(() => { foreach (var clip in All) _ = clip.Samples; }) { IsBackground = true, Name = "Sound synthesis", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }
}
