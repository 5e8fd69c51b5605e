using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The picture of the kind of creature a defeat quest asks for.</summary>
public class QuestInfoArchetype : QuestInfoItem
{
    private Image? enemyImage;

    protected override void Initialize() => enemyImage = GameObject.GetComponent<Image>();

    protected override void OnQuestStart(Quest quest)
    {
        if (enemyImage != null && quest is DefeatQuest defeat && UIManager.InstanceOrNull?.GetArchetypeSprite(defeat.ChosenArchetype) is { } sprite)
        {
            enemyImage.Sprite = sprite;
        }
    }

    protected override void OnQuestUpdateProgress(Quest quest)
    {
    }
}
