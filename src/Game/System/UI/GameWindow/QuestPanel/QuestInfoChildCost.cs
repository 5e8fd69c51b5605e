using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The price of a cub, as the designer wrote it.</summary>
public class QuestInfoChildCost : QuestInfoItem
{
    private Text? childCostText;

    public Text? Shown => childCostText;

    protected override void Initialize() => childCostText = GameObject.GetComponent<Text>();

    protected override void OnQuestStart(Quest quest)
    {
    }

    protected override void OnQuestUpdateProgress(Quest quest)
    {
    }
}
