namespace Howlwood.Game;

/// <summary>A quality and its tab.</summary>
public sealed class QualityAndTalentTypeButton
{
    public Quality quality;
    public TalentTypeButton? talentTypeButton;
}
