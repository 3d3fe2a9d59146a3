using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// How many each enemy camp still holds, on a pill in the camps' colour over the camp, during play: the number to
/// compare with the crowd's before it walks in. A count pops as its camp loses a fighter and goes with its last one.
/// It only reads the camps; nothing of the game reads it.
/// </summary>
public sealed class CampCounts : Component
{
    /// <summary>How high over the camp's middle the number stands and its letter height, world units; its ring (share of the letter height).</summary>
    [Configured] public float height, size, outline;
    [Configured] public Color color = Color.White, pill = Color.White;

    SceneNode[] camps = Array.Empty<SceneNode>();
    TextLabel[] labels = Array.Empty<TextLabel>();
    int[] shown = Array.Empty<int>();
    readonly CountText numbers = new();

    protected override void OnCreated() => LevelManager.onLevelInstantiated.AddListener(FindCamps);
    protected override void OnDestroyed() => LevelManager.onLevelInstantiated.RemoveListener(FindCamps);

    /// <summary>One count for each enemy group of the level just placed.</summary>
    public void FindCamps()
    {
        foreach (var old in labels) SceneObject.Destroy(old.SceneObject);
        camps = Runtime.Scene.FindObjectOfType<Level>()?.enemyParentsThatTriggerLevelComplete ?? Array.Empty<SceneNode>();
        labels = new TextLabel[camps.Length];
        shown = new int[camps.Length];
        for (int i = 0; i < camps.Length; i++)
        {
            var l = labels[i] = Runtime.Scene.Create("Camp count", Node).AddComponent<TextLabel>();
            (l.bold, l.fontSize, l.outline, l.color, l.backdrop) = (true, size, outline, color, pill);
            shown[i] = -1;
        }
    }

    protected override void OnFrame()
    {
        bool inPlay = UIManager.IsGame();
        for (int i = 0; i < camps.Length; i++)
        {
            var camp = camps[i];
            int count = inPlay ? camp.ChildCount : 0;
            var l = labels[i];
            if (count == 0)
            {
                l.text = "";
                shown[i] = -1;
                continue;
            }
            var middle = Vector3.Zero;
            for (int k = 0; k < count; k++) middle += camp.GetChild(k).Position;
            l.Node.Position = middle / count + new Vector3(0, height, 0);
            if (count == shown[i]) continue;
            if (shown[i] >= 0) l.Pop();
            shown[i] = count;
            l.text = numbers.Of(count);
        }
    }
}
