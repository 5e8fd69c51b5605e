using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Base of every manager under the managers root: one instance per type, found among active
/// objects and initialised once, on first use or on its own enable or start, whichever comes first.
/// </summary>
public abstract class Manager<T> : Behaviour, ISaveable, IManager where T : Manager<T>
{
    private static T? instance;
    private bool isInited;

    static Manager()
    {
        StaticStateReset.Register(() => instance = null);
    }

    /// <summary>The instance; null, with a logged error, when no active manager of this type exists.</summary>
    public static T? Instance
    {
        get
        {
            if (instance)
            {
                return instance;
            }

            T? found = GameObject.FindObjectOfType<T>();
            if (found != null)
            {
                found.Init();
                return found;
            }

            if (!ApplicationQuittingChecker.IsQuitting)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Менеджер {0} не найден", typeof(T).Name));
            }

            return null;
        }
    }

    /// <summary>The instance when one exists, found and initialised like <see cref="Instance"/> but without an error when none does.</summary>
    public static T? InstanceOrNull
    {
        get
        {
            if (instance)
            {
                return instance;
            }

            T? found = GameObject.FindObjectOfType<T>();
            found?.Init();
            return found;
        }
    }

    public void Init()
    {
        if (isInited || (instance && !ReferenceEquals(instance, this)))
        {
            return;
        }

        // Recorded before the hook, so Instance read from inside it returns this one.
        instance = (T)this;
        OnManagerInitialize();
        isInited = true;
    }

    public virtual IEnumerable<(string Name, ModChar Value)> GetModChars() => [];

    public virtual void ListSavedMembers(SavedMemberList members)
    {
    }

    /// <summary>Subscribes to events and builds the run-time state.</summary>
    protected abstract void OnManagerInitialize();

    /// <summary>Runs on destruction whether or not this object was ever initialised.</summary>
    protected abstract void OnManagerDestroy();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnEnable()
    {
        if (!isInited)
        {
            Init();
        }
    }

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void Start()
    {
        if (!isInited)
        {
            Init();
        }
    }

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnDestroy() => OnManagerDestroy();
}
