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
        HapticTaps.Light(Runtime);
    }

    /// <summary>A random sword variant, unless that one is still playing (the channels ask every frame of an attack).</summary>
    public void PlayRandomSwordAttack()
    {
        if (swordAttackSound.Length == 0) return;
        var source = swordAttackSound[Runtime.Random.Range(0, swordAttackSound.Length)];
        if (source.IsPlaying) return;
        source.Play();
        HapticTaps.Light(Runtime);
    }

    /// <summary>Each soldier counted by the tower is heard one step higher: 1.00, 1.05, 1.10, …</summary>
    public void PlayTowerBonusSound()
    {
        towerBonusSound.pitch = 1 + 0.05f * bonusIndex;
        towerBonusSound.Play();
        bonusIndex++;
    }
}
