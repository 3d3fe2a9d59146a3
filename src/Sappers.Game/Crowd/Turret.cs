using System.Numerics;
using Sappers.Engine;

/// <summary>
/// A turret standing through the earth: every <see cref="interval"/> seconds it strikes the nearest soldier within its
/// <see cref="range"/> (its ring on the ground shows how far), wherever the channels run. No soldier can harm it; a
/// route keeps away from it, or passes it quickly with a crowd big enough to lose a few. It fires from the first frame
/// on, as the enemies fight, and on into the crowd's finish run, until a bomb's blast wrecks it.
/// </summary>
public sealed class Turret : Component
{
    [Configured] public float range;
    /// <summary>Seconds between two shots; the first comes as soon as a soldier is in range.</summary>
    [Configured] public float interval;
    [Configured] public int soldiersMask;
    /// <summary>The part that turns toward each victim.</summary>
    [Configured] public SceneNode head = null!;
    /// <summary>The shot's streak from the head to the victim, shown for <see cref="beamSeconds"/>.</summary>
    [Configured] public SceneObject beam = null!;
    [Configured] public float beamSeconds;

    /// <summary>Seconds until the turret can fire again; 0 when it is ready.</summary>
    public float cooldown;
    float beamLeft;
    /// <summary>Soldiers struck so far.</summary>
    public int shots;

    protected override void OnFrame()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (beamLeft > 0 && (beamLeft -= dt) <= 0) beam.SetActive(false);
        if (cooldown > 0) cooldown = MathF.Max(0, cooldown - dt);
        if (cooldown > 0) return;
        var target = NearestUnit.Find(Runtime.Physics, Node.Position, range, soldiersMask);
        if (target == null) return;
        Fire(target);
    }

    /// <summary>A blast has thrown it down: it fires no more and its pillar no longer stands in the way.</summary>
    public void Wreck() => SceneObject.Destroy(SceneObject);

    void Fire(SceneNode target)
    {
        cooldown = interval;
        shots++;
        var from = head.Position;
        var to = target.Position;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (flat != Vector3.Zero) head.Forward = -Vector3.Normalize(flat);
        Streak(from, to);
        target.SceneObject.RequireComponent<Soldier>().Die(Soldier.SoldierLoss.Turret);
    }

    void Streak(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        if (length < 1e-3f) return;
        var node = beam.Node;
        node.Position = (from + to) * 0.5f;
        node.Forward = (to - from) / length;
        var scale = node.LocalScale;
        node.LocalScale = new Vector3(scale.X, scale.Y, length);
        beam.SetActive(true);
        beamLeft = beamSeconds;
    }
}
