using System.Diagnostics;
using System.Numerics;
using OrvoSystems;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>The crowd as a player sees it: a big crowd running toward 100 enemies, and a gate copying 500 soldiers.</summary>
static class CrowdScenarios
{
    const float Frame = 1f / 60;

    static Tuning LoadTuning()
    {
        var content = GameBootstrap.FindContentDirectory();
        return Tuning.Load(Path.Combine(content, WorldContent.TuningFileName), GameArt.Load(content));
    }

    /// <summary>The floor under every crowd scenario: a slab whose top is the ground's.</summary>
    static (Vector3 size, Vector3 centre) Floor(Tuning t) =>
        (new Vector3(80, t.ground.thickness, 200), new Vector3(0, t.ground.top - t.ground.thickness * 0.5f, 80));

    /// <summary>Where the i-th of a crowd in rows stands: rows of <paramref name="columns"/> centred on X, going back from <paramref name="origin"/>.</summary>
    static Vector3 RowPlace(int i, float columns, Vector3 origin, float spacing, float height) =>
        origin + new Vector3((i % columns - columns * 0.5f) * spacing, height, -(int)(i / columns) * spacing);

    /// <summary>A play world with the game's own templates: ground, a crowd in rows, enemies ahead.</summary>
    sealed class CrowdWorld
    {
        public readonly Runtime runtime;
        public readonly Templates templates;
        public readonly SoldiersParent crowd;

        public CrowdWorld()
        {
            GameClassWideState.Reset();
            runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
            Log.SetSinks();
            templates = new Templates(LoadTuning(), new GameChannels());
            var t = templates.Tuning;
            var ground = new SceneObject("Ground");
            var (size, centre) = Floor(t);
            Templates.Block("Floor", ground.Node, size, centre, t.ground.color, t.ground.layer);
            runtime.Scene.Add(ground);
            crowd = runtime.Scene.Create("Soldiers").AddComponent<SoldiersParent>();
        }

        /// <summary>
        /// Soldiers in rows. The gate bursts measured here grow a crowd past the cap a level's crowd has: they measure
        /// what the physics makes of a burst that size, so these soldiers and their copies have no cap.
        /// </summary>
        public void Soldiers(int count, float columns, Vector3 origin, float spacing)
        {
            for (int i = 0; i < count; i++)
                SceneObject.Instantiate(templates.Soldier(), RowPlace(i, columns, origin, spacing, templates.Tuning.soldier.body.spawnHeight), Quaternion.Identity, crowd.Node)
                    .crowdCap = int.MaxValue;
        }

        /// <summary>Enemies in the five channels, in rows of five, from <paramref name="z"/> on.</summary>
        public SceneNode Enemies(int count, float z)
        {
            var group = runtime.Scene.Create("Enemies");
            for (int i = 0; i < count; i++)
            {
                var p = new Vector3((i % 5 - 2) * 6f, templates.Tuning.enemy.body.spawnHeight, z + i / 5 * 0.6f);
                SceneObject.Instantiate(templates.Enemy(), p, Quaternion.Identity, group.Node);
            }
            return group.Node;
        }
    }

    /// <summary>A 3 × 6-chunk terrain with a dug yard for the crowd and five channels running on toward the enemies.</summary>
    static void DugTerrain(CrowdWorld w)
    {
        var t = w.templates.Tuning;
        var generator = WorldBuilder.TerrainGenerator(t);
        generator.xSubdivisions = 3;
        generator.ySubdivisions = 6;
        generator.gridSize = 51;
        generator.gridScale = 0.2f;
        w.runtime.Scene.Add(generator.SceneObject);
        generator.GenerateTerrain();
        for (float x = -14; x <= 14; x += 1f) Stroke(generator, new Vector2(x, -4), new Vector2(x, 24), 6);
        for (float x = -12; x <= 12; x += 6f) Stroke(generator, new Vector2(x, 24), new Vector2(x, 54), 5);
    }

    static void Stroke(TerrainGenerator generator, Vector2 from, Vector2 to, int radius)
    {
        var a = new Vector3(from.X, 0, from.Y);
        var b = new Vector3(to.X, 0, to.Y);
        generator.EditMeshGrids(a, a, radius);
        generator.EditMeshGrids(a, b, radius);
    }

    const int CrowdWarmupFrames = 30, CrowdTimedFrames = 240;
    /// <summary>Where the enemies' first row stands: a few metres into the channels, so that the crowd's front meets them within the warm-up and the fight goes on through the timed frames.</summary>
    const float EnemiesFrom = 29;

    static (CrowdWorld w, SceneNode enemies) CrowdLevel(int soldiers)
    {
        var w = new CrowdWorld();
        DugTerrain(w);
        w.Soldiers(soldiers, 56, new Vector3(0, 0, 24), 0.5f);
        return (w, w.Enemies(100, EnemiesFrom));
    }

