using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A hidden tap sequence on the level panel: enough quick taps unlock switching the debug mode
/// for the rest of the run, and each later tap moves to the next mode.
/// </summary>
public class DevModeSwitcher : Behaviour, IPointerClickHandler
{
    private static bool isDevModeAvailable;

    private readonly Queue<double> clickTimes = new();

    static DevModeSwitcher()
    {
        StaticStateReset.Register(() => isDevModeAvailable = false);
    }

    public static bool IsDevModeAvailable => isDevModeAvailable;

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        DebugManager? debug = DebugManager.Instance;
        if (debug == null)
        {
            return;
        }

        if (isDevModeAvailable)
        {
            debug.ChangeDebugState(Next(debug.DebugMode));
            return;
        }

        double now = Time.UnscaledTime;
        clickTimes.Enqueue(now);
        while (clickTimes.Count > 0 && clickTimes.Peek() < now - debug.DevModeClickTime)
        {
            clickTimes.Dequeue();
        }

        if (clickTimes.Count >= debug.DevModeClickCount)
        {
            isDevModeAvailable = true;
            clickTimes.Clear();
        }
    }

    private static DebugManager.Mode Next(DebugManager.Mode mode) => mode switch
    {
        DebugManager.Mode.Development => DebugManager.Mode.PublicTest,
        DebugManager.Mode.PublicTest => DebugManager.Mode.Release,
        _ => DebugManager.Mode.Development,
    };
}
