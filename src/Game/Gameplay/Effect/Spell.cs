using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>A spell of the player: a level and a duration timer.</summary>
public class Spell
{
    private readonly Timer timer;

    public Spell(SpellData data)
    {
        Data = data;
        timer = new Timer(data.time, Timer.StartState.Expired);
    }

    static Spell()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            LevelChanged = null;
            ActiveStateChanged = null;
        });
    }

    /// <summary>Raised on every change of a spell's level, with the spell as sender.</summary>
    public static event EventHandler<LevelChangedArgs>? LevelChanged;

    /// <summary>Raised when a spell is switched on or off, with the spell as sender.</summary>
    public static event EventHandler? ActiveStateChanged;

    public SpellData Data { get; }

    public string Id => Data.Id;

    public int CurLevel { get; private set; }

    public bool IsEnabled { get; private set; }

    public Timer Timer => timer;

    /// <summary>Sets the level (at least 1, at most the spell's maximum) and restarts the duration.</summary>
    public void LevelUp(int targetLevel, ResourceOrigin scrollOrigin)
    {
        CurLevel = Math.Clamp(targetLevel, 1, Math.Max(1, Data.levelMaximum));
        timer.Restart(Data.time);
        LevelChanged?.Invoke(this, new LevelChangedArgs(scrollOrigin));
    }

    public void Stop()
    {
        if (CurLevel <= 0)
        {
            return;
        }

        CurLevel = 0;
        timer.SetToZero();
        IsEnabled = false;
        ActiveStateChanged?.Invoke(this, EventArgs.Empty);

        LevelChanged?.Invoke(this, new LevelChangedArgs(ResourceOrigin.Other));
    }

    public sealed class LevelChangedArgs : EventArgs
    {
        public readonly ResourceOrigin origin;

        public LevelChangedArgs(ResourceOrigin origin)
        {
            this.origin = origin;
        }
    }
}
