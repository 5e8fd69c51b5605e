using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// An interface element with one instance per type. Behaves as <see cref="Singleton{T}"/>, and the
/// interface initialiser can also initialise it through <see cref="IInitializableUI"/> while its
/// object is still inactive.
/// </summary>
public abstract class UISingleton<T> : Behaviour, IInitializableUI where T : UISingleton<T>
{
    public static event EventHandler? Initialized
    {
        add => SingletonSlot<T>.Initialized += value;
        remove => SingletonSlot<T>.Initialized -= value;
    }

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

    public static bool Exists => SingletonSlot<T>.Exists();

    public static bool IsSingletonInitialized => SingletonSlot<T>.IsInitialized;

    public virtual void OnInitializeUI()
    {
        if (SingletonSlot<T>.HasRecorded)
        {
            return;
        }

        SingletonSlot<T>.Record((T)this);
        InitializeSingleton();
    }

    public void InitializeSingleton()
    {
        if (!SingletonSlot<T>.IsInitialized)
        {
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

    protected abstract void OnSingletonInitialize();

    /// <summary>Runs for every destroyed copy, initialised or not: undo only what is found done.</summary>
    protected abstract void OnSingletonDestroy();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void Start() => InitializeSingleton();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnDestroy() => OnSingletonDestroy();
}
