using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A talent that rose a level: its name in its quality's colours and the quality's mark.</summary>
public class TalentNotice : Notice
{
    public Image? icon;
    public Text? text;
    public GameObject? noticeReasonChest;
    public Quality quality;
    public List<QualityIcon> qualityIcons = new();

    protected override void Setup()
    {
        MakeRoomForReason(text, noticeReasonChest);
        for (int i = 0; i < qualityIcons.Count; i++)
        {
            SetShown(qualityIcons[i].iconGO, qualityIcons[i].quality == quality);
        }

        if (text != null)
        {
            if (UIManager.InstanceOrNull?.GetQualityGradient(quality) is { } gradient)
            {
                gradient.ApplyTo(text);
            }
            else
            {
                TextGradient.Clear(text);
            }
        }
    }

    /// <summary>The mark shown for one quality.</summary>
    public sealed class QualityIcon
    {
        public Quality quality;
        public GameObject? iconGO;
    }
}
