/*
 * Runs the life of one spell: ownership is a level above zero in SpellData, and acting is
 * IsEnabled, which also needs time left and the conditions met. Initialize must come first, as
 * SpellData throws before it; LevelUp or Load then gives a level, Update re-checks the conditions
 * and spends time at each step, and Stop takes the level away. Subclasses plug in through the
 * protected hooks, and other code can listen to the two static events. A separate demonstration
 * timer lets a raised spell show itself even while its conditions fail.
 */
using Howlwood.Engine.Core;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A timed passive power of the wolf: raised by scrolls, acts while its conditions hold, and its
/// duration runs only while it acts. Running out or any change of the wolf's life state loses it.
/// </summary>
public abstract class Spell : IEffect
{
    /// <summary>The forward speed from which the wolf counts as running.</summary>
    public const float RunningMinSpeed = 5f;

    private readonly Timer demonstrationTimer = new(1f, Timer.StartState.Expired);
    /// <summary>
    /// Minus one matches no real frame, so the first appear effect is not suppressed.
    /// </summary>
    private int lastAppearEffectFrame = -1;
    private SpellData? spellData;

    static Spell()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            LevelChanged = null;
            ActiveStateChanged = null;
        });
    }

    /// <summary>Raised on every level change, with the spell as sender.</summary>
    public static event EventHandler<LevelChangedArgs>? LevelChanged;

    /// <summary>Raised when a spell starts or stops acting, with the spell as sender.</summary>
    public static event EventHandler<StateChangedArgs>? ActiveStateChanged;

    /// <summary>
    /// ByScroll: a scroll was taken without turning the spell on, either because it already acted
    /// or because its conditions fail. ByConditions: Update turned it on. ByScrollAndConditions:
    /// the scroll itself turned it on.
    /// </summary>
    public enum AppearSituation
    {
        ByScroll = 0,
        ByConditions = 1,
        ByScrollAndConditions = 2,
    }

    public SpellData SpellData => spellData ?? throw new InvalidOperationException("Spell is not initialised");

    public string Id => SpellData.Id;

    public int CurLevel => SpellData.levelCurrent;

    public bool IsEnabled { get; private set; }

    public Timer Timer { get; private set; } = new(1f, Timer.StartState.Expired);

    public bool IsDemonstrationActive => !demonstrationTimer.Expired;

    public float ExtraTimeMod => SpellManager.InstanceOrNull?.extraTimeMod ?? 100f;

    public float DemonstrationTime => SpellManager.InstanceOrNull?.demonstrationTime ?? 2f;

    public abstract int SpellTalentLevel { get; }

    public virtual bool IsTimerPaused => false;

    protected static Player? Player => PlayerSpawner.Player;

    public virtual bool IsInCombat => Player?.DamageDealer?.IsInCombat ?? false;

    public virtual bool IsInWater => Player?.WaterFinder?.IsInWater ?? false;

    /// <summary>The wolf, a spawned family member or an alive companion is below its maximum health.</summary>
    public virtual bool IsPlayerSquadInjured
    {
        get
        {
            if (IsHurt(Player?.DamageTaker))
            {
                return true;
            }

            if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
            {
                List<FamilyMember> members = family.SpawnedFamily;
                for (int i = 0; i < members.Count; i++)
                {
                    if (members[i] && IsHurt(members[i].DamageTaker))
                    {
                        return true;
                    }
                }
            }

            if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
            {
                foreach (Squad squad in allies.CompanionSquadTimers.Keys)
                {
                    List<NPC> alive = squad.AliveMembers;
                    for (int i = 0; i < alive.Count; i++)
                    {
                        if (alive[i] && IsHurt(alive[i].DamageTaker))
                        {
                            return true;
                        }
                    }
                }
            }

            return false;
        }
    }

    public DualStickControlManager.MoveMode MoveMode
        => DualStickControlManager.InstanceOrNull?.moveMode ?? DualStickControlManager.MoveMode.JoystickAndTouch;

    public virtual float NormalizedBuffValue => Timer.TimeLeftNormalized;

    /// <summary>
    /// The wolf runs: the stick pushed at least the wings' threshold while it moves forward at
    /// <see cref="RunningMinSpeed"/> or more. The same threshold holds whichever spell asks.
    /// </summary>
    public virtual bool IsRunning()
    {
        // Joystick mode looks at the vertical axis alone, so a stick at (0.6, 0.6) gives 0.6 and
        // misses the default 0.8; the combined mode takes the length, about 0.85, and passes.
        float stick = MoveMode switch
        {
            DualStickControlManager.MoveMode.Joystick => Quorvin.Input.VertAxis,
            DualStickControlManager.MoveMode.JoystickAndTouch => new System.Numerics.Vector2(Quorvin.Input.HorAxis, Quorvin.Input.VertAxis).Length(),
            _ => 0f,
        };

        float threshold = SpellManager.InstanceOrNull?.RunningThreshold ?? WingsOfLightData.DefaultTurnOnThreshold;
        float speed = Player?.Movement?.CurForwardMoveSpeed ?? 0f;
        return stick >= threshold && speed >= RunningMinSpeed;
    }

    /// <summary>
    /// The timer is created expired and the level is cleared, so the spell cannot act until LevelUp
    /// or Load. OnInitialize comes last so that overrides can read the data and the timer.
    /// </summary>
    public void Initialize(SpellData data)
    {
        spellData = data;
        data.levelCurrent = 0;
        data.lastActiveLevel = 0;
        Timer = new Timer(data.time, Timer.StartState.Expired);
        OnInitialize();
    }

    public void Update(float deltaTime)
    {
        // Conditions come first, so a spell whose conditions have just failed loses no time in
        // this step.
        UpdateActiveState(false);
        OnUpdate(deltaTime);
        if (!demonstrationTimer.Expired)
        {
            demonstrationTimer.Tick(deltaTime);
            if (demonstrationTimer.Expired)
            {
                StopDemonstration();
            }
        }

        // This return is what freezes the duration while the conditions fail.
        if (!IsEnabled)
        {
            return;
        }

        if (!IsTimerPaused)
        {
            // A spell time bonus of 25 gives a scale of 0.8, so 90 seconds last 112.5.
            Timer.Tick(SpellData.TimerTimeScale * deltaTime);
        }

        if (Timer.Expired)
        {
            Stop();
        }
    }

    /// <summary>Seconds a scroll restores on a spell of the given level; the full duration for a new spell.</summary>
    public float GetExtraTime(int spellCurLevel)
    {
        float time = SpellData.time;
        if (spellCurLevel <= 0)
        {
            return time;
        }

        // ExtraTimeMod is a percentage, divided by the spell's level: at 100 with no talent level,
        // a level 2 spell of 90 seconds regains 45, and talent level 1 doubles that to 90.
        return ExtraTimeMod * (SpellTalentLevel + 1) / spellCurLevel / 100f * time;
    }

    public void LevelUp(int targetLevel, ResourceOrigin scrollOrigin)
    {
        SpellData data = SpellData;
        bool wasEnabled = IsEnabled;
        int prevLevel = data.levelCurrent;
        // The lower bound keeps a scroll from reducing the level, and the upper is raised to match
        // it because Math.Clamp throws when the maximum is below the minimum. From level 3 of 5, a
        // target of 2 stays 3 and a target of 7 becomes 5.
        int newLevel = Math.Clamp(targetLevel, Math.Max(prevLevel, 1), Math.Max(data.levelMaximum, Math.Max(prevLevel, 1)));
        data.levelCurrent = newLevel;
        data.lastActiveLevel = newLevel;
        if (prevLevel == 0)
        {
            Timer.Restart(data.time);
        }
        else
        {
            // The second argument is time already passed. With 60 of 90 seconds gone at level 2
            // and 45 restored, 15 count as passed and 75 are left; the clamp prevents more than
            // the full duration.
            Timer.Restart(data.time, Math.Clamp(Timer.TimePassed - GetExtraTime(prevLevel), 0f, data.time));
        }

        // The level and timer are stored before the hook and the event, so both see the new
        // values, while IsEnabled stays as it was until UpdateActiveState runs below.
        OnLevelChange(prevLevel, newLevel);
        LevelChanged?.Invoke(this, new LevelChangedArgs(scrollOrigin, prevLevel, newLevel, this));
        UpdateActiveState(true);
        // Started before the hook, since overrides test IsDemonstrationActive.
        demonstrationTimer.Restart(DemonstrationTime);
        StartDemonstration();
        // UpdateActiveState has already dealt with the appear effect in this case.
        if (!wasEnabled && IsEnabled)
        {
            return;
        }

        PlayAppearOncePerFrame(AppearSituation.ByScroll);
    }

    /// <summary>Restores a saved spell: no demonstration and no appear effect; the next step decides whether it acts.</summary>
    public void Load(int level, float timeLeft)
    {
        SpellData data = SpellData;
        int prevLevel = data.levelCurrent;
        int newLevel = Math.Clamp(level, Math.Max(prevLevel, 1), Math.Max(data.levelMaximum, Math.Max(prevLevel, 1)));
        data.levelCurrent = newLevel;
        data.lastActiveLevel = newLevel;
        // The saved value is time left, so it is turned into time passed: 30 left of 90 becomes
        // 60.
        Timer.Restart(data.time, Math.Clamp(data.time - timeLeft, 0f, data.time));
        OnLevelChange(prevLevel, newLevel);
        LevelChanged?.Invoke(this, new LevelChangedArgs(ResourceOrigin.Other, prevLevel, newLevel, this));
    }

    public void Stop()
    {
        SpellData data = SpellData;
        int prevLevel = data.levelCurrent;
        if (prevLevel == 0)
        {
            return;
        }

        // Time and level are cleared before anyone is told, so handlers see a lost spell and a
        // nested Stop returns at once. lastActiveLevel keeps the lost level.
        Timer.SetToZero();
        data.levelCurrent = 0;
        if (IsEnabled)
        {
            IsEnabled = false;
            // Here the hook runs before the event, the reverse of UpdateActiveState.
            OnChangeCurActiveState();
            ActiveStateChanged?.Invoke(this, new StateChangedArgs(this));
        }

        if (!demonstrationTimer.Expired)
        {
            demonstrationTimer.SetToZero();
            StopDemonstration();
        }

        OnLevelChange(prevLevel, 0);
        LevelChanged?.Invoke(this, new LevelChangedArgs(ResourceOrigin.Other, prevLevel, 0, this));
    }

    /// <summary>Adds seconds to an owned spell's remaining time, up to the full duration.</summary>
    public void Extend(float time)
    {
        if (CurLevel <= 0)
        {
            return;
        }

        // With 50 seconds passed, adding 20 leaves 30 passed; with 10 passed, the clamp gives the
        // full duration.
        Timer.Restart(SpellData.time, Math.Clamp(Timer.TimePassed - time, 0f, SpellData.time));
    }

    public virtual void Destroy()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnLevelChange(int prevLevel, int curLevel)
    {
    }

    protected virtual void StartDemonstration()
    {
    }

    protected virtual void StopDemonstration()
    {
    }

    protected virtual void PlayAppearEffect(AppearSituation appearSituation)
    {
    }

    /// <summary>
    /// Runs on every Update, even for a spell that is not owned, so overrides must check the state
    /// themselves.
    /// </summary>
    protected virtual void OnUpdate(float deltaTime)
    {
    }

    /// <summary>The common appear rule: the sound on the wolf, skipped for a start by conditions alone when asked.</summary>
    protected static void PlayAppearSound(AppearSituation appearSituation, bool isOnScrollOnly, Prefab? template)
    {
        if (isOnScrollOnly && appearSituation == AppearSituation.ByConditions)
        {
            return;
        }

        Player?.VfxTarget?.Apply(template);
    }

    protected virtual void OnChangeCurActiveState()
    {
    }

    private void UpdateActiveState(bool byScroll)
    {
        bool active = !Timer.Expired && SpellData.levelCurrent != 0;
        SpellCondition c = SpellData.conditions;
        // Every selected condition is read, even after one failed.
        SpellCondition combat = c & (SpellCondition.InCombat | SpellCondition.OutOfCombat);
        // With both combat flags or neither, combat is not tested.
        if (combat == SpellCondition.InCombat)
        {
            active &= IsInCombat;
        }
        else if (combat == SpellCondition.OutOfCombat)
        {
            active &= !IsInCombat;
        }

        if ((c & SpellCondition.PlayerSquadInjured) != 0)
        {
            active &= IsPlayerSquadInjured;
        }

        if ((c & SpellCondition.Running) != 0)
        {
            active &= IsRunning();
        }

        if ((c & SpellCondition.OutOfWater) != 0)
        {
            active &= !IsInWater;
        }

        if (active == IsEnabled)
        {
            return;
        }

        // Set before the event so that listeners read the new state from the spell, as the
        // arguments do not carry it.
        IsEnabled = active;
        ActiveStateChanged?.Invoke(this, new StateChangedArgs(this));
        OnChangeCurActiveState();
        if (active)
        {
            PlayAppearOncePerFrame(byScroll ? AppearSituation.ByScrollAndConditions : AppearSituation.ByConditions);
        }
    }

    private static bool IsHurt(DamageTaker? taker) => taker != null && taker.CurHealth < taker.MaxHealth;

    /// <summary>
    /// The first situation in a frame wins: if conditions switch the spell on and a scroll follows
    /// in that frame, the second effect is dropped.
    /// </summary>
    private void PlayAppearOncePerFrame(AppearSituation situation)
    {
        int frame = Time.FrameCount;
        if (frame == lastAppearEffectFrame)
        {
            return;
        }

        lastAppearEffectFrame = frame;
        PlayAppearEffect(situation);
    }

    /// <summary>
    /// A prevLevel of 0 means the spell was gained and a curLevel of 0 that it was lost; the two
    /// are equal when a scroll finds the level already at its maximum.
    /// </summary>
    public sealed class LevelChangedArgs : EventArgs
    {
        public readonly ResourceOrigin scrollOrigin;
        public readonly int prevLevel;
        public readonly int curLevel;
        public readonly Spell spell;

        public LevelChangedArgs(ResourceOrigin scrollOrigin, int prevLevel, int curLevel, Spell spell)
        {
            this.scrollOrigin = scrollOrigin;
            this.prevLevel = prevLevel;
            this.curLevel = curLevel;
            this.spell = spell;
        }
    }

    public sealed class StateChangedArgs : EventArgs
    {
        public readonly Spell spell;

        public StateChangedArgs(Spell spell)
        {
            this.spell = spell;
        }
    }
}
