using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>The field holds its units, whatever is dug, and a unit outside it all the same dies as a fall.</summary>
public class FieldBoundsTests
{
    /// <summary>The game's real scene in play on saved level <paramref name="level"/>.</summary>
    internal static (Runtime r, SoldiersParent crowd, FieldBounds field) Playing(int level)
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = level;
        var r = TestWorld.New(store: store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        UIManager.instance!.SetGame();
        return (r, r.Scene.FindObjectOfType<SoldiersParent>()!, r.Scene.FindObjectOfType<FieldBounds>()!);
    }

    static IEnumerable<Soldier> Soldiers(SoldiersParent crowd) =>
        Enumerable.Range(0, crowd.Node.ChildCount).Select(i => crowd.Node.GetChild(i).SceneObject.RequireComponent<Soldier>()).ToArray();

    /// <summary>
    /// Level 3's pocket dug open through the slab's left side, as the player did in the window, and the crowd driven
    /// at the opening for four seconds: nobody leaves, nobody dies (without the walls all twelve run out).
    /// </summary>
    [Fact]
    public void Soldiers_driven_at_a_channel_through_the_slab_s_side_stay_on_the_field()
    {
        var (r, crowd, field) = Playing(level: 2);
        var terrain = r.Scene.FindObjectOfType<TerrainGenerator>()!;
        Drag(terrain, new Vector3(0, 0, -2.6f), new Vector3(field.minX - 2, 0, -1f), radius: 4);
        int count = crowd.Node.ChildCount;
        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var s in Soldiers(crowd))
            {
                s.lookAngle = -MathF.PI / 2;
                s.rig.velocity = new Vector3(-8, 0, 0.5f);
            }
            r.Tick(TestWorld.Frame);
        }
        Assert.Equal(count, crowd.Node.ChildCount);
        Assert.All(Soldiers(crowd), s => Assert.True(s.Node.Position.X >= field.minX - field.outsideMargin, $"a soldier got out to x = {s.Node.Position.X}"));
        Assert.Equal(Soldier.SoldierLoss.None, crowd.lastLoss);
    }

    /// <summary>A finger's drag from <paramref name="from"/> to <paramref name="to"/>, in the small steps a drag digs in.</summary>
    static void Drag(TerrainGenerator terrain, Vector3 from, Vector3 to, int radius)
    {
        const int Steps = 40;
        var previous = from;
        for (int k = 0; k <= Steps; k++)
        {
            var point = Vector3.Lerp(from, to, k / (float)Steps);
            terrain.EditMeshGrids(previous, point, radius);
            previous = point;
        }
    }

    public static TheoryData<string, Vector3> OutsidePlaces => new()
    {
        { "beyond the left wall, ahead of everyone", new Vector3(-9, -0.25f, 40) },
        { "behind the start edge", new Vector3(0, -0.25f, -9) },
        { "fallen below the ground", new Vector3(0, -6, 3) },
    };

    /// <summary>A soldier outside is never followed by the camera, dies as a fall, and the lose screen can say so.</summary>
    [Theory]
    [MemberData(nameof(OutsidePlaces))]
    public void A_soldier_put_outside_the_field_is_not_followed_and_dies_as_a_fall(string where, Vector3 place)
    {
        var (r, crowd, _) = Playing(level: 2);
        r.Run(2);
        var camera = r.Scene.FindObjectOfType<CameraController>()!;
        var outside = Soldiers(crowd).First();
        outside.rig.velocity = Vector3.Zero;
        outside.Node.Position = place;
        Assert.True(camera.GetFirstSoldier() != outside.Node, where);
        int count = crowd.Node.ChildCount;
        r.Run(2);
        Assert.Equal(count - 1, crowd.Node.ChildCount);
        Assert.Equal(Soldier.SoldierLoss.Fall, crowd.lastLoss);
    }

    /// <summary>When every soldier is off the field the level ends, as a loss, instead of waiting forever.</summary>
    [Fact]
    public void A_crowd_that_all_ends_up_outside_loses_the_level()
    {
        var (r, crowd, _) = Playing(level: 2);
        foreach (var s in Soldiers(crowd)) s.Node.Position = new Vector3(-9, -0.25f, 3);
        r.Run(3);
        Assert.Equal(UIManager.GameState.GAMEOVER, UIManager.gameState);
    }

    [Fact]
    public void An_enemy_pushed_off_the_field_dies_too()
    {
        var (r, _, field) = Playing(level: 2);
        var enemy = field.enemyGroups[0].GetChild(0);
        enemy.Position = new Vector3(field.maxX + 3, -0.25f, enemy.Position.Z);
        int count = field.enemyGroups[0].ChildCount;
        r.Run(2);
        Assert.Equal(count - 1, field.enemyGroups[0].ChildCount);
    }
}
