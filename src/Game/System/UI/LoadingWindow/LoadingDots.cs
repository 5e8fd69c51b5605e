using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>Dots that brighten one after another, on real time, so the cover never looks frozen.</summary>
public sealed class LoadingDots : Behaviour
{
    public List<Image> dots = new();

    /// <summary>Seconds for one pass over all dots.</summary>
    public float period = 1.2f;

    public float dimAlpha = 0.25f;

    protected override void Update()
    {
        if (dots.Count == 0 || period <= 0f)
        {
            return;
        }

        float phase = (float)(Time.UnscaledTime / period % 1.0);
        for (int i = 0; i < dots.Count; i++)
        {
            // Each dot peaks in its own share of the pass and fades over the next ones.
            float offset = (phase - ((float)i / dots.Count) + 1f) % 1f;
            float glow = MathF.Max(0f, 1f - (offset * 2.2f));
            Image dot = dots[i];
            Color color = dot.Color;
            color.a = dimAlpha + ((1f - dimAlpha) * glow);
            dot.Color = color;
        }
    }
}
