using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sappers.Engine;
using Sappers.Fixtures;

namespace Sappers.Bench;

/// <summary>A crowd running up dug channels of a 3 × 6-chunk level, its wall probes and enemy searches, and a chunk's wall collider refresh.</summary>
static class PhysicsScenarios
{
    const int CrowdLayer = 10, EnemyLayer = 9;
    static readonly int TerrainLayer = TerrainFixture.Settings.wallLayer;
    const float Radius = 0.25f, Speed = 4f;
    /// <summary>The dig field's fall-off widens a long stroke of this radius to a channel about 3.4 units wide.</summary>
    const int ChannelRadiusTiles = 4;
    /// <summary>Six channels along +Z with solid strips between them, from the near edge of the slab to a dead end short of its far edge.</summary>
    static readonly float[] ChannelX = { -12.5f, -7.5f, -2.5f, 2.5f, 7.5f, 12.5f };
    const float ChannelStartZ = -4f;
    /// <summary>Where the channels end, this far short of the far edge of the last row of chunks.</summary>
    const float ChannelEndShort = 8f;
    const int ChunkRows = 6;
    const float ChunkDepth = 10f;

    sealed class Level
    {
        public required Runtime runtime;
        public required TerrainGenerator terrain;
        public required float channelEnd;
        public readonly List<Rigidbody> crowd = new();
    }

