using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A manager whose characteristics effects can find by name.</summary>
public interface IManager
{
    /// <summary>Every <see cref="ModChar"/> field of the manager, under the field's name.</summary>
    IEnumerable<(string Name, ModChar Value)> GetModChars();
}
