/*
 * Keeps one on/off flag for sound and applies it to the audio volumes, the icon's colour and the
 * store. On creation the saved value is read and applied; later SwitchSoundState flips the flag
 * and saves it. Both paths go through TurnSoundOn or TurnSoundOff.
 */
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>The sound switch: sets the volume of the sources under <see cref="soundsParent"/>, fades its icon and saves the choice.</summary>
public sealed class SoundsButton : Component
{
    /// <summary>Class-wide, per game thread: whether sound is on.</summary>
    [ThreadStatic] public static bool state;

    [Configured] public SceneNode? soundsParent;
    [Configured] public UiImage image = null!;
    [Configured] public Sprite? soundOnSprite;
    [Configured] public Sprite? soundOffSprite;
    [Configured] public Color onColor = Color.White;
    [Configured] public Color offColor = new(1, 1, 1, 0.4f);

    protected override void OnCreated()
    {
        // The store holds 0 for on and 1 for off, so a missing key, read as 0, starts with sound
        // on.
        state = PlayerPrefsManager.GetSoundState(Runtime.Store) == 0;
        if (state) TurnSoundOn(); else TurnSoundOff();
    }

    public static bool IsSoundOn() => state;

    public void SwitchSoundState()
    {
        if (!state) TurnSoundOn(); else TurnSoundOff();
        SaveState();
    }

    void TurnSoundOn()
    {
        SetSounds(1);
        state = true;
        // Ends a fade still running, or two would write the icon's colour in the same frames.
        StopAllSequences();
        StartSequence(ColorFade(offColor, onColor));
    }

    void TurnSoundOff()
    {
        SetSounds(0);
        state = false;
        StopAllSequences();
        StartSequence(ColorFade(onColor, offColor));
    }

    void SaveState() => PlayerPrefsManager.SetSoundState(Runtime.Store, state ? 0 : 1);

    void SetSounds(int volume)
    {
        if (soundsParent == null) return;
        for (int i = 0; i < soundsParent.ChildCount; i++)
            soundsParent.GetChild(i).SceneObject.RequireComponent<AudioSource>().volume = volume;
    }

    IEnumerator<Wait?> ColorFade(Color from, Color to)
    {
        float duration = 0.3f;
        float t = 0;
        // Runs one frame past the duration so the last pass reaches the target: with 0.2 s frames
        // t is 0, 0.2, 0.4, and Min caps the last at 1.
        while (t < duration + Runtime.Clock.DeltaTime)
        {
            image.color = Color.Lerp(from, to, Math.Min(1f, t / duration));
            t += Runtime.Clock.DeltaTime;
            yield return null;
        }
    }
}
