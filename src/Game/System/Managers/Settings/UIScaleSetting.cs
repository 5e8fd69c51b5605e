using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The interface-scale slider of the settings window: moves the canvas's reference resolution
/// between the manager's two bounds. Sits on the slider's object under the interface root.
/// </summary>
public class UIScaleSetting : Behaviour, IInitializableUI
{
    public Slider? slider;

    private CanvasScaler? canvasScaler;

    public float CurUIScale
    {
        get => SettingsManager.Instance?.curUIScale ?? 0f;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.curUIScale = value;
            }
        }
    }

    public void OnInitializeUI()
    {
        if (IsSubscribed(StopWatchingLoads))
        {
            return;
        }

        canvasScaler = GetComponentInParent<CanvasScaler>(true);
        slider ??= GetComponent<Slider>();
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, StopWatchingLoads);
        Slider? own = slider;
        if (own != null)
        {
            own.SetValueWithoutNotify(CurUIScale);
            Subscribe(() => own.ValueChanged += OnSliderMove, () => own.ValueChanged -= OnSliderMove);
        }

        // Applied now as well, so a first start without a save gets the default scale.
        ApplyScale();
    }

    public void OnSliderMove(float value)
    {
        if (canvasScaler == null)
        {
            return;
        }

        if (!float.IsFinite(value))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Масштаб интерфейса {0} отклонён; остаётся {1}", value, CurUIScale));
            return;
        }

        CurUIScale = value;
        ApplyScale();
    }

    private void StopWatchingLoads() => SaveManager.LoadEnded -= OnLoadEnded;

    private void ApplyScale()
    {
        SettingsManager? settings = SettingsManager.Instance;
        if (canvasScaler != null && settings != null)
        {
            canvasScaler.ReferenceResolution = settings.UIScaleResolution;
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        slider?.SetValueWithoutNotify(CurUIScale);
        ApplyScale();
    }
}
