using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>The lose screen's line of how far the crowd came and the coins it found, which are kept.</summary>
public sealed class LossSummary : Component
{
    [Configured] public TextLabel label = null!;

    protected override void OnCreated() => UIManager.onGameoverSet.AddListener(Show);
    protected override void OnDestroyed() => UIManager.onGameoverSet.RemoveListener(Show);

    void Show()
    {
        float way = UIManager.instance?.progressBar.value ?? 0;
        var tally = Runtime.Scene.FindObjectOfType<LevelTally>();
        label.text = For(way, tally?.PickupsFound ?? 0, tally?.PickupsPlaced ?? 0);
    }

    /// <summary>"62% of the way · coins found 1/5, kept"; without pickups in the level, only the way.</summary>
    public static string For(float way, int found, int placed)
    {
        var text = ((int)MathF.Round(Math.Clamp(way, 0, 1) * 100)).ToString(CultureInfo.InvariantCulture) + "% of the way";
        return placed == 0 ? text : text + " · coins found " + LevelTally.FoundOf(found, placed) + ", kept";
    }
}
