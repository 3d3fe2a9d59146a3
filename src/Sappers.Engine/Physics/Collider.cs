namespace Sappers.Engine;

/// <summary>
/// Base of every collider. A collider takes part in the simulation while it is enabled on an active object; a trigger
/// reports contacts that begin and is never pushed.
/// </summary>
public abstract class Collider : Component
{
    [Configured] public bool isTrigger;

    /// <summary>Fresh on every entry into the simulation (0 while out of it), so a collider switched off and on meets everything anew.</summary>
    internal int contactId;
    internal PhysicsWorld? world;
    /// <summary>The body carrying this sphere, capsule or box collider's shape while it is in the simulation.</summary>
    internal PhysicsBody? body;

    public bool IsInSimulation => contactId != 0;

    protected internal override void OnEnabled() => Runtime.Physics.Attach(this);
    protected internal override void OnDisabled() => world?.Detach(this);
}
