namespace Tempo.Game;

/// <summary>
/// Health, damage and speeds of a shooter character, edited on the object. The player's and the
/// enemies' records add their own fields to these.
/// </summary>
[Serializable]
public class CharacterData
{
    public float damage = 10;
    /// <summary>Seconds from the start of an attack to the damage it does.</summary>
    public float attackDelay = 0.5f;
    public float maxHp = 100;
    public float currentHp = 100;
    /// <summary>Units per second.</summary>
    public float runSpeed = 3;
    public float walkSpeed = 1.5f;
    public bool isAlive = true;
    public bool isAttacking;

    /// <summary>A record of its own with the same values (a builder hands copies of its record out).</summary>
    public T Copy<T>() where T : CharacterData => (T)MemberwiseClone();
}
