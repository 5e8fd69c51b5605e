/*
 * Sets the Image on its own GameObject to the chosen ally's sprite when a GiftSpecificQuest
 * starts; for other quests, or when no sprite is found, the previous picture stays.
 */
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The picture of the ally a gift-specific quest names.</summary>
public class QuestInfoAlly : QuestInfoItem
{
    private Image? allyIcon;

    protected override void Initialize() => allyIcon = GameObject.GetComponent<Image>();

    protected override void OnQuestStart(Quest quest)
    {
        if (allyIcon != null && quest is GiftSpecificQuest gift && UIManager.InstanceOrNull?.GetAllySprite(gift.ChosenAllyScheme) is { } sprite)
        {
            allyIcon.Sprite = sprite;
        }
    }

    protected override void OnQuestUpdateProgress(Quest quest)
    {
    }
}
