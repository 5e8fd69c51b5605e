namespace Howlwood.Game;

/// <summary>Bucket counts as hash tables record them: a prime no smaller than the entry count.</summary>
internal static class HashSizes
{
    public static int AtLeast(int count)
    {
        for (int candidate = Math.Max(3, count | 1); ; candidate += 2)
        {
            if (IsPrime(candidate))
            {
                return candidate;
            }
        }
    }

    private static bool IsPrime(int value)
    {
        for (int divisor = 3; (long)divisor * divisor <= value; divisor += 2)
        {
            if (value % divisor == 0)
            {
                return false;
            }
        }

        return true;
    }
}
