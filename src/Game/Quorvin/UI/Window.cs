using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Base of every full-screen page of the interface. One window is open at a time: opening one
/// closes the others and sets the time scale (0 for a pausing window, else the default) and the
/// global audio pause.
/// </summary>
public abstract class Window : Behaviour, IInitializableUI
{
    public bool _pauseTimeWhileOpen = true;

    private static List<Window>? instances;

    static Window()
    {
        StaticStateReset.Register(() =>
        {
            instances = null;
            CurWindow = null;
            Opened = null;
            IsTimeHeldByErrorWindow = false;
        });
    }

    public delegate void WindowOpenedHandler(Window? prevWindow);

    public static event WindowOpenedHandler? Opened;

    public static IReadOnlyList<Window> Instances => instances ??= new List<Window>();

    public static Window? CurWindow { get; private set; }

    /// <summary>Set once the error window shows: from then on no window starts time again behind it.</summary>
    public static bool IsTimeHeldByErrorWindow { get; set; }

    public Window? PrevWindow { get; private set; }

    public bool IsOpened { get; private set; }

    public bool PauseTimeWhileOpen => _pauseTimeWhileOpen;

    public float DefaultTimeScale => SettingsManager.Instance?.DefaultTimeScale ?? 1f;

    public virtual void OnInitializeUI()
    {
        instances ??= new List<Window>();
        for (int i = 0; i < instances.Count; i++)
        {
            if (instances[i] && instances[i].Name == Name)
            {
                return;
            }
        }

        instances.Add(this);
        Initialze();
    }

    public void Open()
    {
        if (IsOpened)
        {
            return;
        }

        PrevWindow = CurWindow;
        CurWindow = this;
        if (instances != null)
        {
            // Copied: a window's close hook may open another window.
            Window[] registered = instances.ToArray();
            for (int i = 0; i < registered.Length; i++)
            {
                if (!ReferenceEquals(registered[i], this) && registered[i])
                {
                    registered[i].Close();
                }
            }
        }

        IsOpened = true;
        if (!IsTimeHeldByErrorWindow)
        {
            Time.TimeScale = _pauseTimeWhileOpen ? 0f : DefaultTimeScale;
            AudioListener.IsPaused = _pauseTimeWhileOpen;
        }

        GameObject.SetActive(true);
        OnOpen();
        Opened?.Invoke(PrevWindow);
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(false);
        IsOpened = false;
        OnClose();
    }

    protected abstract void Initialze();

    protected virtual void OnOpen()
    {
    }

    protected virtual void OnClose()
    {
    }
}
