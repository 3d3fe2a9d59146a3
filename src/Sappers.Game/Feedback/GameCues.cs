using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The game's moments beyond the crowd's own sounds: a tap on a button, a gate's pass (rising for a gain, falling for
/// a loss), a won level and a lost one. Its sources sit under the sound switch's node with the crowd's.
/// </summary>
public sealed class GameCues : Component
{
    [Configured] public AudioSource tapSound = null!;
    [Configured] public AudioSource gateGainSound = null!;
    [Configured] public AudioSource gateLossSound = null!;
    [Configured] public AudioSource winSound = null!;
    [Configured] public AudioSource loseSound = null!;

    protected override void OnCreated()
    {
        UIManager.onLevelCompleteSet.AddListener(Won);
        UIManager.onGameoverSet.AddListener(Lost);
    }

    protected override void OnDestroyed()
    {
        UIManager.onLevelCompleteSet.RemoveListener(Won);
        UIManager.onGameoverSet.RemoveListener(Lost);
    }

    public void Tap() => tapSound.Play();

    /// <summary>Every soldier through a gate asks: a pass still sounding is not begun again, so a crowd pouring through is heard as a run of passes, not a roar.</summary>
    public void GatePass(bool gain)
    {
        var source = gain ? gateGainSound : gateLossSound;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>The win's or the loss's jingle is sounding: the music steps back under it.</summary>
    public bool JingleSounding => winSound.IsPlaying || loseSound.IsPlaying;

    void Won(int stars) => winSound.Play();
    void Lost() => loseSound.Play();
}
