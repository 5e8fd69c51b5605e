using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A window with one instance per type, recorded when the window is initialised (no search).</summary>
public abstract class WindowSingleton<T> : Window where T : WindowSingleton<T>
{
    private static T? instance;

    static WindowSingleton()
    {
        StaticStateReset.Register(() => instance = null);
    }

    /// <summary>Empty until the window has been initialised.</summary>
    public static T? Instance => instance ? instance : null;

    public static bool Exists => instance;

    public bool IsInited { get; private set; }

    protected sealed override void Initialze()
    {
        if (!instance)
        {
            instance = (T)this;
        }

        OnWindowInitialize();
        IsInited = true;
    }

    protected abstract void OnWindowInitialize();

    protected abstract void OnWindowDestroy();

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnDestroy() => OnWindowDestroy();
}
