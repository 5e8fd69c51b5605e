namespace Howlwood.Game.Content;

/// <summary>Joint angles of one leg in degrees; positive pitch swings a hanging segment backward.</summary>
internal struct LegPose
{
    public float Upper;
    public float Lower;
    public float Paw;

    /// <summary>Sideways lean of the whole leg, positive away from the body.</summary>
    public float Splay;

    public static LegPose Lerp(in LegPose a, in LegPose b, float t) => new()
    {
        Upper = a.Upper + ((b.Upper - a.Upper) * t),
        Lower = a.Lower + ((b.Lower - a.Lower) * t),
        Paw = a.Paw + ((b.Paw - a.Paw) * t),
        Splay = a.Splay + ((b.Splay - a.Splay) * t),
    };
}
