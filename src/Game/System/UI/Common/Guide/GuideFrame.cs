using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// The guide's mark around a wide button: a frame just outside its edges that breathes in and out.
/// A ring would have to be as wide as the button to surround it and would cover its neighbours.
/// Switched on and off by its <see cref="RingGuide"/> as a ring's picture is.
/// </summary>
public sealed class GuideFrame : Behaviour
{
    /// <summary>The frame's sides.</summary>
    public readonly List<Image> sides = new();

    /// <summary>How far the frame grows past its rest size at the top of a breath, as a share of it.</summary>
    public float breadth = 0.03f;

    /// <summary>Breaths per second.</summary>
    public float pace = 1.2f;

    protected override void OnEnable() => Show(true);

    protected override void OnDisable()
    {
        Show(false);
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        float breath = 0.5f + (0.5f * (float)Math.Sin(Time.UnscaledTime * pace * Math.Tau));
        float scale = 1f + (breadth * breath);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Show(bool isShown)
    {
        for (int i = 0; i < sides.Count; i++)
        {
            sides[i].Enabled = isShown;
        }
    }
}
