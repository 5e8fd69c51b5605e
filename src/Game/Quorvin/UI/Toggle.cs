using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Base of the on/off buttons of the settings and cheat panels. The interface initialiser sets the
/// start state; afterwards the state changes only through <see cref="Switch"/> and <see cref="SetState"/>.
/// The button's press is wired to <see cref="Switch"/> in the scene data.
/// </summary>
public abstract class Toggle : Behaviour, IInitializableUI
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Image? toggleImage;

    public bool IsToggleOn { get; private set; }

    /// <summary>The state to show when the interface comes up.</summary>
    protected abstract bool StartState { get; }

    void IInitializableUI.OnInitializeUI()
    {
        IsToggleOn = StartState;
        OnInitializeUI();
        UpdateImage();
    }

    public void Switch()
    {
        IsToggleOn = !IsToggleOn;
        OnSwitch(IsToggleOn);
        UpdateImage();
    }

    /// <summary>Applies <paramref name="state"/> even when it is already the current one.</summary>
    public void SetState(bool state)
    {
        IsToggleOn = state;
        OnSwitch(state);
        UpdateImage();
    }

    /// <summary>Shows <paramref name="state"/> without the switch hook, for a state set elsewhere.</summary>
    protected void ShowState(bool state)
    {
        IsToggleOn = state;
        UpdateImage();
    }

    /// <summary>The toggle's own initialisation, after the start state is set.</summary>
    protected abstract void OnInitializeUI();

    protected abstract void OnSwitch(bool isToggleOn);

    private void UpdateImage()
    {
        if (toggleImage != null)
        {
            toggleImage.Sprite = IsToggleOn ? onSprite : offSprite;
        }
    }
}
