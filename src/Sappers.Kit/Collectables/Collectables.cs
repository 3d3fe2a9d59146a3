/*
 * Carries a pickup from touch to effect. The detection component on a character reacts to a
 * trigger and passes its own character to the collectable, which hides itself and invokes a static
 * callback list. The manager listens on that list and applies the effect according to the
 * character's kind. Collectable and manager know each other only through the list, so a scene
 * needs a live manager for pickups to change anything.
 */
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>
/// None matches no case in the manager, so such a pickup is hidden and announced but changes
/// nothing.
/// </summary>
public enum CollectableEffect { None = 0, AddCoins = 1, IncreaseSize = 2, DecreaseSize = 3 }

public interface ICollectable
{
    void Collect(OrvoCharacter characterWhoCollected);
}

/// <summary>Hides, bursts, announces the pickup and is gone three seconds later.</summary>
public class BasicCollectable : Component, ICollectable
{
    [Configured] public MeshRenderer renderer = null!;
    [Configured] public Collider collider = null!;
    [Configured] public ParticleSystem? explodeParticles;
    [Configured] public CollectableEffect effect;
    /// <summary>
    /// A number of coins or an amount of scale, depending on the effect.
    /// </summary>
    [Configured] public float effectValue;
    OrvoCharacter? characterWhoCollected;

    public virtual void Collect(OrvoCharacter characterWhoCollected)
    {
        this.characterWhoCollected = characterWhoCollected;
        // Comes first because the object exists for three more seconds: the disabled collider is
        // what keeps it from being picked up again, as Collect records no such state itself.
        Hide();
        PlayExplodeParticles();
        ExecuteCollectableEffect();
        SceneObject.Destroy(SceneObject, 3.0f);
    }

    void Hide()
    {
        renderer.Enabled = false;
        collider.Enabled = false;
    }

    void PlayExplodeParticles() => explodeParticles?.Play();

    void ExecuteCollectableEffect() => CollectableManager.onCollectableCollected.Invoke(characterWhoCollected!, effect, effectValue);
}

/// <summary>Applies pickups: coins for the player, growing or shrinking for any character.</summary>
public sealed class CollectableManager : Component
{
    /// <summary>Called with the character who collected, the effect and its value.</summary>
    public sealed class OnCollectableCollected : CallbackList<OrvoCharacter, CollectableEffect, float> { }
    /// <summary>
    /// Each thread has its own list, created on first access because an initialiser on a
    /// thread-static field would run for one thread only. Adding, removing and invoking must
    /// therefore happen on the same thread to meet.
    /// </summary>
    [field: ThreadStatic] public static OnCollectableCollected onCollectableCollected => field ??= new();

    protected override void OnCreated() => onCollectableCollected.AddListener(OnCollectableCollectedCallback);

    /// <summary>A destroyed manager stops applying pickups, so a reload does not apply each one twice.</summary>
    protected override void OnDestroyed() => onCollectableCollected.RemoveListener(OnCollectableCollectedCallback);

    void OnCollectableCollectedCallback(OrvoCharacter characterWhoCollected, CollectableEffect collectableEffect, float collectableEffectValue)
    {
        if (characterWhoCollected.GetCharacterType() == OrvoCharacter.CharacterType.Player)
            OnPlayerCollected(characterWhoCollected, collectableEffect, collectableEffectValue);
        else
            OnBotCollected(characterWhoCollected, collectableEffect, collectableEffectValue);
    }

    void OnPlayerCollected(OrvoCharacter character, CollectableEffect effect, float value)
    {
        switch (effect)
        {
            // The cast drops the fraction, so a value of 2.9 adds 2 coins.
            case CollectableEffect.AddCoins: CollectCoins((int)value); break;
            case CollectableEffect.IncreaseSize: IncreaseSize(character, value); break;
            case CollectableEffect.DecreaseSize: DecreaseSize(character, value); break;
        }
    }

    void OnBotCollected(OrvoCharacter character, CollectableEffect effect, float value)
    {
        // AddCoins has no case here: a bot still uses up a coin pickup, but the coin total stays
        // as it was.
        switch (effect)
        {
            case CollectableEffect.IncreaseSize: IncreaseSize(character, value); break;
            case CollectableEffect.DecreaseSize: DecreaseSize(character, value); break;
        }
    }

    void CollectCoins(int coinsAmount) => UIManager.AddCoins(coinsAmount);
    void IncreaseSize(OrvoCharacter character, float sizeIncreaseValue) => character.IncreaseSize(sizeIncreaseValue);
    void DecreaseSize(OrvoCharacter character, float sizeDecreaseValue) => character.DecreaseSize(sizeDecreaseValue);
}

/// <summary>On the character: hands touched collectables the character that touched them.</summary>
public sealed class OrvoCharacterDetection : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        // Triggers also fire for colliders that are not collectables; this filter is what permits
        // the non-null assertion on the lookup that follows.
        if (!other.HasInterface<ICollectable>()) return;
        var collectable = other.SceneObject.GetComponent<ICollectable>()!;
        // The OrvoCharacter must sit on the same object as this component, since its kind and
        // scale decide what the pickup does.
        collectable.Collect(SceneObject.RequireComponent<OrvoCharacter>());
    }
}
