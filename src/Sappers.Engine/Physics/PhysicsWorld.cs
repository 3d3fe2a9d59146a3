namespace Sappers.Engine;

/// <summary>The rigid-body and trigger simulation the runtime steps.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime, bool deterministic)
    {
        this.runtime = runtime;
        Deterministic = deterministic;
    }

    public bool Deterministic { get; }

    internal void Step(float dt) { _ = runtime; _ = dt; }
    internal void ReportTriggerContacts() { }
    internal void Clear() { }

    internal bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal int OverlapSphere(System.Numerics.Vector3 center, float radius, int layerMask, List<Collider> results) => 0;
}
