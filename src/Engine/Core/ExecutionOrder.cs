namespace Howlwood.Engine.Core;

/// <summary>
/// Per-type order of the per-frame calls: lower runs first, 0 by default. A type inherits the
/// order of its nearest registered base type.
/// </summary>
public static class ExecutionOrder
{
    private static readonly Dictionary<Type, int> explicitOrders = new();
    private static readonly Dictionary<Type, int> resolved = new();

    public static void Set<T>(int order) where T : Component => Set(typeof(T), order);

    public static void Set(Type type, int order)
    {
        explicitOrders[type] = order;
        resolved.Clear();
    }

    public static int Of(Type type)
    {
        if (resolved.TryGetValue(type, out int order))
        {
            return order;
        }

        order = 0;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (explicitOrders.TryGetValue(t, out int found))
            {
                order = found;
                break;
            }
        }

        resolved[type] = order;
        return order;
    }
}
