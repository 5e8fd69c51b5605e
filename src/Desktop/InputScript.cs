using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Input;

namespace Howlwood.Desktop;

/// <summary>
/// Keys held and camera drags made by the command line, timed in seconds from the wolf's spawn:
/// a repeatable run of the game (for screenshots) without a hand on the keyboard.
/// </summary>
internal sealed class InputScript
{
    private readonly List<(Key Key, float From, float To)> holds = new();
    private readonly List<(Vector2 Delta, float From, float To)> drags = new();

    public bool IsEmpty => holds.Count == 0 && drags.Count == 0;

    /// <summary>"KEY:FROM-TO", such as "W:1-4" or "LeftShift:2-4"; false when it does not parse.</summary>
    public bool AddHold(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || !Enum.TryParse(text[..colon], true, out Key key) || !TryParseSpan(text[(colon + 1)..], out float from, out float to))
        {
            return false;
        }

        holds.Add((key, from, to));
        return true;
    }

    /// <summary>"DX,DY:FROM-TO": the secondary button held and the mouse moved by (DX, DY) pixels every frame.</summary>
    public bool AddDrag(string text)
    {
        int colon = text.IndexOf(':');
        string[] parts = colon > 0 ? text[..colon].Split(',') : Array.Empty<string>();
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy)
            || !TryParseSpan(text[(colon + 1)..], out float from, out float to))
        {
            return false;
        }

        drags.Add((new Vector2(dx, dy), from, to));
        return true;
    }

    /// <summary>Seconds since the wolf's spawn; the script waits at 0 until then.</summary>
    public float Seconds { get; set; }

    /// <summary>Whether the script holds the key now.</summary>
    public bool IsHeld(Key key)
    {
        for (int i = 0; i < holds.Count; i++)
        {
            if (holds[i].Key == key && Seconds >= holds[i].From && Seconds < holds[i].To)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The drag of this moment, if one runs.</summary>
    public bool TryGetDrag(out Vector2 delta)
    {
        for (int i = 0; i < drags.Count; i++)
        {
            if (Seconds >= drags[i].From && Seconds < drags[i].To)
            {
                delta = drags[i].Delta;
                return true;
            }
        }

        delta = Vector2.Zero;
        return false;
    }

    private static bool TryParseSpan(string text, out float from, out float to)
    {
        to = 0f;
        int dash = text.IndexOf('-', 1);
        return float.TryParse(dash > 0 ? text[..dash] : string.Empty, NumberStyles.Float, CultureInfo.InvariantCulture, out from)
            && float.TryParse(dash > 0 ? text[(dash + 1)..] : string.Empty, NumberStyles.Float, CultureInfo.InvariantCulture, out to)
            && from >= 0f && to > from;
    }
}
