using System.Globalization;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// --write-sounds: every sound of content/sounds.json as the synthesiser makes it, one WAV file each, to look at (a
/// waveform or a spectrum) or listen to; one line each on standard output with its length and its peak.
/// </summary>
static class SoundFiles
{
    public static int Write(string folder)
    {
        GameSounds sounds;
        try { sounds = new GameSounds(SoundContent.Load(GameBootstrap.FindContentDirectory())); }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Sappers: {e.Message}");
            return 1;
        }
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"Sappers: the folder '{folder}' does not exist");
            return 1;
        }
        foreach (var clip in sounds.All)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            var samples = clip.Samples;
            try { AtomicFile.WriteBytes(path, WaveFile.Encode(samples, clip.SampleRate)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Sappers: could not write '{path}': {e.Message}");
                return 1;
            }
            float peak = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}: {clip.Length:0.000} s, peak {20 * MathF.Log10(MathF.Max(peak, 1e-6f)):0.0} dB"));
        }
        return 0;
    }
}
