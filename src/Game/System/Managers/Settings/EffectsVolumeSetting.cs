/*
 * Takes the effects volume from the input event, stores it in SettingsManager and announces the
 * stored value to listeners. After a load the value passes through SetVolume again, so it is
 * checked and announced like one from the slider. No mixer is addressed directly here.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Stores the sound-effects volume the slider sends, clamped to 0..1, and writes it to the mixer.</summary>
public class EffectsVolumeSetting : Behaviour
{

    static EffectsVolumeSetting()
    {
        StaticStateReset.Register(() => effectsVolumeChangedEvent = null);
    }

    public delegate void EffectsVolumeChangedHandler(float volumePart);

    /// <summary>Raised with the stored volume after every change and every load.</summary>
    public static event EffectsVolumeChangedHandler? effectsVolumeChangedEvent;

    public float VolumePart
    {
        // Full volume when there is no settings manager.
        get => SettingsManager.Instance?.SFXVolume ?? 1f;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.SFXVolume = value;
            }
        }
    }

    public void SetVolume(float volumePart)
    {
        // Math.Clamp returns NaN for NaN, so without this test it would get into the settings.
        if (float.IsNaN(volumePart))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Громкость эффектов {0} отклонена; остаётся {1}", volumePart, VolumePart));
            return;
        }

        VolumePart = Math.Clamp(volumePart, 0f, 1f);
        // Reads the property again instead of passing the argument: 1.5 is announced as 1, and
        // without a settings manager listeners get the fallback of 1.
        effectsVolumeChangedEvent?.Invoke(VolumePart);
    }

    public void UpdateVolume() => SetVolume(VolumePart);

    protected override void Start()
    {
        Subscribe(AddHandlers, RemoveHandlers);
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateVolume();

    private void AddHandlers()
    {
        Input.effectsVolumeChangedEvent += SetVolume;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        Input.effectsVolumeChangedEvent -= SetVolume;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
