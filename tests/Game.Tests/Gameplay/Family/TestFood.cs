/*
 * Gives tests an IFood with values fixed at construction, whose reservations are a plain list of
 * holders.
 */
using System.Numerics;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A food lying at a point, with one reservation slot per portion.</summary>
internal sealed class TestFood : IFood
{
    private readonly List<Holder> holders = new();

    public TestFood(string name, Vector3 position, float health = 10f, ItemTypeId id = ItemTypeId.Berries)
    {
        Id = id;
        Name = name;
        Position = position;
        Health = health;
    }

    public string Name { get; }

    public ItemTypeId Id { get; }

    public Vector3 Position { get; }

    public Vector3 Center => Position;

    public float Health { get; }

    public float Experience => 0f;

    public float Satiety => 0f;

    /// <summary>
    /// Entries are counted, not distinct holders: one holder that calls Hold twice leaves 3 - 2 = 1
    /// slot, and each Unhold gives back a single entry.
    /// </summary>
    public int HoldSlotsAvailable => 3 - holders.Count;

    public bool IsHeldBy(Holder holder) => holders.Contains(holder);

    public void Hold(Holder holder) => holders.Add(holder);

    public void Unhold(Holder holder) => holders.Remove(holder);

    public override string ToString() => Name;
}
