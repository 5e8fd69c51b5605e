namespace Howlwood.Game;

/// <summary>One entry of a drop table: the amount added when a roll under the chance (in percent) succeeds.</summary>
public sealed class DropResource
{
    private readonly ResourceType type;
    private readonly int amount;
    private readonly float chance;

    public DropResource(ResourceType type, int amount, float chance)
    {
        this.type = type;
        this.amount = amount;
        this.chance = chance;
    }

    public ResourceType Type => type;

    public int Amount => amount;

    public float Chance => chance;
}
