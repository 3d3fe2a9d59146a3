/*
 * Drives three pieces of interface motion through tweens and frame-by-frame sequences. The
 * level-complete entrance runs when UIManager raises its event with a star count: it hides the
 * parts, then reveals them in turn, with waits that match the tween lengths. Press feedback only
 * tweens a node's scale between two fixed values. The sound switch reads the saved choice on
 * creation, applies it to volumes and icon colour, and writes it back only when the player
 * switches.
 */
using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>The timed entrance of the level-complete screen: ribbon, title, one star after another, next button.</summary>
public sealed class UIAnimator : Component
{
    [Configured] public UiRect topRibbon = null!;
    [Configured] public SceneNode levelCompleteTextContainer = null!;
    [Configured] public SceneNode starsContainer = null!;
    [Configured] public SceneNode nextButton = null!;

    static readonly Vector3 Shown = new(1, 1, 0);

    protected override void OnStart() => UIManager.onLevelCompleteSet += StartLevelCompleteAnimation;
    protected override void OnDestroyed() => UIManager.onLevelCompleteSet -= StartLevelCompleteAnimation;

    public void StartLevelCompleteAnimation(int starsCount) => StartSequence(LevelCompleteSequence(starsCount));

    IEnumerator<Wait?> LevelCompleteSequence(int starsCount)
    {
        var tweens = Runtime.Current.Tweens;
        // Read before the shift, because the tween must end at the laid-out place.
        var ribbonPlace = topRibbon.anchoredPosition;
        topRibbon.anchoredPosition = ribbonPlace + new Vector2(0, 250);
        levelCompleteTextContainer.LocalScale = Vector3.Zero;
        // Hides the first child of every star slot, so slots beyond the earned count stay empty;
        // each slot needs such a child.
        for (int s = 0; s < starsContainer.ChildCount; s++) starsContainer.GetChild(s).GetChild(0).LocalScale = Vector3.Zero;
        nextButton.LocalScale = Vector3.Zero;

        tweens.MoveAnchored(topRibbon, ribbonPlace, 0.5f).SetEase(Ease.Spring);
        yield return Wait.Seconds(0.5f);
        tweens.Scale(levelCompleteTextContainer, Shown, 0.3f).SetEase(Ease.Spring);
        yield return Wait.Seconds(0.3f);
        float bumpDuration = 0.2f;
        // Needs starsCount within the number of slots. With 3 stars the button starts after about
        // 0.5 + 0.3 + 3 × 0.2 = 1.4 seconds.
        for (int i = 0; i < starsCount; i++)
        {
            tweens.Scale(starsContainer.GetChild(i).GetChild(0), Shown, bumpDuration).SetEase(Ease.Spring);
            yield return Wait.Seconds(bumpDuration);
        }
        tweens.Scale(nextButton, Shown, 0.2f).SetEase(Ease.Spring);
    }
}

/// <summary>Press feedback: the element shrinks while pressed and springs back on release.</summary>
public sealed class AnimatedElement : Component, IPointerDownHandler, IPointerUpHandler
{
    [Configured] public Ease tweenType = Ease.Linear;
    [Configured] public float duration;

    public void OnPointerDown(PointerEvent eventData) =>
        Runtime.Current.Tweens.Scale(Node, new Vector3(0.9f), duration).SetEase(tweenType);

    /// <summary>
    /// Ends at scale 1 whatever the element's scale was before the press.
    /// </summary>
    public void OnPointerUp(PointerEvent eventData) =>
        Runtime.Current.Tweens.Scale(Node, Vector3.One, duration).SetEase(tweenType);
}

/// <summary>The sound switch: sets the volume of the sources under <see cref="soundsParent"/>, fades its icon and saves the choice.</summary>
public sealed class SoundsButton : Component
{
    public static bool state;

    [Configured] public SceneNode? soundsParent;
    [Configured] public UiImage image = null!;
    [Configured] public Sprite? soundOnSprite;
    [Configured] public Sprite? soundOffSprite;
    [Configured] public Color onColor = Color.White;
    [Configured] public Color offColor = new(1, 1, 1, 0.4f);

    protected override void OnCreated()
    {
        // 0 means on, and it is also the default for a missing key, so a new save starts with
        // sound.
        state = PlayerPrefsManager.GetSoundState() == 0;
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
        // Ends a fade still running, so that two never write the icon's colour at once.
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

    void SaveState() => PlayerPrefsManager.SetSoundState(state ? 0 : 1);

    void SetSounds(int volume)
    {
        if (soundsParent == null) return;
        // Only direct children are reached, and each must carry an AudioSource.
        for (int i = 0; i < soundsParent.ChildCount; i++)
            soundsParent.GetChild(i).SceneObject.RequireComponent<AudioSource>().volume = volume;
    }

    IEnumerator<Wait?> ColorFade(Color from, Color to)
    {
        float duration = 0.3f;
        float t = 0;
        // The extra frame lets the fade reach its end colour: at a steady 0.2 seconds per frame, t
        // is 0, 0.2 and 0.4, and the last is clamped to 1.
        while (t < duration + GameTime.DeltaTime)
        {
            image.color = Color.Lerp(from, to, Math.Min(1f, t / duration));
            t += GameTime.DeltaTime;
            yield return null;
        }
    }
}
