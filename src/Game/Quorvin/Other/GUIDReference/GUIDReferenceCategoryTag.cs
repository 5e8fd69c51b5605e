using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Marks an object as a category of referenced objects; carries nothing.</summary>
public sealed class GUIDReferenceCategoryTag : Component
{
}
