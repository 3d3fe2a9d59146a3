/// <summary>A unit that one hit of the other side can hurt.</summary>
public interface IDamageable
{
    void TakeDamage();
}
