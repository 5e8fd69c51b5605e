namespace Howlwood.Game;

/// <summary>An amount of one resource type.</summary>
public readonly struct ResourceAmount
{
    public readonly ResourceType type;
    public readonly int amount;

    public ResourceAmount(ResourceType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}
