/*
 * Holds the first live instance in a static, per-thread field, so that static callers can move its
 * particle system to a position and play it without a reference; while no live instance exists, a
 * call does nothing.
 */
using System.Numerics;
using Sappers.Engine;

/// <summary>The one shared plus-one burst; a second one in a scene removes itself.</summary>
public sealed class PlusOneParticleSystem : Component
{
    [ThreadStatic] public static PlusOneParticleSystem? instance;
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
