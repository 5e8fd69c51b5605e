namespace Howlwood.Desktop;

/// <summary>
/// The mouse-button presses and releases the window system delivered since the last frame, in
/// order. A tap (press and release between two frames) is two entries here, where a once-per-frame
/// read of the button sees nothing at all.
/// </summary>
internal sealed class MouseButtonQueue
{
    /// <summary>More than any hand clicks in one frame; the oldest entries give way when it is full.</summary>
    public const int Capacity = 64;

    private readonly MouseButtonEdge[] edges = new MouseButtonEdge[Capacity];
    private int start;
    private int count;

    public int Count => count;

    /// <summary>Called from the window system's callback, on the main thread while events are polled.</summary>
    public void Record(int button, bool isDown)
    {
        if (count == Capacity)
        {
            start = (start + 1) % Capacity;
            count--;
        }

        edges[(start + count) % Capacity] = new MouseButtonEdge(button, isDown);
        count++;
    }

    /// <summary>Takes the oldest entry; false when none is left.</summary>
    public bool TryTake(out MouseButtonEdge edge)
    {
        if (count == 0)
        {
            edge = default;
            return false;
        }

        edge = edges[start];
        start = (start + 1) % Capacity;
        count--;
        return true;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }
}
