namespace Howlwood.Game.Quorvin;

/// <summary>Packs two ints into a long and back.</summary>
public static class ConvertUtils
{
    public static void ToInts(long value, out int leftPart, out int rightPart)
    {
        leftPart = (int)(value >> 32);
        rightPart = unchecked((int)value);
    }

    public static long ToLong(int leftPart, int rightPart)
    {
        return ((long)leftPart << 32) | (uint)rightPart;
    }
}
