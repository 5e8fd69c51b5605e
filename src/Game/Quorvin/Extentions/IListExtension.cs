using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class IListExtension
{
    /// <summary>True when the list exists and 0 &lt;= index &lt; Count.</summary>
    public static bool IsIndexValid<T>(this IList<T>? collection, int index)
    {
        return collection != null && index >= 0 && index < collection.Count;
    }

    /// <summary>Fisher-Yates in place on the shared generator; fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n >= 2)
        {
            int k = GameRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }
}
