/*
 * Checks pickups, the generated planet outline and the sphere spawner by building small scenes,
 * stepping the runtime frame by frame and reading component state back. Pickups are collected
 * either by calling Collect directly or by letting physics slide a character into a trigger; the
 * effect then reaches the character through a CollectableManager, and coins land in
 * UIManager.COINS. That balance and the manager's event are static, so they outlive a single scene
 * and the tests clear them or compare against a value read beforehand. The planet tests tick once
 * after adding the object and only then read its mesh and edge points.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Kit;

public class CollectableAndPlanetTests
{
    /// <summary>
    /// Coin values are cut toward zero, so 5.9 pays 5 and -1.5 pays -1 where rounding down would
    /// give -2. A bot's coin pickup leaves the balance at 0. Size effects add to the scale for
    /// either kind without a floor at zero: 1 + 0.5 gives 1.5, and 1 - 3 gives -2.
    /// </summary>
    [Theory]
    [InlineData(OrvoCharacter.CharacterType.Player, CollectableEffect.AddCoins, 5.9f, 5, 1f)]
    [InlineData(OrvoCharacter.CharacterType.Bot, CollectableEffect.AddCoins, 5f, 0, 1f)]
    [InlineData(OrvoCharacter.CharacterType.Player, CollectableEffect.AddCoins, -1.5f, -1, 1f)]
    [InlineData(OrvoCharacter.CharacterType.Bot, CollectableEffect.IncreaseSize, 0.5f, 0, 1.5f)]
    [InlineData(OrvoCharacter.CharacterType.Player, CollectableEffect.DecreaseSize, 3f, 0, -2f)]
    public void A_pickup_applies_its_effect_by_character_kind_then_hides_and_goes_away(OrvoCharacter.CharacterType who, CollectableEffect effect, float value, int coins, float scale)
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        // The event is static and may already hold the handler of the installed scene's own
        // manager. Emptying it leaves the manager created next as the one subscriber; with two,
        // the 5.9 pickup would pay 10 instead of 5.
        CollectableManager.onCollectableCollected.Clear();
        r.Scene.Create("manager").AddComponent<CollectableManager>();
        var character = r.Scene.Create("character").AddComponent<OrvoCharacter>();
        character.characterType = who;
        var pickup = new SceneObject("pickup");
        var collectable = pickup.AddComponent<BasicCollectable>();
        collectable.renderer = pickup.AddComponent<MeshRenderer>();
        collectable.collider = pickup.AddComponent<SphereCollider>();
        (collectable.effect, collectable.effectValue) = (effect, value);
        r.Scene.Add(pickup);

        collectable.Collect(character);

        Assert.Equal((coins, new Vector3(scale)), (UIManager.COINS, character.Node.LocalScale));
        // Collider and renderer go off at once while the object itself lives on, so it can be
        // neither touched again nor seen during the wait.
        Assert.False(collectable.collider.Enabled);
        Assert.False(collectable.renderer.Enabled);
        // The two runs bracket the delay: still there after 179 frames, gone after 181, which puts
        // the removal at about three seconds of 60 frames.
        r.Run(179);
        Assert.False(pickup.IsDestroyed);
        r.Run(2);
        Assert.True(pickup.IsDestroyed);
    }

    [Theory]
    [InlineData(4, 0f)]
    [InlineData(12, 0.7f)]
    public void The_planet_closes_its_rim_on_itself_and_no_noise_gives_a_regular_polygon(int resolution, float magnitude)
    {
        var r = TestWorld.New();
        var o = new SceneObject("planet");
        var planet = o.AddComponent<Planet>();
        planet.filter = o.AddComponent<MeshFilter>();
        var edge = o.AddComponent<EdgeCollider2D>();
        (planet.resolution, planet.radius, planet.noiseMagnitude, planet.noiseStep) = (resolution, 2f, magnitude, 1.3f);
        r.Scene.Add(o);
        r.Tick(TestWorld.Frame);

        // The count includes the closing point, which repeats the first. A resolution of 4
        // therefore gives three distinct corners, and the match must hold with noise as well as
        // without.
        Assert.Equal(resolution, edge.points.Length);
        Assert.Equal(edge.points[0].X, edge.points[^1].X, 4);
        Assert.Equal(edge.points[0].Y, edge.points[^1].Y, 4);
        var tris = planet.mesh!.Triangles.ToArray();
        // The triangles form a fan that shares vertex 0. For resolution 4 there are 12 indices,
        // starting 0, 2, 1 and ending 0, 1, 4, where the last triangle leads from the final rim
        // vertex back to the first.
        Assert.Equal(3 * resolution, tris.Length);
        Assert.Equal(new[] { 0, 2, 1 }, tris[..3]);
        Assert.Equal(new[] { 0, 1, resolution }, tris[^3..]);
        // Only without noise is the distance from the centre known in advance: it is the radius,
        // 2.
        if (magnitude == 0) Assert.All(edge.points, p => Assert.Equal(2f, p.Length(), 4));
    }

    /// <summary>Far off to the side of the game's level, where nothing else stands.</summary>
    const float Aside = 500;

    /// <summary>A weightless character that slides along +Z at 5 units per second.</summary>
    static OrvoCharacter Runner(Runtime r, OrvoCharacter.CharacterType who, float z)
    {
        var o = new SceneObject(who.ToString());
        o.Node.LocalPosition = new Vector3(Aside, 0, z);
        var body = o.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 5);
        o.AddComponent<SphereCollider>().radius = 0.3f;
        var character = o.AddComponent<OrvoCharacter>();
        character.characterType = who;
        o.AddComponent<OrvoCharacterDetection>();
        r.Scene.Add(o);
        return character;
    }

    /// <summary>
    /// Makes a plain trigger sphere that is already in the scene when returned. It has no
    /// collectable on it, so a caller that wants a pickup adds the component and hands it this
    /// renderer and collider.
    /// </summary>
    static SceneObject Trigger(Runtime r, string name, float z)
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = new Vector3(Aside, 0, z);
        var collider = o.AddComponent<SphereCollider>();
        collider.radius = 0.3f;
        collider.isTrigger = true;
        o.AddComponent<MeshRenderer>();
        r.Scene.Add(o);
        return o;
    }

    [Fact]
    public void The_first_character_to_touch_a_pickup_collects_it_and_the_one_behind_finds_nothing()
    {
        var store = new MemoryStore();
        var r = TestWorld.New(store: store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        int coinsBefore = UIManager.COINS;
        // The game scene's own manager applies the pickups.
        var player = Runner(r, OrvoCharacter.CharacterType.Player, 0);
        var bot = Runner(r, OrvoCharacter.CharacterType.Bot, -1.5f);
        // A trigger that is not a collectable lies in the way and is passed by.
        Trigger(r, "marker", 1);
        var pickup = Trigger(r, "coin", 2);
        var collectable = pickup.AddComponent<BasicCollectable>();
        collectable.renderer = pickup.RequireComponent<MeshRenderer>();
        collectable.collider = pickup.RequireComponent<SphereCollider>();
        collectable.explodeParticles = r.Scene.Create("burst", pickup.Node).AddComponent<ParticleSystem>();
        (collectable.effect, collectable.effectValue) = (CollectableEffect.AddCoins, 5);

        // At 5 units per second the player, starting at 0, touches the coin at 2 once the two 0.3
        // radii meet, near 1.4 and so after about 17 frames. The bot starts 1.5 behind and ends
        // near 3.5, having crossed the same spot while the pickup object still exists.
        r.Run(60);

        Assert.True(bot.Node.Position.Z > 2.5f, "the bot ran through where the pickup was");
        Assert.Equal(coinsBefore + 5, UIManager.COINS);
        Assert.Equal(coinsBefore + 5, store.values["COINS"]);
        Assert.Equal(1, collectable.explodeParticles.PlayCount);
        Assert.Equal(Vector3.One, bot.Node.LocalScale);
        // The three-second removal delay started at the touch, well inside the first 60 frames, so
        // 180 more are enough to pass it.
        r.Run(3 * 60);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_manager_stops_applying_pickups_so_a_reloaded_scene_applies_each_once()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        int coinsBefore = UIManager.COINS;
        // The game scene's manager goes, as it does with a reload, and the next scene's comes.
        SceneObject.DestroyNow(r.Scene.FindObjectOfType<CollectableManager>()!.SceneObject);
        r.Scene.Create("manager").AddComponent<CollectableManager>();
        var character = r.Scene.Create("player").AddComponent<OrvoCharacter>();
        var pickup = new SceneObject("coin");
        var collectable = pickup.AddComponent<BasicCollectable>();
        collectable.renderer = pickup.AddComponent<MeshRenderer>();
        collectable.collider = pickup.AddComponent<SphereCollider>();
        (collectable.effect, collectable.effectValue) = (CollectableEffect.AddCoins, 5);
        r.Scene.Add(pickup);
        collectable.Collect(character);
        // A handler left behind by the destroyed manager would apply the same pickup a second time
        // and add 10.
        Assert.Equal(coinsBefore + 5, UIManager.COINS);
    }

    /// <summary>
    /// Builds a planet without noise, so its rim is a circle of the given radius, and ticks once so
    /// that the mesh and edge points exist on return.
    /// </summary>
    static (Runtime r, Planet planet, EdgeCollider2D edge) FlatPlanet(int resolution, float radius)
    {
        var r = TestWorld.New();
        var o = new SceneObject("planet");
        var planet = o.AddComponent<Planet>();
        planet.filter = o.AddComponent<MeshFilter>();
        var edge = o.AddComponent<EdgeCollider2D>();
        (planet.resolution, planet.radius, planet.noiseMagnitude) = (resolution, radius, 0f);
        r.Scene.Add(o);
        r.Tick(TestWorld.Frame);
        return (r, planet, edge);
    }

    /// <summary>Whether the planet's collider passes within a small reach of (x, 0, 0).</summary>
    static bool RimAt(Runtime r, float x) => r.Physics.OverlapSphere(new Vector3(x, 0, 0), 0.3f, Layers.All, new List<Collider>()) > 0;

    [Fact]
    public void A_planet_whose_radius_changes_collides_at_its_new_rim()
    {
        // With 64 points the straight edges stray from the true circle by far less than the
        // probe's 0.3 reach, so a probe on the x axis finds the rim wherever the vertices fall.
        var (r, planet, _) = FlatPlanet(64, 2f);
        Assert.Equal((true, false), (RimAt(r, 2), RimAt(r, 4)));
        planet.radius = 4f;
        r.Tick(TestWorld.Frame);
        // The miss at 2 shows two things: the old rim is gone, and the inside of the planet does
        // not count as solid.
        Assert.Equal((false, true), (RimAt(r, 2), RimAt(r, 4)));
    }

    /// <summary>
    /// Resolution is held between 4 and 1000, so 1, 0 and -7 all give 4 points and 5000 gives 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 4)]
    [InlineData(-7, 4)]
    [InlineData(5000, 1000)]
    public void A_resolution_outside_its_range_is_held_to_it(int resolution, int points)
    {
        var (_, planet, edge) = FlatPlanet(resolution, 2f);
        Assert.Equal(points, edge.points.Length);
        // A division by zero while spacing the points would show up here as a NaN or infinite
        // coordinate.
        Assert.All(planet.mesh!.Vertices.ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        Assert.Equal(3 * points, planet.mesh.IndexCount);
    }

    [Fact]
    public void The_spawner_makes_a_coloured_copy_at_once_and_one_every_interval_scaled_one_to_two_times()
    {
        var r = TestWorld.New();
        var template = new SceneObject("sphere");
        template.AddComponent<MeshRenderer>();
        var spawner = r.Scene.Create("spawner").AddComponent<SphereSpawner>();
        spawner.sphereTemplate = template;
        spawner.timer = 2;
        // With an interval of 2 seconds, copies are due at 0, 2 and 4 seconds, which makes three.
        // The 2 extra frames keep the last one from hanging on rounding at exactly 4 seconds.
        r.Run(4 * 60 + 2);
        Assert.Equal(3, spawner.Node.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var s = spawner.Node.GetChild(i).LocalScale;
            Assert.InRange(s.X, 1f, 2f);
            // The random factor is drawn once per copy and used on all three axes, so a sphere
            // stays round.
            Assert.Equal((s.X, s.X), (s.Y, s.Z));
        }
    }
}
