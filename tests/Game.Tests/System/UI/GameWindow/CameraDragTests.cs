using System.Numerics;
using Howlwood.Engine.Input;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using HubInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// The camera drag read from the mouse as the desktop delivers it: the secondary button's edges and
/// the pointer's travel once per frame. However the same travel falls into frames, it turns the camera as far.
/// </summary>
public sealed class CameraDragTests : IDisposable
{
    private const float Travel = 240f;
    private readonly InterfaceRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A frame script: "D" the button goes down, "U" it goes up, a number the pointer's travel that
    /// frame; frames are separated by spaces, and a frame may hold both edges ("DU" a tap inside one frame).
    /// </summary>
    [Theory]
    [InlineData("D 60 60 60 60 U")]
    [InlineData("D 60 60 60 U60")]
    [InlineData("D U240")]
    [InlineData("0 D 120 120U")]
    [InlineData("500D 120 120U")]
    [InlineData("D240U")]
    [InlineData("D 80 80 80 U 0 0")]
    public void TheSameTravelWhileTheButtonIsHeldTurnsTheCameraAsFarHoweverItFallsIntoFrames(string frames)
    {
        TouchRotation drag = OpenGame();
        float turned = 0f;
        foreach (string frame in frames.Split(' '))
        {
            Feed(frame);
            rig.Step();
            turned += HubInput.smoothTouchDragDelta.X;
        }

        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            turned += HubInput.smoothTouchDragDelta.X;
        }

        Assert.False(drag.IsDragActive);
        Assert.Equal(ExpectedDegrees(Travel), turned, 2);
    }

    [Fact]
    public void TravelWhileTheButtonIsUpTurnsNothingNorDoesThePointerGettingToWhereItIsPressed()
    {
        OpenGame();
        float turned = 0f;
        foreach (string frame in new[] { "300", "D", "U", "300", "-200D", "U" })
        {
            Feed(frame);
            rig.Step();
            turned += HubInput.smoothTouchDragDelta.X;
        }

        rig.Step(100);
        Assert.Equal(0f, turned, 3);
    }

    private static float ExpectedDegrees(float pixels)
    {
        float dpi = Screen.Dpi > 0f ? Screen.Dpi : 96f;
        float sensitivity = DualStickControlManager.InstanceOrNull?.DragSensitivity.X ?? 77f;
        float mult = SettingsManager.InstanceOrNull?.dragSensitivityMult ?? 1f;
        return pixels / dpi * sensitivity * mult;
    }

    private TouchRotation OpenGame()
    {
        rig.StartToMenu();
        rig.Press(Key.Enter);
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        TouchRotation drag = new GameObject("CameraRig").AddComponent<TouchRotation>();
        rig.Step(2);
        Assert.True(KeyboardMapping.AcceptsGameKeys);
        return drag;
    }

    private void Feed(string frame)
    {
        float travel = 0f;
        string digits = frame.Replace("D", string.Empty, StringComparison.Ordinal).Replace("U", string.Empty, StringComparison.Ordinal);
        if (digits.Length > 0)
        {
            travel = float.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < frame.Length; i++)
        {
            if (frame[i] is 'D' or 'U')
            {
                rig.Frame.Host.MouseButton(TouchRotation.DragButton, frame[i] == 'D');
            }
        }

        rig.Frame.Host.Mouse(new Vector2(640f, 360f), delta: new Vector2(travel, 0f));
    }
}
