using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The rested pool's fill. It runs to the new fill on every experience gain, and also on a refill
/// or a level change (which resizes the pool); a load sets it at once.
/// </summary>
public sealed class CheerfulBar : Behaviour, IInitializableUI
{
    private readonly EventHandler<PlayerManager.GotExperienceEventArgs> onGotExperience;
    private readonly EventHandler onChanged;
    private readonly EventHandler<SaveManager.LoadEndedArgs> onLoadEnded;
    private Bar? bar;

    public CheerfulBar()
    {
        onGotExperience = (_, _) => Follow();
        onChanged = (_, _) => Follow();
        onLoadEnded = (_, _) => SetAtOnce();
    }

    public Bar? Bar => bar;

    private static float CurCheerful => CheerfulBuff.Instance?.CurCheerful ?? 0f;

    private static float MaxCheerful => CheerfulBuff.Instance?.MaxCheerful ?? 0f;

    public void OnInitializeUI()
    {
        bar ??= GameObject.GetComponentInChildren<Bar>(true);
        Subscribe(AddHandlers, RemoveHandlers);

        SetAtOnce();
    }

    private void SetAtOnce() => bar?.SetValueInstantly(CurCheerful, MaxCheerful);

    private void Follow() => bar?.SetValue(CurCheerful, MaxCheerful);

    private void AddHandlers()
    {
        PlayerManager.GotExperience += onGotExperience;
        CheerfulBuff.CheerfulRestored += onChanged;
        PlayerManager.LevelChanged += onChanged;
        SaveManager.LoadEnded += onLoadEnded;
    }

    private void RemoveHandlers()
    {
        PlayerManager.GotExperience -= onGotExperience;
        CheerfulBuff.CheerfulRestored -= onChanged;
        PlayerManager.LevelChanged -= onChanged;
        SaveManager.LoadEnded -= onLoadEnded;
    }
}
