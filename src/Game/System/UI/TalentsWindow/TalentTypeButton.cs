using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>One quality's tab of the talents window.</summary>
public sealed class TalentTypeButton : Behaviour
{
    public GameObject? buttonSelectedBack;
    public GameObject? iconSelectedBack;

    /// <summary>The tab's click.</summary>
    public void Select() => TalentsWindow.Instance?.SelectTalentType(this);

    public void SetSelectState(bool isSelected)
    {
        buttonSelectedBack?.SetActive(isSelected);
        iconSelectedBack?.SetActive(isSelected);
    }
}
