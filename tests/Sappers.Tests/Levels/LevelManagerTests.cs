/*
 * Checks how the level manager turns a saved level number into a placed level and how it reacts to
 * the next-level button. Manager prepares the store, three named templates and the manager itself;
 * the first frame then places a level as the manager's child, and Placed reads its name. The
 * button is a static event, so a manager has to stop listening once it is destroyed.
 */
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Crowd;

namespace Sappers.Tests.Levels;

public class LevelManagerTests
{
    /// <summary>A level manager with three empty level templates named "Level 0".."Level 2" and the saved level number.</summary>
    static (CrowdWorld w, LevelManager manager) Manager(int savedLevel)
    {
        var w = new CrowdWorld(UIManager.GameState.MENU);
        // Saved before the manager joins the scene, because its first frame already picks the
        // level from this number.
        w.runtime.Store.SetInt(PlayerPrefsManager.LEVELKEY, savedLevel);
        var terrain = w.Scene.Create("Terrain").AddComponent<TerrainGenerator>();
        var o = new SceneObject("LevelManager");
        var manager = o.AddComponent<LevelManager>();
        manager.terrainGenerator = terrain;
        manager.levelTemplates = Enumerable.Range(0, 3).Select(i =>
        {
            var level = new SceneObject("Level " + i).AddComponent<Level>();
            level.levelData = new TerrainGeneratorData();
            return level;
        }).ToArray();
        w.Scene.Add(o);
        return (w, manager);
    }

    /// <summary>
    /// Single also fails when an old level is still a child beside the new one.
    /// </summary>
    static string Placed(LevelManager m) => Assert.Single(m.Node.Children).SceneObject.name;

    /// <summary>
    /// The template index is the saved number modulo three: 5 gives 2 and 7 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 0")]
    [InlineData(5, "Level 2")]
    [InlineData(7, "Level 1")]
    public void The_saved_level_number_picks_its_template_in_a_cycle(int saved, string expected)
    {
        var (w, m) = Manager(saved);
        int announced = 0;
        LevelManager.onLevelInstantiated.AddListener(() => announced++);
        w.Frames();
        Assert.Equal(expected, Placed(m));
        // The level property keeps the saved number itself, so 5 stays 5 although template 2 is
        // placed.
        Assert.Equal((saved, 1), (m.level, announced));
    }

    [Fact]
    public void Next_level_saves_one_more_and_places_the_next_template_instead_of_the_old()
    {
        var (w, m) = Manager(2);
        w.Frames();
        UIManager.onNextLevelButtonPressed.Invoke();
        Assert.Equal(3, w.runtime.Store.GetInt(PlayerPrefsManager.LEVELKEY));
        // Level 3 wraps round to template 0, and the old level is gone from the children before
        // another frame runs.
        Assert.Equal("Level 0", Placed(m));
        w.Frames();
        Assert.Single(m.Node.Children);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_answers_the_next_level_button()
    {
        var (w, m) = Manager(0);
        w.Frames();
        SceneObject.Destroy(m.SceneObject);
        // Destruction takes effect during a frame, so one has to pass before the button is
        // pressed.
        w.Frames();
        UIManager.onNextLevelButtonPressed.Invoke();
        Assert.Equal(0, w.runtime.Store.GetInt(PlayerPrefsManager.LEVELKEY));
        Assert.Equal(0, UIManager.onNextLevelButtonPressed.Count);
    }
}
