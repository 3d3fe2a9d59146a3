using System.Runtime.InteropServices;
using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// Plays the game's clips on the sound card. Each clip becomes one raylib sound made from its samples, plus aliases
/// that share those samples so the same clip can overlap itself (a crowd popping, swords clashing). Each loop channel
/// is an audio stream that <see cref="Update"/> keeps fed from its clip, wrapping round at the clip's end, so a loop
/// has no gap at its seam.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Samples in each half of a loop's stream buffer: at 44.1 kHz about 0.19 s, so a frame of up to that long hitch does not starve a loop.</summary>
    const int StreamFrames = 8192;
    /// <summary>How many copies of one clip may sound at once; a further play restarts the oldest.</summary>
    const int VoicesPerClip = 8;
    /// <summary>A handle is a voice number in its low bits and that voice's play number above them.</summary>
    const int VoiceBits = 12;

    sealed class Voice(Sound sound, int index)
    {
        public readonly Sound sound = sound;
        public readonly int index = index;
        public int plays;
    }

    sealed class ClipVoices
    {
        public readonly List<Voice> voices = new();
        public int oldest;
    }

    /// <summary>A loop channel: its stream (opened at the first clip's sample rate), its clip and where the feeding has got to in it.</summary>
    sealed class LoopChannel
    {
        public AudioStream stream;
        public uint streamRate;
        public AudioClip? clip;
        public int position;
    }

    readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> allVoices = new();
    readonly LoopChannel[] loops = Enumerable.Range(0, AudioOutput.LoopChannels).Select(_ => new LoopChannel()).ToArray();
    readonly float[] chunk = new float[StreamFrames];

    /// <summary>Opens the sound card; null, with one warning in the log, when there is none (the game then runs silently).</summary>
    public static RaylibAudio? Open()
    {
        QuietStandardError.While(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No audio device could be opened: the game runs without sound.");
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!clips.TryGetValue(clip, out var set)) clips[clip] = set = new ClipVoices();
        var voice = FreeVoice(clip, set);
        if (voice == null) return -1;
        Raylib.SetSoundVolume(voice.sound, Math.Clamp(volume, 0, 1));
        Raylib.SetSoundPitch(voice.sound, Math.Max(0.01f, pitch));
        Raylib.PlaySound(voice.sound);
        voice.plays = (voice.plays + 1) & ((1 << (31 - VoiceBits)) - 1);
        return voice.index | (voice.plays << VoiceBits);
    }

    /// <summary>True while the play behind the handle sounds; a voice taken over by a later play ends the older handle.</summary>
    public bool IsPlaying(int handle)
    {
        if (handle < 0) return false;
        int index = handle & ((1 << VoiceBits) - 1);
        if (index >= allVoices.Count) return false;
        var voice = allVoices[index];
        return voice.plays == handle >> VoiceBits && Raylib.IsSoundPlaying(voice.sound);
    }

    Voice? FreeVoice(AudioClip clip, ClipVoices set)
    {
        foreach (var v in set.voices) if (!Raylib.IsSoundPlaying(v.sound)) return v;
        if (set.voices.Count < VoicesPerClip && allVoices.Count < 1 << VoiceBits)
        {
            var sound = set.voices.Count == 0 ? Load(clip) : Raylib.LoadSoundAlias(set.voices[0].sound);
            var fresh = new Voice(sound, allVoices.Count);
            allVoices.Add(fresh);
            set.voices.Add(fresh);
            return fresh;
        }
        if (set.voices.Count == 0) return null;
        var taken = set.voices[set.oldest];
        set.oldest = (set.oldest + 1) % set.voices.Count;
        Raylib.StopSound(taken.sound);
        return taken;
    }

    public void Loop(int channel, AudioClip? clip, float volume)
    {
        var loop = loops[channel];
        if (!ReferenceEquals(loop.clip, clip))
        {
            if (loop.clip != null) Raylib.StopAudioStream(loop.stream);
            loop.clip = clip;
            loop.position = 0;
            if (clip == null) return;
            if (loop.streamRate != (uint)clip.SampleRate)
            {
                if (loop.streamRate != 0) Raylib.UnloadAudioStream(loop.stream);
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                loop.stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
                loop.streamRate = (uint)clip.SampleRate;
            }
            Feed(loop);
            Raylib.PlayAudioStream(loop.stream);
        }
        if (clip != null) Raylib.SetAudioStreamVolume(loop.stream, Math.Clamp(volume, 0, 1));
    }

    /// <summary>Tops up every loop's stream; the host calls it once a drawn frame.</summary>
    public void Update()
    {
        foreach (var loop in loops)
            if (loop.clip != null) Feed(loop);
    }

    /// <summary>Fills each half of the stream the sound card has played with the loop's next samples, wrapping at its end.</summary>
    void Feed(LoopChannel loop)
    {
        var samples = loop.clip!.Samples;
        while (Raylib.IsAudioStreamProcessed(loop.stream))
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[loop.position];
                if (++loop.position == samples.Length) loop.position = 0;
            }
            fixed (float* data = chunk) Raylib.UpdateAudioStream(loop.stream, data, chunk.Length);
        }
    }

    /// <summary>The clip's float samples as a 32-bit mono wave; raylib copies them into the sound.</summary>
    static Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var set in clips.Values)
            for (int i = set.voices.Count - 1; i >= 0; i--)
                if (i > 0) Raylib.UnloadSoundAlias(set.voices[i].sound);
                else Raylib.UnloadSound(set.voices[i].sound);
        clips.Clear();
        allVoices.Clear();
        foreach (var loop in loops)
            if (loop.streamRate != 0) Raylib.UnloadAudioStream(loop.stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Runs something with the process's standard error sent nowhere: the sound library prints a screenful about a
/// missing sound card, which our one warning replaces.
/// </summary>
static partial class QuietStandardError
{
    const int StandardError = 2, WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    public static void While(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        Console.Error.Flush();
        int saved = Dup(StandardError), nowhere = Open("/dev/null", WriteOnly);
        if (saved < 0 || nowhere < 0)
        {
            if (saved >= 0) Close(saved);
            if (nowhere >= 0) Close(nowhere);
            action();
            return;
        }
        Dup2(nowhere, StandardError);
        Close(nowhere);
        try { action(); }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
        }
    }
}
