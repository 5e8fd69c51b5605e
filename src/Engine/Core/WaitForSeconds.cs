namespace Howlwood.Engine.Core;

/// <summary>Yielded from a coroutine: resume after this many scaled seconds. Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
