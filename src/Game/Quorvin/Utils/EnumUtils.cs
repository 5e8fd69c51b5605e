namespace Howlwood.Game.Quorvin;

public static class EnumUtils
{
    /// <summary>
    /// One entry per named constant, ordered by value compared as unsigned (the runtime's order);
    /// masks and zero values included. A new array on every call.
    /// </summary>
    public static IEnumerable<T> GetValues<T>()
        where T : struct, Enum
    {
        return Enum.GetValues<T>();
    }

    /// <summary>Like <see cref="GetValues{T}"/>, as a new list the caller may change.</summary>
    public static List<T> ToList<T>()
        where T : struct, Enum
    {
        return new List<T>(Enum.GetValues<T>());
    }
}
