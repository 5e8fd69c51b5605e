using Howlwood.Engine.Input;

namespace Howlwood.Engine.Tests.Input;

public class InputDevicesTests
{
    public InputDevicesTests() => InputDevices.Reset();

    // Each row is the key state the device reports over three frames, and whether it saw a press
    // since the frame before; the expected key-down count is what the game must see.
    [Theory]
    [InlineData("tap within one frame", new[] { false, false, false }, new[] { true, false, false }, 1)]
    [InlineData("two taps in two frames", new[] { false, false, false }, new[] { true, true, false }, 2)]
    [InlineData("held over frames", new[] { true, true, true }, new[] { true, false, false }, 1)]
    [InlineData("released and pressed again within a frame", new[] { true, true, false }, new[] { true, true, false }, 2)]
    [InlineData("no press", new[] { false, false, false }, new[] { false, false, false }, 0)]
    public void EveryPressReachesTheGameOnce(string name, bool[] isDown, bool[] wasPressed, int expectedDowns)
    {
        int downs = 0;
        int ups = 0;
        for (int frame = 0; frame < isDown.Length; frame++)
        {
            InputDevices.BeginFrame(1f / 60f);
            InputDevices.SetKey(Key.Enter, isDown[frame], wasPressed[frame]);
            downs += InputDevices.GetKeyDown(Key.Enter) ? 1 : 0;
            ups += InputDevices.GetKeyUp(Key.Enter) ? 1 : 0;
            Assert.Equal(isDown[frame], InputDevices.GetKey(Key.Enter));
        }

        Assert.True(expectedDowns == downs, name);
        Assert.True(ups <= downs, name + ": no key-up without a key-down");
    }
}
