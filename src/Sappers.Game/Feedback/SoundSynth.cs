using Sappers.Engine;

/// <summary>
/// How one note of a sound is made: its wave (or several in tune, as partials), how its pitch bends, how it swells and
/// dies, and how it is filtered.
/// </summary>
sealed record Instrument(Instrument.Wave wave, (float ratio, float gain)[] partials, float pitch, float glide, float vibratoRate, float vibratoDepth,
    float attack, float decay, float release, float lowpass, float highpass, float jitter)
{
    public enum Wave { Sine, Triangle, Square, Saw, Noise }
}

/// <summary>A note of a track: when it starts and how long it is held (seconds), its frequency (Hz) and its loudness.</summary>
readonly record struct SynthNote(float start, float length, float frequency, float gain);

/// <summary>One instrument's notes in a sound, and the seed its noise and its variation come from.</summary>
sealed record SynthTrack(Instrument instrument, SynthNote[] notes, ulong seed);

/// <summary>
/// A sound made from notes: its length in seconds, whether it loops (a note running past the end then sounds on
/// at the beginning, so the loop has no seam), its tracks, and the peak it is brought to (the mix's level).
/// </summary>
sealed record SoundRecipe(string name, float seconds, bool loop, SynthTrack[] tracks, float peak);

/// <summary>
/// The game's synthesiser: turns a <see cref="SoundRecipe"/> into samples. Nothing is downloaded or shipped as audio
/// files; the recipes are content (sounds.json), and each sound is made once, the first time a device needs it.
/// </summary>
static class SoundSynth
{
    /// <summary>A one-off sound's last few milliseconds fade out, so that a tail cut at its end does not click.</summary>
    const float EndFadeSeconds = 0.005f;

    /// <summary>The recipe as a clip whose samples are made when first asked for.</summary>
    public static AudioClip Clip(SoundRecipe recipe, int sampleRate) =>
        new(recipe.name, Frames(recipe, sampleRate), sampleRate, () => Render(recipe, sampleRate));

    public static int Frames(SoundRecipe recipe, int sampleRate) => Math.Max(1, (int)MathF.Round(recipe.seconds * sampleRate));

    public static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        var output = new float[Frames(recipe, sampleRate)];
        foreach (var track in recipe.tracks)
        {
            var rng = new Rng(track.seed);
            foreach (var note in track.notes) AddNote(output, track.instrument, note, rng, recipe.loop, sampleRate);
        }
        if (!recipe.loop)
        {
            int fade = Math.Min(output.Length, (int)(EndFadeSeconds * sampleRate));
            for (int i = 0; i < fade; i++) output[output.Length - 1 - i] *= i / (float)fade;
        }
        Normalise(output, recipe.peak);
        return output;
    }

    /// <summary>Scales the sound so that its loudest sample is <paramref name="peak"/>: the mix sets every sound's level this way.</summary>
    static void Normalise(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    static void AddNote(float[] output, Instrument ins, SynthNote note, Rng rng, bool loop, int rate)
    {
        float gain = note.gain * (1 - ins.jitter * rng.Range(0f, 1f));
        int start = (int)MathF.Round(note.start * rate);
        int frames = (int)MathF.Ceiling((note.length + ins.release) * rate);
        if (!loop) frames = Math.Min(frames, output.Length - start);
        var partials = ins.partials;
        double phase = 0;
        float low1 = 0, low2 = 0, high = 0;
        float lowpass = ins.lowpass > 0 ? OnePole(ins.lowpass, rate) : 1;
        float highpass = ins.highpass > 0 ? OnePole(ins.highpass, rate) : 0;
        for (int n = 0; n < frames; n++)
        {
            float t = n / (float)rate;
            float bend = ins.glide * MathF.Min(1, t / note.length) + (ins.vibratoDepth > 0 ? ins.vibratoDepth * MathF.Sin(2 * MathF.PI * ins.vibratoRate * t) : 0);
            double step = note.frequency * MathF.Pow(2, bend / 12) / rate;
            phase += step;
            float x;
            if (ins.wave == Instrument.Wave.Noise) x = rng.Range(-1f, 1f);
            else
            {
                x = 0;
                foreach (var (ratio, partialGain) in partials) x += partialGain * Oscillator(ins.wave, phase * ratio, step * ratio);
            }
            if (ins.lowpass > 0)
            {
                // Two one-pole stages: a gentler slope than one, with no resonance to tune.
                low1 += lowpass * (x - low1);
                low2 += lowpass * (low1 - low2);
                x = low2;
            }
            if (ins.highpass > 0)
            {
                high += highpass * (x - high);
                x -= high;
            }
            int at = start + n;
            if (loop) at = ((at % output.Length) + output.Length) % output.Length;
            output[at] += x * Envelope(ins, t, note.length) * gain;
        }
    }

    static float OnePole(float cutoff, int rate) => 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);

    /// <summary>Rises over the attack, dies away with the decay's time constant, and fades to nothing over the release once the note is let go.</summary>
    static float Envelope(Instrument ins, float t, float length)
    {
        float e = t < ins.attack ? t / ins.attack : 1;
        if (ins.decay > 0) e *= MathF.Exp(-t / ins.decay);
        if (t >= length) e *= ins.release > 0 ? MathF.Max(0, 1 - (t - length) / ins.release) : 0;
        return e;
    }

    /// <summary>One cycle per unit of phase; the square and the saw have their steps smoothed (poly-BLEP) so that high notes do not alias into noise.</summary>
    static float Oscillator(Instrument.Wave wave, double phase, double step)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)Math.Min(step, 0.5);
        return wave switch
        {
            Instrument.Wave.Sine => MathF.Sin(2 * MathF.PI * p),
            Instrument.Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            Instrument.Wave.Saw => 2 * p - 1 - Blep(p, dt),
            Instrument.Wave.Square => (p < 0.5f ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5f) % 1, dt),
            _ => 0,
        };
    }

    static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
