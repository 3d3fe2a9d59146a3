namespace Sappers.Engine;

/// <summary>Base of every collider. A trigger reports contacts that begin and is never pushed.</summary>
public abstract class Collider : Component
{
    [Configured] public bool isTrigger;
}
