using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A scene component with one instance per type, found on first use (inactive objects included)
/// and initialised once: by the first read of <see cref="Instance"/> or by its own start.
/// A second copy destroys itself.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>Raised once, right after initialisation, with the instance as sender.</summary>
    public static event EventHandler? Initialized
    {
        add => SingletonSlot<T>.Initialized += value;
        remove => SingletonSlot<T>.Initialized -= value;
    }

    /// <summary>The instance, searched for and initialised on first use; null when none is loaded.</summary>
    public static T? Instance
    {
        get
        {
            if (!SingletonSlot<T>.HasRecorded)
            {
                SingletonSlot<T>.Find()?.InitializeSingleton();
            }

            return SingletonSlot<T>.Recorded;
        }
    }

    /// <summary>Whether an instance is present, without initialising it; searched at most once.</summary>
    public static bool Exists => SingletonSlot<T>.Exists();

    public static bool IsSingletonInitialized => SingletonSlot<T>.IsInitialized;

    public void InitializeSingleton()
    {
        if (!SingletonSlot<T>.IsInitialized)
        {
            // Recorded before the hook, so Instance read from inside it returns this one.
            SingletonSlot<T>.Record((T)this);
            OnSingletonInitialize();
            SingletonSlot<T>.MarkInitialized((T)this);
            return;
        }

        T? recorded = SingletonSlot<T>.Recorded;
        if (recorded != null && !ReferenceEquals(recorded, this))
        {
            Destroy(GameObject);
            Log.Error("Multiple instances of singleton. " + recorded);
        }
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";

    /// <summary>Subscribes to events and builds the run-time state; runs once per type.</summary>
    protected abstract void OnSingletonInitialize();

    /// <summary>Runs for every destroyed copy, initialised or not: undo only what is found done.</summary>
    protected abstract void OnSingletonDestroy();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void Start() => InitializeSingleton();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnDestroy() => OnSingletonDestroy();
}
