namespace Howlwood.Game.Quorvin;

/// <summary>A configured pair of bounds.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
