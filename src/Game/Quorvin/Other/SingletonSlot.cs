using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>The static state that <see cref="Singleton{T}"/> and <see cref="UISingleton{T}"/> keep per type.</summary>
internal static class SingletonSlot<T> where T : Behaviour
{
    private static T? instance;
    private static bool exists;
    private static bool isExistenceChecked;

    static SingletonSlot()
    {
        StaticStateReset.Register(Reset);
    }

    public static bool IsInitialized { get; private set; }

    public static EventHandler? Initialized;

    /// <summary>The recorded instance; a destroyed one counts as none.</summary>
    public static T? Recorded => instance ? instance : null;

    public static bool HasRecorded => instance;

    public static void Record(T component)
    {
        instance = component;
    }

    public static void MarkInitialized(T component)
    {
        IsInitialized = true;
        Initialized?.Invoke(component, EventArgs.Empty);
    }

    public static T? Find() => GameObject.FindObjectOfType<T>(includeInactive: true);

    public static bool Exists()
    {
        if (exists || HasRecorded)
        {
            return true;
        }

        if (isExistenceChecked)
        {
            return false;
        }

        // Searched once only: a later copy becomes known through Instance or its own start.
        exists = Find() != null;
        isExistenceChecked = true;
        return exists;
    }

    private static void Reset()
    {
        instance = null;
        exists = false;
        isExistenceChecked = false;
        IsInitialized = false;
        Initialized = null;
    }
}
