/*
 * Links a slider to the stored effects volume in both directions. The player's move goes through
 * SetEffectVolume to the input hub, and the applier's change event leads back to ShowStored, which
 * redraws from SettingsManager.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The effects-volume slider: sends the player's value to the applier and shows the stored one.</summary>
public sealed class SoundEffectSettingPanel : Behaviour, IInitializableUI
{
    public Slider? slider;

    public void OnInitializeUI()
    {
        ShowStored();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>Bound to the slider.</summary>
    public void SetEffectVolume(float value) => Input.OnEffectsVolumeChanged(value);

    /// <summary>
    /// Reads the stored value again on each enable, so a change made while the panel was disabled
    /// is shown.
    /// </summary>
    protected override void OnEnable() => ShowStored();

    /// <summary>
    /// Setting the value without notifying stops a redraw from coming back as player input; 1 is
    /// shown without a settings manager.
    /// </summary>
    private void ShowStored() => slider?.SetValueWithoutNotify(SettingsManager.Instance?.sfxVolume ?? 1f);

    private void OnEffectsVolumeChanged(float volumePart) => ShowStored();

    private void AddHandlers()
    {
        EffectsVolumeSetting.effectsVolumeChangedEvent += OnEffectsVolumeChanged;
        if (slider != null)
        {
            slider.ValueChanged += SetEffectVolume;
        }
    }

    private void RemoveHandlers()
    {
        EffectsVolumeSetting.effectsVolumeChangedEvent -= OnEffectsVolumeChanged;
        if (slider != null)
        {
            slider.ValueChanged -= SetEffectVolume;
        }
    }
}
