using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The music: the menu's loop on the menu and the screens over it, the level's world's loop in play and on the screens
/// after it. A change of loop fades the one playing out and the next in; the music steps back while the win's or the
/// loss's jingle sounds, and the music switch turns it off. The loop channel keeps what it holds across scene reloads,
/// so a restart or the next level of the same world goes on with the music where it was.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The loop channel the music holds.</summary>
    public const int Channel = 0;

    [Configured] public AudioClip menuMusic = null!;
    /// <summary>Per level template, its world's loop.</summary>
    [Configured] public AudioClip[] levelMusic = Array.Empty<AudioClip>();
    [Configured] public LevelManager levelManager = null!;
    [Configured] public GameCues cues = null!;
    /// <summary>How far the music steps back under a jingle (a factor).</summary>
    [Configured] public float duck = 1;
    /// <summary>Seconds a fade from silence to full takes.</summary>
    [Configured] public float fadeSeconds;

    protected override void OnFrame()
    {
        var audio = Runtime.Audio;
        var playing = audio.LoopClip(Channel);
        var wanted = Wanted();
        float target = !GameSettings.Music.IsOn(Runtime.Store) ? 0 : cues.JingleSounding ? duck : 1;
        float volume = audio.LoopVolume(Channel);
        float step = fadeSeconds > 0 ? Runtime.Clock.DeltaTime / fadeSeconds : 1;
        if (playing != null && !ReferenceEquals(playing, wanted))
        {
            // The loop playing goes out first; the wanted one comes in from silence.
            volume = MathF.Max(0, volume - step);
            audio.Loop(Channel, volume > 0 ? playing : wanted, volume > 0 ? volume : 0);
            return;
        }
        volume = volume < target ? MathF.Min(target, volume + step) : MathF.Max(target, volume - step);
        audio.Loop(Channel, wanted, volume);
    }

    AudioClip Wanted() => UIManager.gameState is UIManager.GameState.MENU or UIManager.GameState.SETTINGS or UIManager.GameState.SHOP || levelMusic.Length == 0
        ? menuMusic
        : levelMusic[levelManager.TemplateIndex(levelManager.level)];
}
