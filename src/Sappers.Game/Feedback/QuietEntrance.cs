using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>The lose screen's entrance: its card rises a little into place and settles, with no spring and no fanfare.</summary>
public sealed class QuietEntrance : Component
{
    [Configured] public UiRect card = null!;
    /// <summary>How far below its place the card starts, reference units, and how long it takes to rise.</summary>
    [Configured] public float rise, seconds;
    Vector2 place;

    protected override void OnCreated()
    {
        place = card.anchoredPosition;
        UIManager.onGameoverSet.AddListener(Enter);
    }

    protected override void OnDestroyed() => UIManager.onGameoverSet.RemoveListener(Enter);

    void Enter()
    {
        float length = Runtime.ReducedMotion ? 0 : seconds;
        card.anchoredPosition = place - new Vector2(0, length > 0 ? rise : 0);
        Runtime.Tweens.MoveAnchored(card, place, length).SetEase(Ease.OutQuad);
    }
}
