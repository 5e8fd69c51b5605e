using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Stunning and being stunned. Placeholder until the combat core lands.</summary>
public abstract class StunController : Behaviour
{
}
