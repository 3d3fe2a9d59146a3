namespace Sappers.Engine;

/// <summary>
/// Mono samples, made in code or loaded by the host. A clip made by a recipe knows its length before its samples
/// exist: they are made the first time something asks for them (a sound device playing it), once, on whichever thread
/// asks first; a game without a device never makes them.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate) : this(name, samples.Length, sampleRate, () => samples) { }

    public AudioClip(string name, int frameCount, int sampleRate, Func<float[]> make)
    {
        Name = name;
        FrameCount = frameCount;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(() =>
        {
            var made = make();
            if (made.Length != frameCount) throw new InvalidOperationException($"The sound '{name}' was made {made.Length} samples long, not {frameCount}.");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int FrameCount { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? FrameCount / (float)SampleRate : 0;
    public float[] Samples => samples.Value;
    public bool IsMade => samples.IsValueCreated;
}

/// <summary>
/// Plays sounds on the host's audio device; the headless backend only keeps time. Besides one-off plays the device has
/// <see cref="AudioOutput.LoopChannels"/> loop channels, each sounding one clip over and over (music, digging).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> with the given volume and pitch; returns a handle for <see cref="IsPlaying"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch);
    bool IsPlaying(int handle);

    /// <summary>
    /// Keeps <paramref name="clip"/> looping on loop channel <paramref name="channel"/> at <paramref name="volume"/>: the
    /// clip the channel already loops goes on where it is, another starts from its beginning in its place, and null
    /// silences the channel.
    /// </summary>
    void Loop(int channel, AudioClip? clip, float volume);
}

/// <summary>A sound source on an object: play, is-playing, pitch and volume; or its clip held looping on a loop channel.</summary>
public sealed class AudioSource : Component
{
    [Configured] public AudioClip? clip;
    [Configured] public float volume = 1f;
    [Configured] public float pitch = 1f;
    int handle = -1;

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        if (clip == null) return;
        var audio = Runtime.Audio;
        handle = audio.Backend.Play(clip, volume * audio.MasterVolume, pitch);
    }

    public bool IsPlaying => handle >= 0 && Runtime.Audio.Backend.IsPlaying(handle);

    /// <summary>
    /// Holds the clip looping on loop channel <paramref name="channel"/> at <paramref name="level"/> of this source's
    /// volume (what the sound switch sets); a level of 0 stops it, so that the next loop starts from its beginning.
    /// </summary>
    public void Loop(int channel, float level) => Runtime.Audio.Loop(channel, level > 0 ? clip : null, volume * level);
}

/// <summary>
/// A runtime's sound device, the master volume (ads mute it while they show) and what each loop channel is holding,
/// which goes to whichever device the runtime is given and outlives scene reloads: a loop sounds on until someone
/// changes it.
/// </summary>
public sealed class AudioOutput
{
    public const int LoopChannels = 4;

    readonly AudioClip?[] loopClips = new AudioClip?[LoopChannels];
    readonly float[] loopVolumes = new float[LoopChannels];
    IAudioBackend backend;
    float masterVolume = 1f;

    public AudioOutput(IAudioBackend backend) => this.backend = backend;

    /// <summary>Settable so that a play rebuilt out of hearing gets the real device once it is shown; the loops go with it.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value;
            for (int i = 0; i < LoopChannels; i++) Push(i);
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            for (int i = 0; i < LoopChannels; i++) Push(i);
        }
    }

    /// <summary>Loops <paramref name="clip"/> on <paramref name="channel"/> at <paramref name="volume"/> (before the master volume); null silences it.</summary>
    public void Loop(int channel, AudioClip? clip, float volume)
    {
        if (ReferenceEquals(loopClips[channel], clip) && loopVolumes[channel] == volume) return;
        loopClips[channel] = clip;
        loopVolumes[channel] = clip == null ? 0 : volume;
        Push(channel);
    }

    /// <summary>The clip <paramref name="channel"/> loops, or null.</summary>
    public AudioClip? LoopClip(int channel) => loopClips[channel];
    /// <summary>The volume <paramref name="channel"/> loops at, before the master volume.</summary>
    public float LoopVolume(int channel) => loopVolumes[channel];

    /// <summary>Silences every loop channel: a play that ends for good (a play-test back in the editor).</summary>
    public void StopLoops()
    {
        for (int i = 0; i < LoopChannels; i++) Loop(i, null, 0);
    }

    void Push(int channel) => backend.Loop(channel, loopClips[channel], loopVolumes[channel] * masterVolume);
}

/// <summary>No device: a sound "plays" for its clip's length of game time as the pitch stretches it; loops sound nowhere.</summary>
public sealed class SilentAudioBackend(Clock clock) : IAudioBackend
{
    // The latest plays only: a sound long gone needs no slot, and the table stays the same size however long the game runs.
    const int Slots = 256;
    readonly double[] endTimes = new double[Slots];
    int plays;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        int handle = plays++;
        endTimes[handle % Slots] = clock.TimeAsDouble + clip.Length / Math.Max(0.01f, pitch);
        return handle;
    }

    public bool IsPlaying(int handle) =>
        handle >= 0 && handle < plays && plays - handle <= Slots && clock.TimeAsDouble < endTimes[handle % Slots];

    public void Loop(int channel, AudioClip? clip, float volume) { }
}
