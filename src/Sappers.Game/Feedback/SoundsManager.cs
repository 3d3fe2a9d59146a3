using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

/// <summary>Plays the crowd's sounds with a light tap; the scene's event listeners call these operations.</summary>
public sealed class SoundsManager : Component
{
    [Configured] public AudioSource soldierAddedSound = null!;
    [Configured] public AudioSource[] swordAttackSound = Array.Empty<AudioSource>();
    [Configured] public AudioSource towerBonusSound = null!;
    int bonusIndex;

    public void PlaySound(AudioSource source)
    {
        source.Play();
        Haptics.LightImpact();
    }

    /// <summary>A random sword variant, unless that one is still playing (the channels ask every frame of an attack).</summary>
    public void PlayRandomSwordAttack()
    {
        if (swordAttackSound.Length == 0) return;
        var source = swordAttackSound[Rand.Range(0, swordAttackSound.Length)];
        if (source.IsPlaying) return;
        source.Play();
        Haptics.LightImpact();
    }

    /// <summary>Each soldier counted by the tower is heard one step higher: 1.00, 1.05, 1.10, …</summary>
    public void PlayTowerBonusSound()
    {
        towerBonusSound.pitch = 1 + 0.05f * bonusIndex;
        towerBonusSound.Play();
        bonusIndex++;
    }
}

/// <summary>The one shared plus-one burst; a second one in a scene removes itself.</summary>
public sealed class PlusOneParticleSystem : Component
{
    public static PlusOneParticleSystem? instance;
    [Configured] public ParticleSystem plusOneParticleSystem = null!;

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed) SceneObject.Destroy(SceneObject);
        else instance = this;
    }

    public static void PlayPlusOneParticles(Vector3 position)
    {
        if (instance == null || instance.IsDestroyed) return;
        instance.plusOneParticleSystem.Node.Position = position;
        instance.plusOneParticleSystem.Play();
    }
}

/// <summary>Keeps the sky object on its target.</summary>
public sealed class Sky : Component
{
    [Configured] public SceneNode target = null!;
    protected override void OnFrame() => Node.Position = target.Position;
}

/// <summary>An authored set of colours.</summary>
public sealed class ColorPalette
{
    public List<Color> colors = new();
}

/// <summary>Marks an object as coloured from a palette.</summary>
public sealed class PaletteElement : Component
{
    [Configured] public ColorPalette? colorPalette;
}
