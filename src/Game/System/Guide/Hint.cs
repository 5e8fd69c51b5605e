using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A small explanation for the hints window: one or two pictures and a text term; named by its object.</summary>
public class Hint : Behaviour
{
    public List<Sprite?> sprites = new();

    /// <summary>The term of the hint's text.</summary>
    public string term = string.Empty;

    public IReadOnlyList<Sprite?> Sprites => sprites;

    public string Term => term;
}
