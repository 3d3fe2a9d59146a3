using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Solving;

/// <summary>The solver plays the real game: what it finds is a play a replay gives back exactly, and the seed alone decides what it finds.</summary>
public class SolverTests
{
    /// <summary>"Left or right": the search needs a few plays to find its way past the -10 to the x3.</summary>
    const int LeftOrRight = 3;

    [LongFact]
    public void A_route_the_search_finds_replays_from_its_written_log_to_the_end_the_solver_saw()
    {
        using var session = SolverSession.Open(TestWorld.ContentDirectory, workers: 2);
        var level = session.Level(LeftOrRight);
        var found = level.Search(seed: 1, budget: 30, untilFirstWin: true);
        Assert.True(found.Won);
        var (outcome, log) = level.PlayWithLog(found.best!);
        Assert.Equal(found.bestOutcome, outcome);

        using var folder = new TemporaryFolder();
        var file = Path.Combine(folder.path, "found.json");
        log.Write(file);
        var replay = TestWorld.Replay(InputLog.Read(file));
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Equal(outcome.summary, GameBootstrap.Summary(replay));
    }

    [LongFact]
    public void The_same_seed_finds_the_same_route_on_any_number_of_workers()
    {
        string Found(int workers)
        {
            using var session = SolverSession.Open(TestWorld.ContentDirectory, workers: workers);
            var result = session.Level(LeftOrRight).Search(seed: 7, budget: 16);
            return result.best!.ToJson() + result.bestOutcome;
        }
        Assert.Equal(Found(1), Found(3));
    }

    /// <summary>
    /// Plays share nothing but the content's files: the same routes played side by side on four workers end exactly
    /// as they do one after another on one (state, tower, coins, soldiers, frames, the summary line), on the last
    /// level of the play order, which has the most kinds of things in it.
    /// </summary>
    [LongFact]
    public void Routes_played_side_by_side_on_several_workers_end_exactly_as_one_after_another_on_one()
    {
        PlayOutcome[] Played(int workers)
        {
            using var session = SolverSession.Open(TestWorld.ContentDirectory, workers: workers);
            var level = session.Level(session.LevelCount - 1);
            var routes = LevelProfile.StraightChannels(level.map, 5);
            routes.AddRange(LevelProfile.RandomRoutes(level.map, session.Tuning.profile).Take(7));
            return level.Play(routes).outcomes;
        }
        var alone = Played(1);
        var sideBySide = Played(4);
        for (int i = 0; i < alone.Length; i++) Assert.True(alone[i] == sideBySide[i], $"route {i + 1}: {sideBySide[i]} on four workers, {alone[i]} on one");
    }

    [LongFact]
    public void A_stroke_past_the_top_of_the_view_is_dug_whole_in_presses_that_meet()
    {
        using var session = SolverSession.Open(TestWorld.ContentDirectory, workers: 1);
        var level = session.Level(0);
        var map = level.map;
        // From the crowd straight to the castle: far more than the view shows at the start.
        var route = new Route([[map.start, map.Finish]]);
        var (_, log) = level.PlayWithLog(route);
        Assert.True(log.Frames.Count(f => f.down) > 2, "one tap on PLAY and more than one press of the stroke");

        var replay = TestWorld.Replay(log);
        for (float z = map.start.Y + 1; z < map.slabFrontZ - 1; z += 0.5f)
            Assert.False(replay.Physics.IsInsideSolid(new Vector3(map.start.X, 0, z)), $"the channel is dug at z = {z}");
    }
}
