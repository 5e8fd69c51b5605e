using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// A time-scale button of the cheat panel: holding it steps the default time scale at once and
/// then at the cheat manager's hold interval, until it is released or disabled.
/// </summary>
public class TimeScaleHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool isIncrease = true;

    private bool isHeld;

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
        CheatManager.Instance?.StartChangeTimeScale(isIncrease);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!isHeld)
        {
            return;
        }

        isHeld = false;
        CheatManager.Instance?.EndChangeTimeScale();
    }
}
