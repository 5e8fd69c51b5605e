using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The touch-drag sensitivity slider. Nothing applies this value: its readers take it each time,
/// so the slider writes the manager's field itself, bounded only by its own range.
/// </summary>
public sealed class TouchSensitivitySlider : Behaviour, IInitializableUI
{
    public Slider? slider;

    public void OnInitializeUI()
    {
        ShowStored();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>Bound to the slider.</summary>
    public void SetSensitivity(float mult)
    {
        SettingsManager? settings = SettingsManager.Instance;
        if (settings != null)
        {
            settings.dragSensitivityMult = mult;
        }
    }

    private void ShowStored() => slider?.SetValueWithoutNotify(SettingsManager.Instance?.dragSensitivityMult ?? 1f);

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => ShowStored();

    private void AddHandlers()
    {
        SaveManager.LoadEnded += OnLoadEnded;
        if (slider != null)
        {
            slider.ValueChanged += SetSensitivity;
        }
    }

    private void RemoveHandlers()
    {
        SaveManager.LoadEnded -= OnLoadEnded;
        if (slider != null)
        {
            slider.ValueChanged -= SetSensitivity;
        }
    }
}
