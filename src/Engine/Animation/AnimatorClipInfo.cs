namespace Howlwood.Engine.Animation;

/// <summary>A clip a layer plays, with its length in seconds and its share of the blend (0..1).</summary>
public readonly struct AnimatorClipInfo
{
    public AnimatorClipInfo(string clipName, float length, float weight)
    {
        ClipName = clipName;
        Length = length;
        Weight = weight;
    }

    public string ClipName { get; }

    public float Length { get; }

    public float Weight { get; }
}
