using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The touch area of the mobile joystick: a press anywhere on it brings the joystick under the
/// finger, and the release sends it back to where it stood at the first press. Which joystick
/// shows, fixed or mobile, is chosen once from the settings as the interface comes up.
/// </summary>
public class JoystickPanelsSwitcher : Behaviour, IInitializableUI, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Joystick? fixedJoystick;
    public Joystick? mobileJoystick;
    public RectTransform? mobileJoystickRect;
    public Image? mobileJoystickBackground;
    public Image? mobileJoystickPointer;

    private bool haveStartPos;
    private Vector3 joystickStartPos;

    public void OnInitializeUI()
    {
        bool isMobile = (SettingsManager.InstanceOrNull?.curJoystickType ?? JoystickType.Mobile) == JoystickType.Mobile;
        GameObject.SetActive(isMobile);
        mobileJoystick?.GameObject.SetActive(isMobile);
        fixedJoystick?.GameObject.SetActive(!isMobile);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (mobileJoystickRect == null || mobileJoystick == null)
        {
            return;
        }

        if (!haveStartPos)
        {
            joystickStartPos = mobileJoystickRect.Transform.Position;
            haveStartPos = true;
        }

        mobileJoystickRect.Transform.Position = new Vector3(eventData.Position, 0f);
        mobileJoystick.PointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => mobileJoystick?.Drag(eventData.Position);

    public void OnPointerUp(PointerEventData eventData)
    {
        mobileJoystick?.PointerUp();
        if (mobileJoystickRect != null && haveStartPos)
        {
            mobileJoystickRect.Transform.Position = joystickStartPos;
        }
    }

    public void EnableJoystickCol()
    {
    }

    public void DisableJoystickCol()
    {
    }
}
