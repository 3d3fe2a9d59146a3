using System.Globalization;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// Counts the spawner's spheres and those at rest on the planet's rim (slow, and as far from the centre as the rim
/// toward them plus their own radius), shows both, and removes the oldest sphere beyond <see cref="maxSpheres"/>.
/// </summary>
public sealed class SphereCensus : Component
{
    [Configured] public SceneNode spheres = null!;
    [Configured] public Planet planet = null!;
    [Configured] public int maxSpheres = 40;
    [Configured] public float restingSpeed = 0.1f;
    /// <summary>How far from touching the rim a resting sphere may be.</summary>
    [Configured] public float restingGap = 0.1f;
    [Configured] public TextLabel text = null!;
    int shownCount = -1, shownResting = -1;

    public int Count => spheres.ChildCount;
    public int Resting { get; private set; }

    protected override void OnFrame()
    {
        if (spheres.ChildCount > maxSpheres) SceneObject.Destroy(spheres.GetChild(0).SceneObject);
        Resting = 0;
        var centre = planet.Node.Position;
        for (int i = 0; i < spheres.ChildCount; i++)
        {
            var sphere = spheres.GetChild(i);
            var body = sphere.SceneObject.GetComponent<Rigidbody>();
            var collider = sphere.SceneObject.GetComponent<SphereCollider>();
            if (body == null || collider == null || body.velocity.Length() > restingSpeed) continue;
            var offset = sphere.Position - centre;
            float radius = collider.radius * sphere.LossyScale.X;
            float gap = offset.Length() - radius - planet.RimDistance(new System.Numerics.Vector2(offset.X, offset.Y));
            if (MathF.Abs(gap) <= restingGap) Resting++;
        }
        if (Count == shownCount && Resting == shownResting) return;
        shownCount = Count;
        shownResting = Resting;
        text.text = string.Create(CultureInfo.InvariantCulture, $"Spheres {Count}, resting on the rim {Resting}");
    }
}
