using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Kit;

public class CollectableAndPlanetTests
{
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
        Assert.False(collectable.collider.Enabled);
        Assert.False(collectable.renderer.Enabled);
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

        Assert.Equal(resolution, edge.points.Length);
        Assert.Equal(edge.points[0].X, edge.points[^1].X, 4);
        Assert.Equal(edge.points[0].Y, edge.points[^1].Y, 4);
        var tris = planet.mesh!.Triangles.ToArray();
        Assert.Equal(3 * resolution, tris.Length);
        Assert.Equal(new[] { 0, 2, 1 }, tris[..3]);
        Assert.Equal(new[] { 0, 1, resolution }, tris[^3..]);
        if (magnitude == 0) Assert.All(edge.points, p => Assert.Equal(2f, p.Length(), 4));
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
        r.Run(4 * 60 + 2);
        Assert.Equal(3, spawner.Node.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var s = spawner.Node.GetChild(i).LocalScale;
            Assert.InRange(s.X, 1f, 2f);
            Assert.Equal(s.X, s.Z);
        }
    }
}
