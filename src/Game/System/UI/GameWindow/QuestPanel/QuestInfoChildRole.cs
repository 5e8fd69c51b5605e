using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The picture of the cub's role, as the designer drew it.</summary>
public class QuestInfoChildRole : QuestInfoItem
{
    private Image? childRoleImage;

    public Image? Shown => childRoleImage;

    protected override void Initialize() => childRoleImage = GameObject.GetComponent<Image>();

    protected override void OnQuestStart(Quest quest)
    {
    }

    protected override void OnQuestUpdateProgress(Quest quest)
    {
    }
}
