using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A convoy's reinforce level as scenes carry it; nothing reads it.</summary>
public class ConvoyScheme : Behaviour
{
    public int reinforce;

    public int Reinforce => reinforce;
}
