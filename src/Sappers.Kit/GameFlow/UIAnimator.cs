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

    protected override void OnStart() => UIManager.onLevelCompleteSet.AddListener(StartLevelCompleteAnimation);
    protected override void OnDestroyed() => UIManager.onLevelCompleteSet.RemoveListener(StartLevelCompleteAnimation);

    public void StartLevelCompleteAnimation(int starsCount) => StartSequence(LevelCompleteSequence(starsCount));

    IEnumerator<Wait?> LevelCompleteSequence(int starsCount)
    {
        var tweens = Runtime.Tweens;
        var ribbonPlace = topRibbon.anchoredPosition;
        topRibbon.anchoredPosition = ribbonPlace + new Vector2(0, 250);
        levelCompleteTextContainer.LocalScale = Vector3.Zero;
        for (int s = 0; s < starsContainer.ChildCount; s++) starsContainer.GetChild(s).GetChild(0).LocalScale = Vector3.Zero;
        nextButton.LocalScale = Vector3.Zero;

        tweens.MoveAnchored(topRibbon, ribbonPlace, 0.5f).SetEase(Ease.Spring);
        yield return Wait.Seconds(0.5f);
        tweens.Scale(levelCompleteTextContainer, Shown, 0.3f).SetEase(Ease.Spring);
        yield return Wait.Seconds(0.3f);
        float bumpDuration = 0.2f;
        for (int i = 0; i < starsCount; i++)
        {
            tweens.Scale(starsContainer.GetChild(i).GetChild(0), Shown, bumpDuration).SetEase(Ease.Spring);
            yield return Wait.Seconds(bumpDuration);
        }
        tweens.Scale(nextButton, Shown, 0.2f).SetEase(Ease.Spring);
    }
}
