using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The picture of the food a quest asks for, as the designer drew it.</summary>
public class QuestInfoFood : QuestInfoItem
{
    private Image? foodIcon;

    public Image? Shown => foodIcon;

    protected override void Initialize() => foodIcon = GameObject.GetComponent<Image>();

    protected override void OnQuestStart(Quest quest)
    {
    }

    protected override void OnQuestUpdateProgress(Quest quest)
    {
    }
}
