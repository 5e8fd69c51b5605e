namespace Howlwood.Engine.Core;

/// <summary>A component that can be switched on and off, and can run coroutines.</summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;

    public bool Enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }

            isEnabled = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    internal override bool IsSelfEnabled => isEnabled;

    /// <summary>Starts a coroutine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);
}
