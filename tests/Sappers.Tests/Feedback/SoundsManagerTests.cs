/*
 * Checks how event channels become sounds and haptic taps, and how the plus-one particle system
 * keeps a single instance. Game loads the content itself and hands it to the bootstrap, so the
 * tests raise the same channel objects the game listens to, then compare play counts with tap
 * counts.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Feedback;

public class SoundsManagerTests
{
    static (Runtime r, SoundsManager sounds, GameContent content) Game()
    {
        var r = TestWorld.New();
        var content = GameContent.Load(TestWorld.ContentDirectory);
        GameBootstrap.Install(r, content);
        r.Tick(TestWorld.Frame);
        return (r, r.Scene.FindObjectOfType<SoundsManager>()!, content);
    }

    [Fact]
    public void Each_channel_plays_its_sound_and_only_the_crowd_s_sounds_tap()
    {
        var (r, sounds, content) = Game();
        // Taps are compared with this starting count, so the tests do not depend on what startup
        // did.
        int taps = r.Haptics.TapCount;
        content.Channels.soldierAdded.RaiseEvent();
        Assert.Equal((1, taps + 1), (sounds.soldierAddedSound.PlayCount, r.Haptics.TapCount));
        for (int i = 0; i < 5; i++) content.Channels.towerBonus.RaiseEvent();
        Assert.Equal(5, sounds.towerBonusSound.PlayCount);
        Assert.Equal(taps + 1, r.Haptics.TapCount);
        // Five raises without a frame between them all play, and leave the pitch at 1.20, compared
        // to five decimals.
        Assert.Equal(1.20f, sounds.towerBonusSound.pitch, 5);
    }

    [Fact]
    public void Attack_channels_raised_every_frame_restart_no_variant_that_is_still_playing()
    {
        var (r, sounds, content) = Game();
        int taps = r.Haptics.TapCount;
        int calls = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            content.Channels.soldierAttack.RaiseEvent();
            content.Channels.enemyAttack.RaiseEvent();
            calls += 2;
            r.Tick(TestWorld.Frame);
        }
        // Of 120 raises only 3 to 30 may start a sound, summed over the sword variants. The tap
        // count must grow by the same number, so a raise that plays nothing gives no tap.
        int plays = sounds.swordAttackSound.Sum(s => s.PlayCount);
        Assert.Equal(120, calls);
        Assert.InRange(plays, 3, 30);
        Assert.Equal(taps + plays, r.Haptics.TapCount);
    }

    [Fact]
    public void The_haptics_switch_is_on_by_default_and_off_means_no_tap()
    {
        var (r, sounds, _) = Game();
        Assert.True(r.Haptics.Enabled);
        int taps = r.Haptics.TapCount;
        r.Haptics.Enabled = false;
        // This sound gives a tap when haptics are on, so an unchanged count shows the switch at
        // work.
        sounds.PlaySound(sounds.soldierAddedSound);
        Assert.Equal(taps, r.Haptics.TapCount);
    }

    [Fact]
    public void A_second_plus_one_system_removes_itself_and_after_a_reload_the_new_one_registers()
    {
        var (r, _, _) = Game();
        var first = PlusOneParticleSystem.instance!;
        var extra = new SceneObject("extra");
        extra.AddComponent<PlusOneParticleSystem>().plusOneParticleSystem = extra.AddComponent<ParticleSystem>();
        r.Scene.Add(extra);
        r.Tick(TestWorld.Frame);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, PlusOneParticleSystem.instance);

        PlusOneParticleSystem.PlayPlusOneParticles(new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal((1, new System.Numerics.Vector3(1, 2, 3)), (first.plusOneParticleSystem.PlayCount, first.plusOneParticleSystem.Node.Position));

        r.RequestSceneReload();
        // The reload request takes effect in this tick. The new system must take over the static
        // instance and not remove itself as a duplicate of the old one.
        r.Tick(TestWorld.Frame);
        Assert.True(first.IsDestroyed, "old destroyed");
        Assert.NotSame(first, PlusOneParticleSystem.instance);
        Assert.False(PlusOneParticleSystem.instance!.IsDestroyed);
    }
}