    /// <summary>The dug level with <paramref name="bodies"/> soldiers packed from the channels' dead ends back; <paramref name="chunkRows"/> rows of chunks make the channels longer.</summary>
    static Level DugLevel(int bodies, bool deterministic = false, int chunkRows = ChunkRows)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore(), DeterministicPhysics = deterministic });
        Log.SetSinks();
        float channelEnd = chunkRows * ChunkDepth - ChannelEndShort;
        var generator = TerrainFixture.Generator(runtime, 3, chunkRows, 51, 0.2f);
        generator.GenerateTerrain();
        // Dig each channel in finger-sized strokes of two units.
        foreach (float x in ChannelX)
            for (float z = ChannelStartZ; z < channelEnd; z += 2)
                generator.EditMeshGrids(new Vector3(x, 0, z), new Vector3(x, 0, MathF.Min(z + 2, channelEnd)), ChannelRadiusTiles);
        // The wall collider takes every second wall mesh: two more builds bring every chunk's collider up to date.
        foreach (var chunk in generator.meshGrids) { chunk.GenerateMesh(); chunk.GenerateMesh(); }

        var ground = runtime.Scene.Create("ground");
        float depth = chunkRows * ChunkDepth;
        ground.Node.Position = new Vector3(0, -1f, depth / 2 - 5);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, depth + 20);

        var level = new Level { runtime = runtime, terrain = generator, channelEnd = channelEnd };
        // Rows across every channel in turn, front to back, skipping spots that are not dug.
        for (float z = channelEnd - 1; z > ChannelStartZ && level.crowd.Count < bodies; z -= 2 * Radius)
            foreach (float cx in ChannelX)
                for (float dx = -1.1f; dx <= 1.11f && level.crowd.Count < bodies; dx += 0.55f)
                {
                    var p = new Vector3(cx + dx, -0.25f, z);
                    if (runtime.Physics.IsInsideSolid(p) || NearWall(runtime.Physics, p)) continue;
                    level.crowd.Add(Soldier(runtime, p));
                }
        if (level.crowd.Count < bodies) throw new InvalidOperationException($"Only {level.crowd.Count} of {bodies} soldiers fit in the channels.");
        return level;
    }

    static bool NearWall(PhysicsWorld physics, Vector3 p) =>
        physics.Raycast(p - Vector3.UnitX * Radius, Vector3.UnitX, out _, 2 * Radius, 1 << TerrainLayer)
        || physics.Raycast(p - Vector3.UnitZ * Radius, Vector3.UnitZ, out _, 2 * Radius, 1 << TerrainLayer);

    static Rigidbody Soldier(Runtime runtime, Vector3 position)
    {
        var o = new SceneObject("soldier") { layer = CrowdLayer };
        o.Node.Position = position;
        o.AddComponent<SphereCollider>().radius = Radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        runtime.Scene.Add(o);
        return rb;
    }

    static int Tunnelled(Level level) => level.crowd.Count(b => level.runtime.Physics.IsInsideSolid(b.Node.Position));

    const int CrowdStepWarmups = 100, CrowdSteps = 400;

    /// <summary>The crowd writes its velocities every frame (the setup); the timing is the physics step that follows.</summary>
    static (Action step, Action steer) CrowdStepper(Level level)
    {
        var physics = level.runtime.Physics;
        void Steer()
        {
            foreach (var rb in level.crowd) rb.velocity = new Vector3(0, rb.velocity.Y, Speed);
        }
        void Step()
        {
            physics.Step(Runtime.FixedStep);
            physics.ReportTriggerContacts();
        }
        return (Step, Steer);
    }

    static Result CrowdStep(string name, int bodies)
    {
        var level = DugLevel(bodies);
        var (step, steer) = CrowdStepper(level);
        return WithCrowdFigures(Measure.Run(name, "ms", CrowdStepWarmups, CrowdSteps, step, steer), level);
    }

    static Result WithCrowdFigures(Result result, Level level)
    {
        int tunnelled = Tunnelled(level);
        return (result with { extra = new() { ["bodies"] = level.crowd.Count, ["tunnelled"] = tunnelled, ["pressedAtEnd"] = level.crowd.Count(b => b.Node.Position.Z > level.channelEnd - 2) } })
            .FailIf(tunnelled > 0, $"{tunnelled} bodies ended inside solid ground");
    }

    [Scenario("physics-1000")]
    static Result Physics1000() => CrowdStep("physics-1000", 1000);

    [Scenario("physics-3000")]
    static Result Physics3000() => CrowdStep("physics-3000", 3000);

    /// <summary>
    /// The same crowd with deterministic physics, as a replay runs it: stepped in turns with the physics of play, then
    /// on one worker thread only, as it would run if the library could not spread it.
    /// </summary>
    [Scenario("physics-3000-deterministic")]
    static Result Physics3000Deterministic()
    {
        var replayed = DugLevel(3000, deterministic: true);
        var played = DugLevel(3000);
        var (replay, replaySteer) = CrowdStepper(replayed);
        var (play, playSteer) = CrowdStepper(played);
        var (deterministic, regular) = Measure.RunInTurns("ms", CrowdStepWarmups, CrowdSteps,
            ("physics-3000-deterministic", replay, replaySteer), ("physics-3000", play, playSteer));
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int threads = pool.ThreadCount;
        pool.ChangeThreadCount(1);
        var oneThread = Measure.Run("physics-3000-deterministic-one-thread", "ms", CrowdStepWarmups / 4, CrowdSteps / 4, replay, replaySteer);
        pool.ChangeThreadCount(threads);
        var result = WithCrowdFigures(deterministic, replayed);
        result.extra!["threads"] = threads;
        result.extra["playMedianMs"] = Math.Round(regular.median, 3);
        result.extra["oneThreadMedianMs"] = Math.Round(oneThread.median, 3);
        return result;
    }

    static readonly int[] ScalingCrowds = { 250, 500, 1000, 2000, 4000 };
    const int ScalingWarmups = 50, ScalingSteps = 150;

    /// <summary>
    /// How our layer's share of a step grows with the crowd: 250 to 4,000 bodies packed the same way from the dead ends
    /// of channels twice as long as <c>physics-3000</c>'s, so that every body has the same neighbours at every size.
    /// Our share is the step less the library's own (from its step's start to its end): the velocities pushed in, the
    /// positions pulled out, the put-back from solid ground, the trigger report. Per body it should stay flat (a step
    /// has a small fixed part, which shows at 250); the figure is the median step at 4,000, and beside it each size's
    /// share, per body, and how much ours grows from 2,000 to 4,000 bodies (2 when linear).
    /// </summary>
    [Scenario("physics-scaling")]
    static Result PhysicsScaling()
    {
        var extra = new Dictionary<string, object>();
        Result? largest = null;
        var oursBySize = new Dictionary<int, double>();
        foreach (int bodies in ScalingCrowds)
        {
            var level = DugLevel(bodies, chunkRows: 2 * ChunkRows);
            var (step, steer) = CrowdStepper(level);
            long libraryStart = 0, libraryTicks = 0;
            level.runtime.Physics.PreStep += () => libraryStart = System.Diagnostics.Stopwatch.GetTimestamp();
            level.runtime.Physics.PostStep += () => libraryTicks = System.Diagnostics.Stopwatch.GetTimestamp() - libraryStart;
            var ours = new List<double>();
            var result = Measure.Run($"physics-{bodies}-long", "ms", ScalingWarmups, ScalingSteps, () =>
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                step();
                long total = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                ours.Add((total - libraryTicks) * 1e3 / System.Diagnostics.Stopwatch.Frequency);
            }, steer);
            result = WithCrowdFigures(result, level);
            if (result.failure != null) return result;
            // The warm-up steps are in the list too: take the timed ones.
            var timed = ours.Skip(ScalingWarmups).Order().ToArray();
            double oursMedian = Measure.Percentile(timed, 0.5);
            extra[$"stepMs{bodies}"] = Math.Round(result.median, 3);
            extra[$"oursMs{bodies}"] = Math.Round(oursMedian, 3);
            extra[$"oursUsPerBody{bodies}"] = Math.Round(oursMedian * 1e3 / bodies, 3);
            oursBySize[bodies] = oursMedian;
            largest = result;
        }
        extra["oursGrowth2000To4000"] = Math.Round(oursBySize[4000] / oursBySize[2000], 2);
        return largest! with { scenario = "physics-scaling", extra = extra };
    }

    /// <summary>
    /// The library alone on the same crowd: a plain Jitter world with the same ground, the terrain's solid ground as
    /// static boxes (its rows merged where they line up), the same spheres where <c>physics-3000</c> puts them,
    /// driven the same way. The two worlds are stepped in turns in this one process, so that the ratio between them
    /// is measured under one and the same load: what our layer adds to a step.
    /// </summary>
    [Scenario("physics-3000-bare")]
    static Result Physics3000Bare()
    {
        var level = DugLevel(3000);
        using var world = new World { Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
        StaticBox(world, new Vector3(0, -1f, 25), new Vector3(60, 1, 80));
        var solid = SolidRectangles(level.runtime.Physics, level.terrain);
        foreach (var (min, max) in solid)
            StaticBox(world, new Vector3((min.X + max.X) / 2, SolidHeight / 2 - 0.5f, (min.Y + max.Y) / 2), new Vector3(max.X - min.X, SolidHeight, max.Y - min.Y));
        var spheres = new List<RigidBody>(level.crowd.Count);
        foreach (var rb in level.crowd)
        {
            var body = world.CreateRigidBody();
            body.Position = rb.Node.Position;
            body.AllowedMotion = MotionAxes.Linear;
            body.AddShape(new SphereShape(Radius), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.mass);
            spheres.Add(body);
        }
        void Steer()
        {
            foreach (var b in spheres) b.Velocity = new JVector(0, b.Velocity.Y, Speed);
        }
        var (ours, oursSteer) = CrowdStepper(level);
        var (bare, layered) = Measure.RunInTurns("ms", CrowdStepWarmups, CrowdSteps,
            ("physics-3000-bare", () => world.Step(Runtime.FixedStep, true), Steer), ("physics-3000", ours, oursSteer));
        layered = WithCrowdFigures(layered, level);
        return (bare with
        {
            extra = new()
            {
                ["bodies"] = spheres.Count,
                ["solidBoxes"] = solid.Count,
                ["physics3000MedianMs"] = Math.Round(layered.median, 3),
                ["ratio"] = Math.Round(layered.median / bare.median, 2),
                ["physics3000Tunnelled"] = layered.extra!["tunnelled"],
            },
        }).FailIf(layered.failure != null, $"physics-3000: {layered.failure}");
    }

    /// <summary>Tall enough that the crowd's pressure cannot stack bodies over it, as the terrain's solid ground counts at every height.</summary>
    const float SolidHeight = 20f;

    static void StaticBox(World world, Vector3 centre, Vector3 size)
    {
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(size));
        box.Position = centre;
        box.MotionType = MotionType.Static;
    }

    /// <summary>The terrain's solid ground seen from above as rectangles: runs of solid along X per row, merged with the row before where they line up.</summary>
    static List<(Vector2 min, Vector2 max)> SolidRectangles(PhysicsWorld physics, TerrainGenerator terrain)
    {
        const float dx = 0.05f, dz = 0.25f;
        float span = (terrain.gridSize - 1) * terrain.gridScale;
        float half = span * terrain.xSubdivisions / 2, depth = span * terrain.ySubdivisions;
        var done = new List<(Vector2 min, Vector2 max)>();
        var open = new List<(Vector2 min, Vector2 max)>();
        for (float z = 0; z < depth; z += dz)
        {
            var next = new List<(Vector2 min, Vector2 max)>();
            float? start = null;
            for (float x = -half; x <= half + dx / 2; x += dx)
            {
                bool solid = x <= half && physics.IsInsideSolid(new Vector3(x, 0, z + dz / 2));
                if (solid && start == null) start = x;
                if (solid || start == null) continue;
                float from = start.Value, to = x;
                int same = open.FindIndex(r => MathF.Abs(r.min.X - from) < dx / 2 && MathF.Abs(r.max.X - to) < dx / 2);
                if (same >= 0) { next.Add((open[same].min, new Vector2(to, z + dz))); open.RemoveAt(same); }
                else next.Add((new Vector2(from, z), new Vector2(to, z + dz)));
                start = null;
            }
            done.AddRange(open);
            open = next;
        }
        done.AddRange(open);
        return done;
    }

    [Scenario("queries-2000")]
    static Result Queries2000()
    {
        var level = DugLevel(2000);
        // Every 20th body is an enemy standing among the soldiers.
        for (int i = 0; i < level.crowd.Count; i += 20) level.crowd[i].SceneObject.layer = EnemyLayer;
        level.runtime.Steps(20);
        var found = new List<Collider>(256);
        int hits = 0, enemiesFound = 0;
        var rng = new Rng(7);
        // One frame of the crowd's questions: a wall probe along a heading a little off forward, then the enemy search.
        void Frame(int searchMask)
        {
            foreach (var rb in level.crowd)
            {
                var p = rb.Node.Position;
                float a = rng.Range(-0.6f, 0.6f);
                var heading = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                if (level.runtime.Physics.Raycast(p - 0.2f * Vector3.UnitY, heading, out _, rng.Range(0.5f, 1f), 1 << TerrainLayer)) hits++;
                found.Clear();
                enemiesFound += level.runtime.Physics.OverlapSphere(p, 3f, searchMask, found);
            }
        }
        var result = Measure.Run("queries-2000", "ms", warmup: 20, n: 200, () => Frame(1 << EnemyLayer), setup: () => hits = enemiesFound = 0);
        double perOverlap = Math.Round(enemiesFound / (double)level.crowd.Count, 1);
        // The same frame with a search that every body answers, about sixty colliders per overlap.
        var everyBody = Measure.Run("queries-2000-every-body", "ms", warmup: 10, n: 50, () => Frame((1 << EnemyLayer) | (1 << CrowdLayer)));
        return result with { extra = new() { ["probeHits"] = hits, ["enemiesPerOverlap"] = perOverlap, ["everyBodyMaskMedianMs"] = Math.Round(everyBody.median, 3) } };
    }

    [Scenario("wall-collider-refresh")]
    static Result WallColliderRefresh()
    {
        var level = DugLevel(0);
        // The chunk under the middle channel, with two channels through it.
        var chunk = level.terrain.meshGrids[1 * 6 + 2];
        var collider = chunk.SceneObject.GetComponentInChildren<MeshCollider>()!;
        var mesh = collider.Mesh!;
        var physics = level.runtime.Physics;
        var result = Measure.Run("wall-collider-refresh", "µs", warmup: 2000, n: 4000, () =>
        {
            collider.Mesh = mesh;
            physics.RefreshGeometry();
        });
        return result with { extra = new() { ["wallTriangles"] = mesh.IndexCount / 3 } };
    }

    static void Steps(this Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.Tick(Runtime.FixedStep);
    }
}
