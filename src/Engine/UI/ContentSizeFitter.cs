using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>Sizes its own box to its content's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public ContentSizeFitter()
    {
        LayoutRebuilder.Register(this);
    }

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;
}
