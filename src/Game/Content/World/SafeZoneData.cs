using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>A round place where the wolf is left in peace.</summary>
public readonly record struct SafeZoneData(Vector3 Center, float Radius);
