using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The crowd's size on its pill over its leader, the soldier farthest on toward the finish, during play: a bold number
/// that pops on every change, tinted for a moment by a gain or a loss, gliding when the lead passes to another soldier.
/// It only reads the crowd; nothing of the game reads it.
/// </summary>
public sealed class CrowdCount : Component
{
    [Configured] public TextLabel label = null!;
    /// <summary>How high over the leader the number stands, world units.</summary>
    [Configured] public float height;
    /// <summary>How quickly the number follows a new leader: the seconds in which it closes most (63 %) of the way.</summary>
    [Configured] public float followSeconds;
    [Configured] public Color color = Color.White, gainColor = Color.White, lossColor = Color.White;
    /// <summary>How long a gain's or a loss's tint lasts, seconds.</summary>
    [Configured] public float tintSeconds;

    SceneNode? crowd;
    int shown = -1;
    double changedAt = double.NegativeInfinity;
    readonly CountText numbers = new();

    protected override void OnCreated() => LevelManager.onLevelInstantiated.AddListener(FindCrowd);
    protected override void OnDestroyed() => LevelManager.onLevelInstantiated.RemoveListener(FindCrowd);

    public void FindCrowd()
    {
        crowd = Runtime.Scene.FindObjectOfType<SoldiersParent>()?.Node;
        shown = -1;
    }

    protected override void OnFrame()
    {
        int count = crowd == null || !UIManager.IsGame() ? 0 : crowd.ChildCount;
        if (count == 0)
        {
            label.text = "";
            shown = -1;
            return;
        }
        var leader = crowd!.GetChild(0).Position;
        for (int i = 1; i < count; i++)
            if (crowd.GetChild(i).Position is var p && p.Z > leader.Z) leader = p;
        var target = leader + new Vector3(0, height, 0);
        // A count that was hidden appears over its leader at once; a shown one glides to a new one.
        float follow = shown < 0 || followSeconds <= 0 ? 1 : 1 - MathF.Exp(-Runtime.Clock.DeltaTime / followSeconds);
        Node.Position = Vector3.Lerp(Node.Position, target, follow);
        double now = Runtime.Clock.TimeAsDouble;
        if (count != shown)
        {
            if (shown >= 0)
            {
                label.color = count > shown ? gainColor : lossColor;
                changedAt = now;
                label.Pop();
            }
            shown = count;
            label.text = numbers.Of(count);
        }
        else if (now - changedAt > tintSeconds) label.color = color;
    }
}
