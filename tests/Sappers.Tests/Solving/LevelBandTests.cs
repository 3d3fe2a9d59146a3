namespace Sappers.Tests.Solving;

/// <summary>
/// Every level of the play order is a level its band allows: the solver wins it within the band's plays, and no more
/// of its straight channels and random routes win than the band allows (content/levels/bands.json); and the route
/// kept beside it for the hint still wins it. All levels are measured on one set of workers and every level outside
/// its band is named at once.
/// </summary>
public class LevelBandTests
{
    [LongFact]
    public void Every_level_is_won_by_the_solver_and_lies_inside_its_band_and_its_route_still_wins()
    {
        var bands = LevelBands.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName));
        using var session = SolverSession.Open(TestWorld.ContentDirectory);
        var problems = new List<string>();
        for (int i = 0; i < session.LevelCount; i++)
        {
            var check = BandCheck.Of(session.Level(i), i + 1, bands.For(i + 1), seed: 1, session.Tuning.search.budget);
            problems.AddRange(check.Problems.Select(what => $"level {i + 1} ({check.name}): {what}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("""{ "levels": [5, 3], "straightWins": [0, 1], "randomWinRate": [0, 1] }""", "must be places in the play order [first, last], the lower first")]
    [InlineData("""{ "levels": [1, 3], "straightWins": [0, 1], "randomWinRate": [0, 1.5] }""", "must lie between 0 and 1")]
    [InlineData("""{ "levels": [1], "straightWins": [0, 1], "randomWinRate": [0, 1] }""", "must be places in the play order [first, last]")]
    public void A_band_that_makes_no_sense_is_refused_with_its_place(string band, string message)
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(Path.Combine(folder.path, LevelBands.FileName), $$"""{ "version": 1, "budget": 10, "bands": [ {{band}} ] }""");
        var e = Assert.Throws<Sappers.Engine.ContentException>(() => LevelBands.Read(folder.path));
        Assert.Contains(message, e.Message);
        Assert.Contains("bands[0]", e.Message);
    }

    [Fact]
    public void A_later_entry_covers_its_levels_over_an_earlier_one()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(Path.Combine(folder.path, LevelBands.FileName), """
            { "version": 1, "budget": 10, "bands": [
              { "levels": [1, 9], "straightWins": [0, 0], "randomWinRate": [0, 0.1] },
              { "levels": [4, 4], "straightWins": [0, 2], "randomWinRate": [0, 0.3], "budget": 50 } ] }
            """);
        var bands = LevelBands.Read(folder.path);
        Assert.Equal((0, 10), (bands.For(3)!.mostStraightWins, bands.For(3)!.budget));
        Assert.Equal((2, 50), (bands.For(4)!.mostStraightWins, bands.For(4)!.budget));
        Assert.Null(bands.For(10));
        Assert.Equal(["2 of 11 straight channels win, the band allows 0 to 0"], bands.For(5)!.Problems(1, 2, 11, 5, 100));
    }
}
