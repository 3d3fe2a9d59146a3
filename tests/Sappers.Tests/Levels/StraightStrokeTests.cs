using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>
/// From the fourth level on, a level is a puzzle: the obvious play, one straight channel dug from the crowd to the
/// tower, must not win it.
/// </summary>
public class StraightStrokeTests
{
    /// <summary>Long enough for a crowd on a straight channel to reach the tower several times over.</summary>
    const float PlaySeconds = 40f;
    /// <summary>The stroke is dug in steps a finger drag makes, so every chunk it crosses is edited.</summary>
    const float StepLength = 0.25f;

    public static TheoryData<int> PuzzleLevels => new() { 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 };

    [LongTheory]
    [MemberData(nameof(PuzzleLevels))]
    public void One_straight_stroke_from_the_crowd_to_the_tower_does_not_win(int levelNumber)
    {
        var store = new MemoryStore();
        PlayerPrefsManager.SaveLevel(store, levelNumber - 1);
        var r = TestWorld.New(new ScriptedInput(), store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(2);
        Assert.Equal(levelNumber - 1, r.Scene.FindObjectOfType<LevelManager>()!.level);

        DigStraight(r.Scene.FindObjectOfType<TerrainGenerator>()!, CrowdCentre(r), r.Scene.FindObjectOfType<Tower>()!.Node.Position,
            r.Scene.FindObjectOfType<Raycaster>()!.holeRadius);
        UIManager.setGameDelegate.Invoke();
        for (int frame = 0; frame < PlaySeconds * 60 && UIManager.IsGame(); frame++) r.Tick(TestWorld.Frame);

        Assert.NotEqual(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
    }

    static Vector3 CrowdCentre(Runtime r)
    {
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        var sum = Vector3.Zero;
        for (int i = 0; i < crowd.ChildCount; i++) sum += crowd.GetChild(i).Position;
        return sum / crowd.ChildCount;
    }

    /// <summary>The game's own dig path with the finger's radius, from one place on the ground to the other.</summary>
    static void DigStraight(TerrainGenerator terrain, Vector3 from, Vector3 to, int radius)
    {
        var a = new Vector3(from.X, 0, from.Z);
        var b = new Vector3(to.X, 0, to.Z);
        int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / StepLength);
        var previous = a;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            terrain.EditMeshGrids(previous, p, radius);
            previous = p;
        }
    }
}
