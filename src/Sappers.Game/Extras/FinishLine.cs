using OrvoSystems;
using Sappers.Engine;

/// <summary>The trigger across the finish piece: a racer that touches it has finished.</summary>
public sealed class FinishLine : Component
{
    [Configured] public RunnerRace race = null!;

    protected override void OnTriggerBegin(Collider other)
    {
        var racer = other.SceneObject.GetComponent<OrvoCharacter>();
        if (racer != null) race.Finished(racer);
    }
}
