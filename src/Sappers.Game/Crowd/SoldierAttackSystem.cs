/// <summary>The soldier's attack: hits an <see cref="Enemy"/>.</summary>
public sealed class SoldierAttackSystem : AttackSystem<Enemy> { }
