using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>Puts an on/off picture on a switch button's own image.</summary>
internal static class ToggleSprites
{
    public static void Show(Button? button, Sprite? sprite)
    {
        if (button == null)
        {
            return;
        }

        Image? image = button.TargetGraphic as Image ?? button.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}
