/*
 * Plays the entrance when UIManager invokes onLevelCompleteSet, which supplies the star count. One
 * sequence first hides the parts, then brings them in by turns, starting a tween and waiting out
 * its time before the next. Tweens and waits both take their times from Seconds, so they stay in
 * step under reduced motion.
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
    /// <summary>How much of each step's time the entrance takes when the player asked for reduced motion.</summary>
    [Configured] public float reducedMotionTimeScale = 1f;

    static readonly Vector3 Shown = new(1, 1, 0);

    protected override void OnStart() => UIManager.onLevelCompleteSet.AddListener(StartLevelCompleteAnimation);
    /// <summary>
    /// The callback list is class-wide and outlives the scene, so a listener left in it would still
    /// be called after this component is gone.
    /// </summary>
    protected override void OnDestroyed() => UIManager.onLevelCompleteSet.RemoveListener(StartLevelCompleteAnimation);

    public void StartLevelCompleteAnimation(int starsCount) => StartSequence(LevelCompleteSequence(starsCount));

    IEnumerator<Wait?> LevelCompleteSequence(int starsCount)
    {
        var tweens = Runtime.Tweens;
        // The slide ends at the place read here, so it must be read before the ribbon is shifted.
        var ribbonPlace = topRibbon.anchoredPosition;
        topRibbon.anchoredPosition = ribbonPlace + new Vector2(0, 250);
        levelCompleteTextContainer.LocalScale = Vector3.Zero;
        for (int s = 0; s < starsContainer.ChildCount; s++) starsContainer.GetChild(s).GetChild(0).LocalScale = Vector3.Zero;
        nextButton.LocalScale = Vector3.Zero;

        tweens.MoveAnchored(topRibbon, ribbonPlace, Seconds(0.5f)).SetEase(Ease.Spring);
        yield return Wait.Seconds(Seconds(0.5f));
        tweens.Scale(levelCompleteTextContainer, Shown, Seconds(0.3f)).SetEase(Ease.Spring);
        yield return Wait.Seconds(Seconds(0.3f));
        float bumpDuration = Seconds(0.2f);
        // Stars past starsCount stay at zero scale, and starsCount must not exceed the container's
        // children. At full time, three stars start the next button at 0.5 + 0.3 + 3 × 0.2 = 1.4
        // s.
        for (int i = 0; i < starsCount; i++)
        {
            tweens.Scale(starsContainer.GetChild(i).GetChild(0), Shown, bumpDuration).SetEase(Ease.Spring);
            yield return Wait.Seconds(bumpDuration);
        }
        tweens.Scale(nextButton, Shown, Seconds(0.2f)).SetEase(Ease.Spring);
    }

    float Seconds(float full) => Runtime.ReducedMotion ? full * reducedMotionTimeScale : full;
}
