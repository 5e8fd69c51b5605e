using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>One line of a <see cref="ResourcesPanel"/>: which holding it shows and where.</summary>
public sealed class ResourcePanel
{
    public ResourceType type;
    public Text? amountText;
}
