using System.Globalization;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// The crowd's size over its centre during play: a bold number that pops on every change, tinted for a moment by a
/// gain or a loss. It only reads the crowd; nothing of the game reads it.
/// </summary>
public sealed class CrowdCount : Component
{
    [Configured] public TextLabel label = null!;
    /// <summary>How high over the crowd's centre the number stands, world units.</summary>
    [Configured] public float height;
    [Configured] public Color color = Color.White, gainColor = Color.White, lossColor = Color.White;
    /// <summary>How long a gain's or a loss's tint lasts, seconds.</summary>
    [Configured] public float tintSeconds;

    SceneNode? crowd;
    int shown = -1;
    double changedAt = double.NegativeInfinity;
    /// <summary>The numbers already written out: a fight changes the count every few frames.</summary>
    readonly List<string> numbers = new();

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
        var centre = Vector3.Zero;
        for (int i = 0; i < count; i++) centre += crowd!.GetChild(i).Position;
        Node.Position = centre / count + new Vector3(0, height, 0);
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
            label.text = Number(count);
        }
        else if (now - changedAt > tintSeconds) label.color = color;
    }

    string Number(int n)
    {
        while (numbers.Count <= n) numbers.Add(numbers.Count.ToString(CultureInfo.InvariantCulture));
        return numbers[n];
    }
}
