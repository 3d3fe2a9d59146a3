using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// On a pickup in the ground: the first soldier that walks into it picks it up for the crowd, the player's character
/// to the kit's collectables, which pay it once. The pickup watches for soldiers, not each soldier for pickups, so that
/// the copies a gate makes by the thousand carry nothing more.
/// </summary>
public sealed class CrowdPickup : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.GetComponent<Soldier>() == null) return;
        var crowd = other.Node.Parent?.SceneObject.GetComponent<OrvoCharacter>();
        if (crowd != null) SceneObject.GetComponent<ICollectable>()?.Collect(crowd);
    }
}
