/*
 * Passes the music volume from the input hub to SettingsManager, whose MusicVolume setter writes
 * it to the mixer. SetVolume checks, stores and announces a value; UpdateVolume sends the stored
 * one through it again after a load. Start only subscribes and pushes no volume itself.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Stores the music volume the slider sends, clamped to 0..1, and writes it to the mixer.</summary>
public class MusicVolumeSetting : Behaviour
{

    static MusicVolumeSetting()
    {
        StaticStateReset.Register(() => musicVolumeChangedEvent = null);
    }

    public delegate void MusicVolumeChangedHandler(float volumePart);

    /// <summary>Raised with the stored volume after every change and every load.</summary>
    public static event MusicVolumeChangedHandler? musicVolumeChangedEvent;

    public float VolumePart
    {
        get => SettingsManager.Instance?.MusicVolume ?? 1f;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.MusicVolume = value;
            }
        }
    }

    public void SetVolume(float volumePart)
    {
        // Math.Clamp returns NaN for NaN, so without this check it would reach the saved field.
        if (float.IsNaN(volumePart))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Громкость музыки {0} отклонена; остаётся {1}", volumePart, VolumePart));
            return;
        }

        VolumePart = Math.Clamp(volumePart, 0f, 1f);
        // Announces the value read back, not the argument: 1.4 is stored and announced as 1.
        musicVolumeChangedEvent?.Invoke(VolumePart);
    }

    /// <summary>
    /// A load writes the musicVolume field directly, past the setter that updates the mixer, so the
    /// value is set again.
    /// </summary>
    public void UpdateVolume() => SetVolume(VolumePart);

    protected override void Start()
    {
        Subscribe(AddHandlers, RemoveHandlers);
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateVolume();

    private void AddHandlers()
    {
        Input.musicVolumeChangedEvent += SetVolume;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        Input.musicVolumeChangedEvent -= SetVolume;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
