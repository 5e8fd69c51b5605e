namespace Howlwood.Game;

/// <summary>The base fighting values of one kind of animal or wolf; schemes build on it.</summary>
public sealed class FighterArchetype
{
    public FighterArchetype(string id)
    {
        Id = id;
    }

    /// <summary>Its name; schemes, priorities and experience entries refer to it.</summary>
    public string Id { get; }

    public float healthMax = 100f;
    public float attackPower = 5f;
    public float attackSpeed = 1f;

    /// <summary>Percent.</summary>
    public float critChance = 3f;

    /// <summary>Percent per landed hit.</summary>
    public float stunChance = 3f;

    public float HealthMax => healthMax;

    public float AttackPower => attackPower;

    public float AttackSpeed => attackSpeed;

    public float CritChance => critChance;

    public float StunChance => stunChance;

    public override string ToString() => Id;
}
