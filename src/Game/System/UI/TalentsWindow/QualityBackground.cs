using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The table background shown for one quality.</summary>
public sealed class QualityBackground
{
    public Quality quality;
    public GameObject? backgroundGO;
}
