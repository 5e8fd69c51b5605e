/*
 * Links a slider to the stored music volume in both directions. A move of the slider goes through
 * SetMusicVolume to the input hub, and the applier's change event comes back to ShowStored, which
 * redraws from SettingsManager.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The music-volume slider: sends the player's value to the applier and shows the stored one.</summary>
public sealed class MusicSettingPanel : Behaviour, IInitializableUI
{
    public Slider? slider;

    public void OnInitializeUI()
    {
        ShowStored();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>Bound to the slider.</summary>
    public void SetMusicVolume(float value) => Input.OnMusicVolumeChanged(value);

    /// <summary>
    /// Setting the value without notifying keeps a redraw from being sent back as player input.
    /// Without a settings manager the slider shows 1.
    /// </summary>
    private void ShowStored() => slider?.SetValueWithoutNotify(SettingsManager.Instance?.musicVolume ?? 1f);

    /// <summary>
    /// The announced value is ignored; the stored one is shown.
    /// </summary>
    private void OnMusicVolumeChanged(float volumePart) => ShowStored();

    private void AddHandlers()
    {
        MusicVolumeSetting.musicVolumeChangedEvent += OnMusicVolumeChanged;
        if (slider != null)
        {
            slider.ValueChanged += SetMusicVolume;
        }
    }

    private void RemoveHandlers()
    {
        MusicVolumeSetting.musicVolumeChangedEvent -= OnMusicVolumeChanged;
        if (slider != null)
        {
            slider.ValueChanged -= SetMusicVolume;
        }
    }
}
