namespace Sappers.Engine;

/// <summary>Mono samples in memory, made in code or loaded by the host.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0;
}

/// <summary>Plays sounds on the host's audio device; the headless backend only keeps time.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> with the given volume and pitch; returns a handle for <see cref="IsPlaying"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch);
    bool IsPlaying(int handle);
}

/// <summary>A sound source on an object: play, is-playing, pitch and volume.</summary>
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
}

/// <summary>A runtime's sound device and the master volume (ads mute it while they show).</summary>
public sealed class AudioOutput(IAudioBackend backend)
{
    /// <summary>Settable so that a play rebuilt out of hearing gets the real device once it is shown.</summary>
    public IAudioBackend Backend { get; set; } = backend;
    public float MasterVolume { get; set; } = 1f;
}

/// <summary>No device: a sound "plays" for its clip's length of game time as the pitch stretches it.</summary>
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
}
