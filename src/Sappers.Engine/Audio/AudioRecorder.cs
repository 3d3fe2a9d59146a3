namespace Sappers.Engine;

/// <summary>
/// A sound device that is a file: every play and loop is kept with the game time it sounded at, and <see cref="Mix"/>
/// mixes them into one track as a sound card would have played them (volumes, pitches, loops going on where they
/// were), for a developer to look at the waveform of a whole play without a speaker. Time is whatever
/// <paramref name="now"/> says (the game clock), so a replay records the same track on any machine.
/// </summary>
public sealed class AudioRecorder(Func<double> now, int sampleRate) : IAudioBackend
{
    readonly record struct Played(AudioClip clip, double start, float volume, float pitch)
    {
        public double End => start + clip.Length / Math.Max(0.01f, pitch);
    }

    /// <summary>A stretch of a loop channel at one volume; the clip's own time is counted from <paramref name="clipStart"/>.</summary>
    readonly record struct LoopStretch(AudioClip clip, double clipStart, double from, double to, float volume);

    sealed class Channel
    {
        public AudioClip? clip;
        public double clipStart, since;
        public float volume;
    }

    readonly List<Played> plays = new();
    readonly List<LoopStretch> stretches = new();
    readonly Channel[] channels = Enumerable.Range(0, AudioOutput.LoopChannels).Select(_ => new Channel()).ToArray();

    public int SampleRate { get; } = sampleRate;
    /// <summary>How many one-off plays were recorded.</summary>
    public int PlayCount => plays.Count;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        plays.Add(new Played(clip, now(), Math.Clamp(volume, 0, 1), pitch));
        return plays.Count - 1;
    }

    public bool IsPlaying(int handle) => handle >= 0 && handle < plays.Count && now() < plays[handle].End;

    public void Loop(int channel, AudioClip? clip, float volume)
    {
        var c = channels[channel];
        volume = clip == null ? 0 : Math.Clamp(volume, 0, 1);
        if (ReferenceEquals(c.clip, clip) && c.volume == volume) return;
        double t = now();
        Close(c, t);
        if (!ReferenceEquals(c.clip, clip)) c.clipStart = t;
        (c.clip, c.volume, c.since) = (clip, volume, t);
    }

    void Close(Channel c, double t)
    {
        if (c.clip != null && c.volume > 0 && t > c.since) stretches.Add(new LoopStretch(c.clip, c.clipStart, c.since, t, c.volume));
    }

    /// <summary>
    /// Everything heard up to now as one track at <see cref="SampleRate"/>, each clip resampled to it and to its pitch
    /// by straight-line interpolation. Not clamped: a sample past ±1 is one the sound card would have clipped.
    /// </summary>
    public float[] Mix()
    {
        double end = now();
        foreach (var p in plays) end = Math.Max(end, p.End);
        var output = new float[Index(end)];
        foreach (var p in plays) Add(output, p.clip, p.start, p.start, p.End, p.volume, p.pitch, loop: false);
        foreach (var s in stretches) Add(output, s.clip, s.clipStart, s.from, s.to, s.volume, 1, loop: true);
        foreach (var c in channels)
            if (c.clip != null && c.volume > 0 && end > c.since) Add(output, c.clip, c.clipStart, c.since, end, c.volume, 1, loop: true);
        return output;
    }

    /// <summary>The first output sample at or after <paramref name="seconds"/>; a time a hair past a sample (from adding up frame times) counts as on it.</summary>
    int Index(double seconds) => (int)Math.Ceiling(seconds * SampleRate - 1e-6);

    /// <summary>Writes <see cref="Mix"/> to <paramref name="path"/> as a WAV file.</summary>
    public void Write(string path) => AtomicFile.WriteBytes(path, WaveFile.Encode(Mix(), SampleRate));

    void Add(float[] output, AudioClip clip, double clipStart, double from, double to, float volume, float pitch, bool loop)
    {
        var samples = clip.Samples;
        if (samples.Length == 0 || volume <= 0) return;
        int first = Math.Max(0, Index(from)), last = Math.Min(output.Length, Index(to));
        double origin = Math.Round(clipStart * SampleRate, 6), scale = clip.SampleRate * (double)pitch / SampleRate;
        for (int i = first; i < last; i++)
        {
            double at = (i - origin) * scale;
            if (loop) at %= samples.Length;
            if (at < 0) continue;
            int k = (int)at;
            if (k >= samples.Length) break;
            float frac = (float)(at - k);
            float next = k + 1 < samples.Length ? samples[k + 1] : loop ? samples[0] : 0;
            output[i] += (samples[k] + (next - samples[k]) * frac) * volume;
        }
    }
}

/// <summary>16-bit PCM mono WAV, the form every sound tool reads.</summary>
public static class WaveFile
{
    /// <summary>The samples, clamped to ±1, as a WAV file's bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        const int headerBytes = 44;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[headerBytes + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
