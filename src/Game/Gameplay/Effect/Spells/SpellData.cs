using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The settings and live level of one spell; its object's name is the spell's id, save key and text key.</summary>
public class SpellData : Behaviour
{
    public SpellCondition conditions;
    public float time = 90f;
    public int levelCurrent;
    public int levelMaximum = 5;
    public int lastActiveLevel;

    public string Id => GameObject.Name;

    public SpellCondition Conditions => conditions;

    public float Time => time;

    public int MaxLevel => levelMaximum;

    /// <summary>The rate every spell's duration runs at: a longer spell time slows it.</summary>
    public static float TimerTimeScale
    {
        get
        {
            int v = (int)(SpellManager.InstanceOrNull?.addSpellTimePerc.CurValue ?? 0f);
            return 100f / (100f + Math.Abs(v));
        }
    }

    /// <summary>A level-scaled setting: its minimum at level 1, its maximum at the level maximum, extrapolated beyond.</summary>
    public float AtLevel(FloatPBI value, int level)
        => FloatPBI.Calculate(level, levelMaximum, value.minimum, value.maximum, 1, overshoot: true);

    /// <summary>A level-scaled setting at the current level.</summary>
    public float AtCurrentLevel(FloatPBI value) => AtLevel(value, levelCurrent);

    /// <summary>The spell's bonus level from talents and buffs, truncated toward zero.</summary>
    public virtual int BonusLevel => BonusChar is { } c ? (int)c.CurValue : 0;

    protected virtual ModChar? BonusChar => null;
}
