/*
 * Checks a latch that remembers a key press until it is asked for, then forgets it.
 */
using Howlwood.Desktop;
using Raylib_cs;

namespace Howlwood.Desktop.Tests;

public class KeyPressLatchTests
{
    [Fact]
    public void ARecordedPressIsTakenOnceAndOnlyForItsKey()
    {
        var latch = new KeyPressLatch();

        latch.Record(KeyboardKey.Enter);

        // Asking for another key must not use up the Enter press.
        Assert.False(latch.Take(KeyboardKey.Escape));
        Assert.True(latch.Take(KeyboardKey.Enter));
        Assert.False(latch.Take(KeyboardKey.Enter));
    }

    [Fact]
    public void KeysOutsideTheTableAreIgnored()
    {
        var latch = new KeyPressLatch();

        // Neither value may throw or be stored, whichever end of the range it misses.
        latch.Record(KeyboardKey.Null);
        latch.Record((KeyboardKey)100000);

        Assert.False(latch.Take(KeyboardKey.Null));
        Assert.False(latch.Take((KeyboardKey)100000));
    }
}
