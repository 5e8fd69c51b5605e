using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// An on/off control: a click flips it (in a group, it turns the others off). The mark graphic
/// is shown while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? mark;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The check mark; enabled exactly while the toggle is on.</summary>
    public Graphic? Mark
    {
        get => mark;
        set
        {
            mark = value;
            ShowMark();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group != null)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanInteract)
        {
            IsOn = !isOn;
        }
    }

    /// <summary>Switched off because another toggle of the group came on.</summary>
    internal void SwitchOffByGroup()
    {
        if (!isOn)
        {
            return;
        }

        isOn = false;
        ShowMark();
        ValueChanged?.Invoke(false);
    }

    protected internal override void OnDestroy()
    {
        group?.Unregister(this);
    }

    private void Set(bool value, bool isNotifying)
    {
        if (isOn == value)
        {
            return;
        }

        // The last toggle that is on in a group stays on unless the group allows none.
        if (!value && group != null && !group.IsSwitchOffAllowed && ReferenceEquals(group.ActiveToggle, this))
        {
            return;
        }

        isOn = value;
        if (value)
        {
            group?.NotifyOn(this);
        }

        ShowMark();
        if (isNotifying)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (mark != null)
        {
            mark.Enabled = isOn;
        }
    }
}
