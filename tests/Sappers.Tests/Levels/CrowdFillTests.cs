using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>
/// <c>--crowd N</c> measures a level with N soldiers: they must all stand inside the field and stay alive, or the
/// measurement is of a smaller crowd than it says.
/// </summary>
public class CrowdFillTests
{
    /// <summary>The game started on <paramref name="level"/> with its crowd to be filled up to <paramref name="soldiers"/> as the level is placed.</summary>
    static (Runtime runtime, string path) Filled(string level, int soldiers)
    {
        var path = Path.Combine(TestWorld.ContentDirectory, level);
        var (session, problem) = GameBootstrap.Start(TestWorld.Options(),
            TestWorld.ContentDirectory, levelFile: path);
        Assert.Null(problem);
        GameBootstrap.FillCrowd(session.Runtime, TestWorld.ContentDirectory, soldiers);
        return (session.Runtime, path);
    }

    [LongTheory]
    [InlineData("measure/crowd.level.json", 2000)]  // the yard made for measuring
    [InlineData("measure/crowd.level.json", 500)]
    [InlineData("levels/01.level.json", 300)]       // a narrow played level: its yard is dug deeper
    [InlineData("levels/01.level.json", 4)]         // fewer than the level's own soldiers: nothing is added
    public void The_asked_crowd_stands_inside_the_field_and_is_alive_after_the_first_second(string level, int soldiers)
    {
        var (r, path) = Filled(level, soldiers);

        r.Run(60);

        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        Assert.Equal(Math.Max(soldiers, LevelFile.Read(path).soldiers.Length), crowd.ChildCount);
        var field = r.Scene.FindObjectOfType<FieldBounds>()!;
        for (int i = 0; i < crowd.ChildCount; i++) Assert.True(field.Contains(crowd.GetChild(i).Position), $"soldier {i} at {crowd.GetChild(i).Position} is outside the field");
    }

    [Theory]
    [InlineData("measure/crowd.level.json", 4000)]  // the yard holds about 3,500 before its enemies
    [InlineData("levels/01.level.json", 2000)]      // a narrow level holds far fewer
    public void A_crowd_bigger_than_the_yard_stands_short_of_the_enemies_and_a_warning_says_how_many_it_holds(string level, int asked)
    {
        using var log = new LogCapture();
        var (r, path) = Filled(level, asked);

        // The level is placed, and the crowd filled, in the first frame: before anyone has moved.
        r.Run(1);

        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        Assert.InRange(crowd.ChildCount, LevelFile.Read(path).soldiers.Length + 1, asked - 1);
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Warning && l.message.EndsWith($"holds {crowd.ChildCount} soldiers, not {asked}"));
        // Rows used to run on past the enemies, the castle and the tower, where soldiers fought or fell at once.
        float enemies = LevelFile.Read(path).enemyGroups.SelectMany(g => g).Min(e => e.Y);
        for (int i = 0; i < crowd.ChildCount; i++)
            Assert.True(crowd.GetChild(i).Position.Z < enemies - 3, $"soldier {i} at {crowd.GetChild(i).Position} stands among the enemies at {enemies}");
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_is_the_problem_shown_not_the_usual_game()
    {
        using var log = new LogCapture();
        var (_, problem) = GameBootstrap.Start(TestWorld.Options(), TestWorld.ContentDirectory,
            levelFile: Path.Combine(TestWorld.ContentDirectory, "no-such.level.json"));
        Assert.NotNull(problem);
        Assert.Contains("no-such.level.json", problem);
    }
}
