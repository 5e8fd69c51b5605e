using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Tags an object for the editing tools; nothing at run time.</summary>
public class DG_Tag : Behaviour
{
}
