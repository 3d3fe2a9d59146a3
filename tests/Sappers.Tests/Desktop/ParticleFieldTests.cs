/*
 * Checks the particles the window draws for the game's particle systems. CollectPlays looks
 * through a scene for systems played since the last look and turns each play into a burst in the
 * field; Burst adds one directly, and Step ages and moves what is alive. Count and Live show the
 * result, never above the field's capacity.
 */
using System.Numerics;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

public class ParticleFieldTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only read it.
    /// </summary>
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    [Fact]
    public void Each_play_of_a_system_starts_one_burst_at_its_place_and_a_crowd_of_bursts_stops_at_the_cap()
    {
        var r = TestWorld.New();
        var field = new ParticleField(capacity: 100);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 8; i++)
        {
            var s = r.Scene.Create("burst").AddComponent<ParticleSystem>();
            s.Node.Position = new Vector3(i, 2, 0);
            s.burstCount = 20;
            s.style = Art.Particles["splash"];
            systems.Add(s);
        }
        // Nothing has been played yet: a system that merely exists in the scene gives no
        // particles.
        field.CollectPlays(r.Scene);
        Assert.Equal(0, field.Count);

        // A splash is a struck unit: its burst starts with one white flash.
        systems[3].Play();
        field.CollectPlays(r.Scene);
        // The 20 of burstCount and the one flash. A second look without a new Play must leave it
        // at 21, so a play is used up by the look that finds it.
        Assert.Equal(21, field.Count);
        Assert.Single(field.Live.ToArray(), p => p.flash);
        Assert.All(field.Live.ToArray(), p => Assert.Equal(new Vector3(3, 2, 0), p.position));
        field.CollectPlays(r.Scene);
        Assert.Equal(21, field.Count);

        foreach (var s in systems) s.Play();
        field.CollectPlays(r.Scene);
        // Eight more bursts of 21 on top of the 21 alive would make 189, so the field fills to its
        // capacity of 100 and takes no more.
        Assert.Equal(100, field.Count);
    }

    [Fact]
    public void A_system_without_a_style_shows_nothing_when_played()
    {
        var r = TestWorld.New();
        var field = new ParticleField();
        r.Scene.Create("unstyled").AddComponent<ParticleSystem>().Play();
        field.CollectPlays(r.Scene);
        Assert.Equal(0, field.Count);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_a_plus_one_is_a_single_rising_text()
    {
        var field = new ParticleField();
        field.Burst(Vector3.Zero, Art.Particles["splash"], Color.White, 30, 3, lifetime: 0.5f);
        field.Burst(Vector3.Zero, Art.Particles["plus-one"], Color.White, 30, 3, lifetime: 5f);
        // The splash gives 30 and a flash; the plus-one gives a single particle although it is
        // asked for with the same 30.
        Assert.Equal(32, field.Count);
        // 40 steps of a sixtieth make about 0.67 seconds, past the splash's 0.5 and far short of
        // the text's 5.
        for (int i = 0; i < 40; i++) field.Step(1f / 60);
        var left = Assert.Single(field.Live.ToArray());
        Assert.Same(Art.Particles["plus-one"], left.style);
        Assert.Equal(ParticleShape.Text, left.style.shape);
        Assert.Equal("+1", left.text);
        Assert.True(left.position.Y > 0);
    }

    [Fact]
    public void A_system_with_its_own_text_shows_it_in_place_of_its_styles()
    {
        var r = TestWorld.New();
        var field = new ParticleField();
        var gate = r.Scene.Create("gate").AddComponent<ParticleSystem>();
        gate.style = Art.Particles["gate-pass"];
        gate.text = "+3";
        var plain = r.Scene.Create("plain").AddComponent<ParticleSystem>();
        plain.style = Art.Particles["gate-pass"];
        gate.Play();
        plain.Play();
        field.CollectPlays(r.Scene);
        // Sorted first, so the test does not depend on which system was collected first.
        Assert.Equal(new[] { "+1", "+3" }, field.Live.ToArray().Select(p => p.text).Order());
    }
}
