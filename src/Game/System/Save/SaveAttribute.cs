namespace Howlwood.Game;

/// <summary>Marks a manager's field, or read-write property, that the save keeps.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SaveAttribute : Attribute
{
}
