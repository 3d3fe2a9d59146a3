/*
 * Checks the looks and props of the game's worlds against the real content folder. Expected looks
 * come from running a look's dress action on a throwaway view, and are compared with each other or
 * with the main camera of a running game. The prop test needs no running game: it reads mesh
 * vertices straight from freshly loaded level templates.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>Each world is drawn with its own looks: a placed level dresses the view in them and stands its props beside the slab.</summary>
public class WorldLooksTests
{
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    /// <summary>
    /// The view is new for each call, so nothing carries over from a look dressed before.
    /// </summary>
    static ViewStyle Dressed(Action<ViewStyle> dress)
    {
        var view = new SceneObject("Camera").AddComponent<ViewStyle>();
        dress(view);
        return view;
    }

    [Fact]
    public void Every_world_of_the_play_order_has_a_look_of_its_own_and_the_default_is_the_first()
    {
        var content = GameContent.Load(TestWorld.ContentDirectory);
        var worlds = content.World.worlds.Worlds;
        // The three values count as one key: two worlds may share a sky as long as the terrain top
        // or dug floor differs.
        var skies = worlds.Select(w => Dressed(Art.LookOf(w.look).dress)).Select(v => (v.skyTop, v.terrainTop, v.dugFloor)).ToList();
        Assert.Equal(worlds.Count, skies.Distinct().Count());
        Assert.Equal(skies[0], Dressed(Art.LookOf(WorldLookKeys.Plain).dress) is var plain ? (plain.skyTop, plain.terrainTop, plain.dugFloor) : default);
    }

    [Fact]
    public void A_placed_level_dresses_the_main_camera_in_its_worlds_look()
    {
        var r = TestWorld.New();
        // Stored before the install, so the game starts at this level; the same number picks the
        // expected world below.
        r.Store.SetInt("LEVEL", 15);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(3);
        var content = GameContent.Load(TestWorld.ContentDirectory);
        var expected = Dressed(Art.LookOf(content.World.worlds.Of(15).look).dress);
        var view = r.MainCamera!.GetComponent<ViewStyle>()!;
        Assert.Equal((expected.skyTop, expected.terrainTop, expected.terrainWall, expected.hazeEnd), (view.skyTop, view.terrainTop, view.terrainWall, view.hazeEnd));
    }

    [Fact]
    public void The_props_stand_on_the_ground_outside_the_slab_the_same_every_time()
    {
        var content = GameContent.Load(TestWorld.ContentDirectory);
        var level = content.World.levelTemplates[0];
        var again = GameContent.Load(TestWorld.ContentDirectory).World.levelTemplates[0];
        var props = Props(level);
        Assert.NotEmpty(props);
        var settings = level.levelData.terrainSettings;
        // A chunk of n points has n - 1 gaps: 36 points 0.2 apart span 7 units, so three chunks
        // across give a half width of 10.5.
        float halfWidth = (settings.gridScale * settings.gridSize - settings.gridScale) * settings.xSubdivisions * 0.5f;
        var ground = content.World.tuning.ground;
        foreach (var mesh in props)
            foreach (var v in mesh.Vertices)
            {
                Assert.True(MathF.Abs(v.X) > halfWidth, $"a prop at x {v.X} stands on the slab (half width {halfWidth})");
                Assert.True(v.Y >= ground.top - 1e-3f, "a prop sinks into the ground");
            }
        // Two separate loads must agree in prop order, vertex order and exact coordinates.
        Assert.Equal(props.Select(m => m.Vertices.ToArray()), Props(again).Select(m => m.Vertices.ToArray()));
    }

    static List<Mesh> Props(Level level)
    {
        var filters = new List<MeshFilter>();
        // Inactive objects are included, so a hidden prop is checked too.
        level.SceneObject.Node.Children.First(c => c.SceneObject.name == "Props").SceneObject.GetComponentsInChildren(filters, includeInactive: true);
        return filters.Select(f => f.mesh!).ToList();
    }
}
