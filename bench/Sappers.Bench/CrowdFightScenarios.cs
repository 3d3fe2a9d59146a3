using System.Diagnostics;
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>
/// A crowd of thousands reaching an enemy camp, played by the real game with deterministic physics at the window's
/// 60 frames a second: content/measure/fight.level.json, its yard filled as <c>--crowd N</c> fills it. The crowd first
/// stands pressed against the undug earth at the yard's front (its settled steps); then the earth between the yard and
/// the camp is dug away across the whole field, the crowd runs into the camp of 434 enemies and fights it for several
/// seconds, and the level completes into the finish run.
/// </summary>
static class CrowdFightScenarios
{
    const float Frame = 1f / 60;
    /// <summary>Frames for the filled crowd to run into the yard's front and settle, then the settled frames timed.</summary>
    const int SettleFrames = 180, SettledFrames = 120;
    /// <summary>The finish run timed after the camp is empty, or until the level-complete screen if that comes first.</summary>
    const int FinishFrames = 180;
    /// <summary>A camp not emptied this long after the way is dug fails the scenario: it measured no whole fight.</summary>
    const int FightLimitFrames = 60 * 60;

    [Scenario("crowd-fight-1000")] static Result Fight1000() => Fight("crowd-fight-1000", 1000);
    [Scenario("crowd-fight-2000")] static Result Fight2000() => Fight("crowd-fight-2000", 2000);
    [Scenario("crowd-fight-3000")] static Result Fight3000() => Fight("crowd-fight-3000", 3000);
    [Scenario("crowd-fight-3500")] static Result Fight3500() => Fight("crowd-fight-3500", 3500);
    [Scenario("crowd-fight-4000")] static Result Fight4000() => Fight("crowd-fight-4000", 4000);
    [Scenario("crowd-fight-5000")] static Result Fight5000() => Fight("crowd-fight-5000", 5000);

    /// <summary>
    /// The fight runs from the first frame in which a soldier or an enemy falls to the frame in which the camp is
    /// empty. A step is the physics library's step (from its start to its end); a frame is a whole tick of the game,
    /// the deaths' removals at its end included. Beside the fight: the same crowd's settled step and frame, and the
    /// finish run's worst. The run fails unless the whole asked crowd stood in the yard and the camp was emptied.
    /// A first, untimed play lets the JIT finish compiling the game's code optimised.
    /// </summary>
    static Result Fight(string name, int soldiers)
    {
        Play(soldiers, new FightFigures());
        var f = new FightFigures();
        Play(soldiers, f);
        double settledStep = Median(f.settledSteps);
        var frames = f.fightFrames.Order().ToArray();
        double worstStep = f.fightSteps.Count == 0 ? 0 : f.fightSteps.Max();
        var result = new Result(name, "ms", Measure.Percentile(frames, 0.5), Measure.Percentile(frames, 0.99), frames.Length,
            frames.Length == 0 ? 0 : f.fightBytes / (double)frames.Length, new()
            {
                ["soldiers"] = f.filled,
                ["enemies"] = f.enemies,
                ["fightSeconds"] = Math.Round(frames.Length * Frame, 2),
                ["soldiersFallen"] = f.soldiersFallen,
                ["enemiesFallen"] = f.enemies - f.enemiesLeft,
                ["fightStepMedianMs"] = Round(Median(f.fightSteps)),
                ["fightWorstStepMs"] = Round(worstStep),
                ["fightWorstFrameMs"] = Round(frames.Length == 0 ? 0 : frames[^1]),
                ["settledStepMedianMs"] = Round(settledStep),
                ["settledFrameMedianMs"] = Round(Median(f.settledFrames)),
                ["worstStepOverSettled"] = Round(settledStep == 0 ? 0 : worstStep / settledStep),
                ["finishWorstStepMs"] = Round(f.finishSteps.Count == 0 ? 0 : f.finishSteps.Max()),
                ["finishWorstFrameMs"] = Round(f.finishFrames.Count == 0 ? 0 : f.finishFrames.Max()),
                ["collectionsInFight"] = f.fightCollections,
            });
        return result.FailIf(f.filled != soldiers, $"the yard held {f.filled} soldiers, not {soldiers}")
            .FailIf(f.enemiesLeft > 0, $"the camp still held {f.enemiesLeft} of {f.enemies} enemies {FightLimitFrames / 60} s after the way was dug");
    }

    sealed class FightFigures
    {
        public readonly List<double> settledSteps = new(), settledFrames = new(), fightSteps = new(), fightFrames = new(),
            finishSteps = new(), finishFrames = new();
        public int filled, enemies, enemiesLeft, soldiersFallen, fightCollections;
        public long fightBytes;
    }