    /// <summary>
    /// A crowd running from its yard into the channels, where it meets 100 enemies and fights them. The run fails
    /// unless soldiers and enemies fall inside the timed frames: a crowd that only runs measures running, not play.
    /// A first, untimed run of the same level lets the JIT finish compiling the crowd's code optimised: without it the
    /// timed frames are those of the first seconds of play, and their slowest ones are unoptimised code, not the crowd.
    /// </summary>
    static Result Crowd(string name, int soldiers)
    {
        var (rehearsal, _) = CrowdLevel(soldiers);
        for (int i = 0; i < CrowdWarmupFrames + CrowdTimedFrames; i++) rehearsal.runtime.Tick(Frame);
        var (w, enemies) = CrowdLevel(soldiers);
        for (int i = 0; i < CrowdWarmupFrames; i++) w.runtime.Tick(Frame);
        int soldiersBefore = w.crowd.Node.ChildCount, enemiesBefore = enemies.ChildCount;
        var extra = new Dictionary<string, object> { ["soldiers"] = soldiers };
        var result = Measure.Run(name, "ms", warmup: 0, n: CrowdTimedFrames, () => w.runtime.Tick(Frame), extra: extra);
        int soldiersLost = soldiersBefore - w.crowd.Node.ChildCount, enemiesKilled = enemiesBefore - enemies.ChildCount;
        extra["soldiersLeft"] = w.crowd.Node.ChildCount;
        extra["enemiesLeft"] = enemies.ChildCount;
        extra["soldiersLostTimed"] = soldiersLost;
        extra["enemiesKilledTimed"] = enemiesKilled;
        return result.FailIf(soldiersLost == 0 || enemiesKilled == 0, $"no fight in the timed frames: {enemiesKilled} enemies and {soldiersLost} soldiers fell");
    }

    [Scenario("crowd-1000")]
    static Result Crowd1000() => Crowd("crowd-1000", 1000);

    [Scenario("crowd-2000")]
    static Result Crowd2000() => Crowd("crowd-2000", 2000);

    [Scenario("crowd-3000")]
    static Result Crowd3000() => Crowd("crowd-3000", 3000);

    [Scenario("crowd-4000")]
    static Result Crowd4000() => Crowd("crowd-4000", 4000);

    /// <summary>
    /// The physics library's share of <c>gate-copies</c>, without the game or the engine: a Jitter world with the same
    /// floor and the same 500 spheres in rows (running forward), then 1,500 locked-rotation spheres of the
    /// soldier's radius created three to a spot on top of them. Nothing of ours can make a copy's body cheaper than this.
    /// </summary>
    [Scenario("gate-copies-bodies")]
    static Result GateCopiesBodies()
    {
        var t = LoadTuning();
        float radius = t.soldier.body.radius;
        var (floorSize, floorCentre) = Floor(t);
        World? world = null;
        var spots = new List<JVector>();
        void Setup()
        {
            world?.Dispose();
            world = new World { Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(floorSize));
            floor.Position = floorCentre;
            floor.MotionType = MotionType.Static;
            spots.Clear();
            for (int i = 0; i < GateCrowd; i++)
            {
                JVector p = RowPlace(i, GateColumns, GateCrowdOrigin, GateSpacing, t.soldier.body.spawnHeight);
                spots.Add(p);
                Sphere(world, p).Velocity = new JVector(0, 0, 4);
            }
            world.Step(Runtime.FixedStep, true);
            world.Step(Runtime.FixedStep, true);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        RigidBody Sphere(World w, JVector p)
        {
            var body = w.CreateRigidBody();
            body.Position = p;
            body.AllowedMotion = MotionAxes.Linear;
            body.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Preserve);
            return body;
        }
        void AddCopies()
        {
            foreach (var p in spots)
                for (int c = 0; c < 3; c++) Sphere(world!, p);
        }
        return Measure.Run("gate-copies-bodies", "ms", warmup: GateWarmups, n: 30, AddCopies, Setup);
    }

    const int GateWarmups = 30;
    const int GateCrowd = 500, GateColumns = 25;
    const float GateSpacing = 0.55f;
    static readonly Vector3 GateCrowdOrigin = new(0, 0, 1.8f);

    /// <summary>A burst that has not settled after this many steps fails the scenario.</summary>
    const int MaxBurstSteps = 120;
    const int GateBursts = 20;

    /// <summary>
    /// 500 soldiers (25 × 20, 0.55 apart) standing in an "x3" gate whose trigger is switched on: the whole burst, from
    /// the step in which they touch it (1,500 copies) until the crowd has settled, that is until every copy is in the
    /// simulation and no two soldiers overlap by more than a tenth of their size. The figure is the worst step of a
    /// burst; the sum of its steps, the first step and the median step of the same crowd once settled are given beside it.
    /// </summary>
    [Scenario("gate-copies")]
    static Result GateCopies() => GateBurst("gate-copies", GateCrowd, GateColumns, amount: 3);

    /// <summary>
    /// The biggest burst a level can ask for: a row of 17 soldiers through an "x100" gate (the most a level file
    /// allows), 1,700 copies in one step, 100 from each spot: a soldier's copies all start from where it stands.
    /// </summary>
    [Scenario("gate-copies-x100")]
    static Result GateCopiesX100() => GateBurst("gate-copies-x100", soldiers: 17, columns: 17, amount: 100);

