using Sappers.Engine;

namespace Sappers.Tests.Engine;

/// <summary>
/// The sound device model: what a loop channel holds follows the master volume and goes with the runtime to another
/// device, and the file-backed device mixes plays and loops as a sound card would.
/// </summary>
public class AudioTests
{
    const int Rate = 1000;

    /// <summary>A clip of <paramref name="n"/> samples counting up 1, 2, 3 …, so that where a mix is in it shows.</summary>
    static AudioClip Ramp(string name, int n) => new(name, Enumerable.Range(1, n).Select(i => (float)i).ToArray(), Rate);

    sealed class ManualClock
    {
        public double now;
        public double Now() => now;
    }

    [Fact]
    public void A_play_lands_at_its_time_with_its_volume_and_its_pitch()
    {
        var clock = new ManualClock();
        var device = new AudioRecorder(clock.Now, Rate);
        var clip = Ramp("ramp", 10);
        clock.now = 0.002;
        int handle = device.Play(clip, 0.5f, 1);
        Assert.True(device.IsPlaying(handle));
        clock.now = 0.020;
        device.Play(clip, 1, 2);
        var mix = device.Mix();
        Assert.Equal([0, 0, 0.5f, 1, 1.5f, 2, 2.5f, 3, 3.5f, 4, 4.5f, 5], mix.Take(12));
        // Twice as high, it runs through the clip twice as fast: every other sample, for half as long.
        Assert.Equal([1, 3, 5, 7, 9], mix.Skip(20).Take(5));
        Assert.Equal(25, mix.Length);
        Assert.False(device.IsPlaying(handle));
    }

    [Fact]
    public void A_loop_goes_on_where_it_was_across_a_change_of_volume_and_starts_again_after_silence()
    {
        var clock = new ManualClock();
        var device = new AudioRecorder(clock.Now, Rate);
        var clip = Ramp("loop", 4);
        device.Loop(0, clip, 1);
        clock.now = 0.006;
        device.Loop(0, clip, 0.5f);
        clock.now = 0.010;
        device.Loop(0, null, 0);
        clock.now = 0.012;
        device.Loop(0, clip, 1);
        clock.now = 0.014;
        Assert.Equal([1, 2, 3, 4, 1, 2, 1.5f, 2, 0.5f, 1, 0, 0, 1, 2], device.Mix());
    }

    [Fact]
    public void What_a_channel_holds_follows_the_master_volume_and_moves_to_the_next_device()
    {
        var clock = new ManualClock();
        var first = new AudioRecorder(clock.Now, Rate);
        var output = new AudioOutput(first);
        var clip = Ramp("music", 5);
        output.Loop(2, clip, 0.5f);
        clock.now = 0.002;
        // An ad mutes the game: the loop sounds on at no volume, and comes back where it is.
        output.MasterVolume = 0;
        clock.now = 0.004;
        output.MasterVolume = 1;
        clock.now = 0.006;
        Assert.Equal([0.5f, 1, 0, 0, 2.5f, 0.5f], first.Mix());
        Assert.Equal((clip, 0.5f), (output.LoopClip(2), output.LoopVolume(2)));

        // A rebuilt play handed the device: the loop it held sounds there at once.
        var second = new AudioRecorder(clock.Now, Rate);
        output.Backend = second;
        clock.now = 0.008;
        Assert.Equal([0, 0, 0, 0, 0, 0, 0.5f, 1], second.Mix());
        output.StopLoops();
        Assert.Null(output.LoopClip(2));
    }

    [Fact]
    public void A_clip_made_by_a_recipe_is_made_once_at_its_first_use_and_must_be_as_long_as_announced()
    {
        int made = 0;
        var clip = new AudioClip("lazy", 3, Rate, () => { made++; return [1, 2, 3]; });
        Assert.Equal((0.003f, false), (clip.Length, clip.IsMade));
        Assert.Equal([1, 2, 3], clip.Samples);
        _ = clip.Samples;
        Assert.Equal(1, made);
        var wrong = new AudioClip("short", 4, Rate, () => [1]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    [Fact]
    public void A_wave_file_is_16_bit_mono_pcm_with_its_samples_clamped()
    {
        var bytes = WaveFile.Encode([0, 1, -1, 2], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal([0, short.MaxValue, -short.MaxValue, short.MaxValue], Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)));
    }
}
