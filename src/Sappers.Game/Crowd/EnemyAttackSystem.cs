/// <summary>The enemy's attack: hits a <see cref="Soldier"/>.</summary>
public sealed class EnemyAttackSystem : AttackSystem<Soldier> { }