    /// <summary>
    /// <paramref name="soldiers"/> soldiers in rows of <paramref name="columns"/> touching an "x<paramref name="amount"/>"
    /// gate at once, timed step by step until the crowd has settled. Beside the worst step: the garbage collections
    /// that fell inside the timed steps (the copies are new objects, and a collection that moves them costs a few
    /// milliseconds), and the worst of as many steps of the same crowd once settled: what the crowd's own steps vary
    /// by, without a burst.
    /// </summary>
    static Result GateBurst(string name, int soldiers, int columns, int amount)
    {
        CrowdWorld? w = null;
        void Setup()
        {
            w = new CrowdWorld();
            var holder = new SceneObject("Gates");
            var gate = w.templates.Gate(new GatePlacement(AmountEffector.Effect.Multiplier, amount, Color.White, new Vector2(0, -3.4f), new Vector3(15, 1.2f, 12.5f)), holder.Node);
            gate.collider.Enabled = false;
            w.runtime.Scene.Add(holder);
            w.Soldiers(soldiers, columns, GateCrowdOrigin, GateSpacing);
            w.runtime.Tick(Frame);
            w.runtime.Tick(Frame);
            gate.collider.Enabled = true;
            // The previous world is garbage by now: collect it here rather than inside the timed steps.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var worst = new List<double>();
        var sums = new List<double>();
        var first = new List<double>();
        var lengths = new List<double>();
        var settledSteps = new List<double>();
        var settledWorst = new List<double>();
        long allocated = 0;
        int copies = 0, unsettled = 0, collections = 0;
        // Each gate is a fresh world: the copying code runs only once per burst, so the JIT needs a few dozen of
        // them before it has compiled that code optimised. The warm-up covers them, as the crowd's rehearsal does.
        for (int burst = 0; burst < GateWarmups + GateBursts; burst++)
        {
            Setup();
            int before = w!.crowd.Node.ChildCount;
            double worstStep = 0, sum = 0, touch = 0;
            long bytes = 0;
            int steps = 0, burstCollections = 0;
            bool settled = false;
            while (!settled && steps < MaxBurstSteps)
            {
                int gen0 = GC.CollectionCount(0);
                long b0 = Measure.AllocatedBytes();
                long t0 = Stopwatch.GetTimestamp();
                w.runtime.Tick(Runtime.FixedStep);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += Measure.AllocatedBytes() - b0;
                burstCollections += GC.CollectionCount(0) - gen0;
                if (steps == 0) touch = ms;
                worstStep = Math.Max(worstStep, ms);
                sum += ms;
                steps++;
                settled = steps > 1 && Settled(w);
            }
            if (burst < GateWarmups) continue;
            // The same soldiers' steps once settled, as many as the burst took: what the burst costs beyond them.
            double worstSettled = 0;
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                w.runtime.Tick(Runtime.FixedStep);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                settledSteps.Add(ms);
                worstSettled = Math.Max(worstSettled, ms);
            }
            copies = w.crowd.Node.ChildCount - before;
            if (!settled) unsettled++;
            worst.Add(worstStep);
            sums.Add(sum);
            first.Add(touch);
            lengths.Add(steps);
            settledWorst.Add(worstSettled);
            allocated += bytes;
            collections += burstCollections;
        }
        var result = new Result(name, "ms", Median(worst), Percentile(worst, 0.99), GateBursts, allocated / (double)GateBursts, new()
        {
            ["copies"] = copies,
            ["worstStepMaxMs"] = Math.Round(worst.Max(), 3),
            ["burstMedianMs"] = Math.Round(Median(sums), 3),
            ["burstStepsMedian"] = Median(lengths),
            ["touchStepMedianMs"] = Math.Round(Median(first), 3),
            ["settledStepMedianMs"] = Math.Round(Median(settledSteps), 3),
            ["settledWorstMedianMs"] = Math.Round(Median(settledWorst), 3),
            ["settledWorstMaxMs"] = Math.Round(settledWorst.Max(), 3),
            ["collectionsInBursts"] = collections,
        });
        return result.FailIf(copies != soldiers * amount, $"{copies} copies, not {soldiers * amount}")
            .FailIf(unsettled > 0, $"{unsettled} bursts had not settled after {MaxBurstSteps} steps");
    }

    static readonly List<Collider> overlapping = new();

    /// <summary>Every soldier is in the simulation and none comes closer to another than 1.8 radii.</summary>
    static bool Settled(CrowdWorld w)
    {
        var body = w.templates.Tuning.soldier.body;
        int mask = 1 << body.layer;
        foreach (var node in w.crowd.Node.Children)
        {
            var collider = node.SceneObject.GetComponent<SphereCollider>()!;
            if (!collider.IsInSimulation) return false;
            overlapping.Clear();
            if (w.runtime.Physics.OverlapSphere(node.Position, body.radius * 0.8f, mask, overlapping) > 1) return false;
        }
        return true;
    }

    static double Median(List<double> values) => Percentile(values, 0.5);

    static double Percentile(List<double> values, double q) => Measure.Percentile(values.Order().ToArray(), q);
}
