using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Base of every full-screen page of the interface. Only what the frame needs so far: the
/// initialise entry point and open/close of the page's object.
/// </summary>
public abstract class Window : Behaviour, IInitializableUI
{
    public bool IsOpened { get; private set; }

    public virtual void OnInitializeUI() => Initialze();

    public void Open()
    {
        if (IsOpened)
        {
            return;
        }

        IsOpened = true;
        GameObject.SetActive(true);
        OnOpen();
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