    enum Phase { Settling, Settled, Running, Fighting, Finishing }

    static void Play(int soldiers, FightFigures f)
    {
        var runtime = CrowdYardScenarios.FilledMeasureLevel("fight.level.json", soldiers);
        runtime.Tick(Frame);
        UIManager.instance!.SetGame();
        var scene = runtime.Scene;
        var crowd = scene.FindObjectOfType<SoldiersParent>()!.Node;
        var camp = scene.FindObjectOfType<Level>()!.enemyParentsThatTriggerLevelComplete;
        f.filled = crowd.ChildCount;
        f.enemies = f.enemiesLeft = Count(camp);

        long stepStart = 0;
        double stepMs = 0;
        int steps = 0;
        runtime.Physics.PreStep += () => stepStart = Stopwatch.GetTimestamp();
        runtime.Physics.PostStep += () => { stepMs += Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds; steps++; };

        var phase = Phase.Settling;
        int frame = 0, fightFrame = 0, finishFrame = 0;
        while (true)
        {
            if (phase == Phase.Settling && frame == SettleFrames) phase = Phase.Settled;
            if (phase == Phase.Settled && frame == SettleFrames + SettledFrames)
            {
                DigToCamp(scene, crowd, camp);
                phase = Phase.Running;
            }
            int soldiersBefore = crowd.ChildCount, enemiesBefore = Count(camp), gen0 = GC.CollectionCount(0);
            (stepMs, steps) = (0, 0);
            long bytes0 = Measure.AllocatedBytes(), t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Frame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = Measure.AllocatedBytes() - bytes0;
            frame++;
            int enemiesNow = Count(camp);
            if (phase == Phase.Running && (crowd.ChildCount < soldiersBefore || enemiesNow < enemiesBefore)) phase = Phase.Fighting;
            switch (phase)
            {
                case Phase.Settled:
                    f.settledFrames.Add(ms);
                    if (steps > 0) f.settledSteps.Add(stepMs);
                    break;
                case Phase.Fighting:
                    f.fightFrames.Add(ms);
                    if (steps > 0) f.fightSteps.Add(stepMs);
                    f.fightBytes += bytes;
                    f.fightCollections += GC.CollectionCount(0) - gen0;
                    f.soldiersFallen += soldiersBefore - crowd.ChildCount;
                    f.enemiesLeft = enemiesNow;
                    if (enemiesNow == 0) phase = Phase.Finishing;
                    break;
                case Phase.Finishing:
                    f.finishFrames.Add(ms);
                    if (steps > 0) f.finishSteps.Add(stepMs);
                    finishFrame++;
                    break;
            }
            if (phase is Phase.Running or Phase.Fighting && ++fightFrame > FightLimitFrames) return;
            if (phase == Phase.Finishing && (finishFrame == FinishFrames || UIManager.gameState == UIManager.GameState.LEVELCOMPLETE)) return;
        }
    }

    /// <summary>Digs the earth between the crowd's front row and the nearest enemy away across the whole field, as a player's strokes would.</summary>
    static void DigToCamp(Scene scene, SceneNode crowd, SceneNode[] camp)
    {
        var content = GameBootstrap.FindContentDirectory();
        var field = scene.FindObjectOfType<FieldBounds>()!;
        var terrain = scene.FindObjectOfType<TerrainGenerator>()!;
        var fill = Tuning.Load(Path.Combine(content, WorldContent.TuningFileName), GameArt.Load(content)).crowdFill;
        float front = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < crowd.ChildCount; i++) front = MathF.Max(front, crowd.GetChild(i).Position.Z);
        foreach (var group in camp)
            for (int i = 0; i < group.ChildCount; i++) nearest = MathF.Min(nearest, group.GetChild(i).Position.Z);
        float step = fill.digRadius * terrain.gridScale;
        int across = (int)MathF.Ceiling((field.maxX - field.minX) / step);
        var points = new Vector2[across + 1];
        for (float z = front; z <= nearest; z += step)
        {
            for (int i = 0; i <= across; i++) points[i] = new Vector2(field.minX + i * (field.maxX - field.minX) / across, z);
            TerrainAuthoring.Dig(terrain, new DigStroke(fill.digRadius, points));
        }
    }

    static int Count(SceneNode[] groups)
    {
        int n = 0;
        foreach (var g in groups) n += g.ChildCount;
        return n;
    }

    static double Median(List<double> values) => values.Count == 0 ? 0 : Measure.Percentile(values.Order().ToArray(), 0.5);

    static double Round(double v) => Math.Round(v, 3);
}
