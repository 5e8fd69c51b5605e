using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A notice the spawner fills in before it shows: an icon, a text and a count.</summary>
public class SimpleNotice : Notice
{
    public Image? icon;
    public Text? text;
    public Text? countText;
    public GameObject? countTextPanel;
    public GameObject? additionalPanel;
    public GameObject? gratitudeReasonPanel;
    public GameObject? chestReasonPanel;
    public GameObject? giftReasonPanel;
    public GameObject? defendReasonPanel;

    protected override void Setup() => MakeRoomForReason(text, gratitudeReasonPanel, chestReasonPanel, giftReasonPanel, defendReasonPanel);
}
