using Sappers.Engine;

/// <summary>An authoring aid: outlines the sphere colliders of its children in the debug view.</summary>
public sealed class HolesParent : Component, IDrawsGizmos
{
    [Configured] public bool drawGizmos = true;

    /// <summary>A white wire sphere per child, in child order, of its collider's radius; a child without one ends the outlines.</summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        if (!drawGizmos) return;
        gizmos.color = Color.White;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            var sphere = child.SceneObject.GetComponent<SphereCollider>();
            if (sphere == null) return;
            gizmos.DrawWireSphere(child.Position, sphere.radius);
        }
    }
}
