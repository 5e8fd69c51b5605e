using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// Keys the window saw go down since the last frame. A key pressed and released between two
/// frames is up again when the frame samples it, so without this the tap would be lost.
/// </summary>
internal sealed class KeyPressLatch
{
    private const int Capacity = 512;

    private readonly bool[] isPressed = new bool[Capacity];

    public void Record(KeyboardKey key)
    {
        int index = (int)key;
        if (index is > 0 and < Capacity)
        {
            isPressed[index] = true;
        }
    }

    /// <summary>Whether <paramref name="key"/> went down since the last take; the latch forgets it.</summary>
    public bool Take(KeyboardKey key)
    {
        int index = (int)key;
        if (index is <= 0 or >= Capacity || !isPressed[index])
        {
            return false;
        }

        isPressed[index] = false;
        return true;
    }

    /// <summary>Records everything in raylib's queue of keys pressed since the last poll.</summary>
    public void Drain()
    {
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Record(key);
        }
    }
}
