using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Marks a fixed part of the game window (the status panels, the effect row, the pack panels, the
/// hints, the notices, the corner buttons) that what floats over the world keeps clear of: the
/// world panels move out from under it and the world labels hide behind it. Counts while its
/// object is shown.
/// </summary>
public sealed class InterfaceFixedPart : Behaviour
{
    private const int Passes = 3;

    // Pixels left between a dropped box and the part above it, so the two never share an edge.
    private const float DropGap = 2f;
    private static readonly List<InterfaceFixedPart> shown = new();

    private RectTransform? box;

    static InterfaceFixedPart()
    {
        StaticStateReset.Register(shown.Clear);
    }

    /// <summary>The fixed parts shown now.</summary>
    public static IReadOnlyList<InterfaceFixedPart> Shown => shown;

    /// <summary>The part's box on the screen in pixels, origin bottom left.</summary>
    public Rect ScreenRect => (box ??= RectTransform.Of(GameObject)).WorldRect;

    /// <summary>Marks the element as a fixed part.</summary>
    public static InterfaceFixedPart Mark(RectTransform element) => element.GameObject.GetComponent<InterfaceFixedPart>() ?? element.GameObject.AddComponent<InterfaceFixedPart>();

    /// <summary>Whether the screen box (pixels, origin bottom left) overlaps any fixed part shown.</summary>
    public static bool Overlaps(Rect rect)
    {
        for (int i = 0; i < shown.Count; i++)
        {
            if (Intersects(rect, shown[i].ScreenRect))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The shortest move that takes the screen box off every fixed part it overlaps, preferring
    /// moves that keep it within <paramref name="screen"/>; zero when it overlaps none.
    /// </summary>
    public static Vector2 MoveClear(Rect rect, Vector2 screen)
    {
        Vector2 total = Vector2.Zero;
        for (int pass = 0; pass < Passes; pass++)
        {
            bool isMoved = false;
            for (int i = 0; i < shown.Count; i++)
            {
                Rect part = shown[i].ScreenRect;
                if (!Intersects(rect, part))
                {
                    continue;
                }

                Vector2 move = ShortestWayOut(rect, part, screen);
                rect.x += move.X;
                rect.y += move.Y;
                total += move;
                isMoved = true;
            }

            if (!isMoved)
            {
                break;
            }
        }

        return total;
    }

    protected override void OnEnable() => shown.Add(this);

    protected override void OnDisable() => shown.Remove(this);

    /// <summary>
    /// How far down, in pixels, the screen box must go to lie below every shown fixed part it
    /// meets, those under <paramref name="except"/> left out: for what stacks from the top and
    /// must not cover the interface.
    /// </summary>
    public static float DropClear(Rect rect, Transform? except)
    {
        float drop = 0f;
        for (int pass = 0; pass <= shown.Count; pass++)
        {
            bool isMoved = false;
            for (int i = 0; i < shown.Count; i++)
            {
                InterfaceFixedPart part = shown[i];
                if (except != null && part.Transform.IsChildOf(except))
                {
                    continue;
                }

                Rect area = part.ScreenRect;
                if (Intersects(rect, area))
                {
                    float step = rect.YMax - area.YMin + DropGap;
                    rect.y -= step;
                    drop += step;
                    isMoved = true;
                }
            }

            if (!isMoved)
            {
                break;
            }
        }

        return drop;
    }

    private static bool Intersects(Rect a, Rect b)
        => a.width > 0f && a.height > 0f && b.width > 0f && b.height > 0f
            && a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;

    private static Vector2 ShortestWayOut(Rect rect, Rect part, Vector2 screen)
    {
        Span<Vector2> moves = stackalloc Vector2[4];
        moves[0] = new Vector2(0f, part.YMin - rect.YMax);
        moves[1] = new Vector2(0f, part.YMax - rect.YMin);
        moves[2] = new Vector2(part.XMin - rect.XMax, 0f);
        moves[3] = new Vector2(part.XMax - rect.XMin, 0f);
        Vector2 best = moves[0];
        float bestCost = float.MaxValue;
        for (int i = 0; i < moves.Length; i++)
        {
            Vector2 move = moves[i];
            bool isOnScreen = rect.XMin + move.X >= 0f && rect.XMax + move.X <= screen.X && rect.YMin + move.Y >= 0f && rect.YMax + move.Y <= screen.Y;

            // Off the screen a panel is lost: any way that keeps it on comes first.
            float cost = move.Length() + (isOnScreen ? 0f : 100000f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = move;
            }
        }

        return best;
    }
}
