using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>One character button of the skin window: the wolf itself, the spouse or a child.</summary>
public class CharSelectButton : Behaviour
{
    public GameObject? enabledBack;
    public GameObject? disabledBack;
    public GameObject? buttonSelectedBack;
    public GameObject? iconSelectedBack;
    public GameObject? playerIcon;
    public GameObject? partnerIcon;
    public GameObject? childIcon;
    public GameObject? disabledIcon;
    public Quorvin.UI.Button? button;

    /// <summary>The button's click.</summary>
    public void SelectCharacter() => SkinWindow.Instance?.SelectCharacter(this);
}
