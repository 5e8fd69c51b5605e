using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A named bundle of modifiers on the wolf's characteristics, on or off. The object's name names
/// the modifiers it sets, so two buffs never overwrite each other's.
/// </summary>
public class PlayerBuff : Behaviour, IEffect
{
    public List<Modifier> modifiers = new();

    static PlayerBuff()
    {
        StaticStateReset.Register(() => StateChanged = null);
    }

    /// <summary>Raised by every turn-on and every effective turn-off, with the buff as sender.</summary>
    public static event EventHandler? StateChanged;

    public bool IsTurnedOn { get; private set; }

    /// <summary>How full the buff is, for its effect bar.</summary>
    public virtual float NormalizedBuffValue => 1f;

    /// <summary>Sets every modifier again (a repeated turn-on keeps one per characteristic).</summary>
    public void TurnOn()
    {
        for (int i = 0; i < modifiers.Count; i++)
        {
            Modifier modifier = modifiers[i];
            ModChar? target = Find(modifier.name);
            target?.SetModifier(Name, ModChar.ModLevel.Cur, modifier.type, modifier.value);
        }

        IsTurnedOn = true;
        OnTurnOn();
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    public void TurnOff()
    {
        if (!IsTurnedOn)
        {
            return;
        }

        for (int i = 0; i < modifiers.Count; i++)
        {
            ModChar? target = Find(modifiers[i].name);
            target?.RemoveModifier(Name, ModChar.ModLevel.Cur);
        }

        IsTurnedOn = false;
        OnTurnOff();
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    protected virtual void OnTurnOn()
    {
    }

    protected virtual void OnTurnOff()
    {
    }

    // A modifier naming no characteristic is data gone wrong: the rest of the buff still applies.
    private ModChar? Find(string characteristicName)
    {
        if (ModChar.NameToModChar.TryGetValue(characteristicName, out ModChar? target))
        {
            return target;
        }

        Log.Error("Buff " + Name + " names the characteristic '" + characteristicName + "', which does not exist; that modifier is skipped.");
        return null;
    }

    /// <summary>One change of one characteristic, addressed by its member name.</summary>
    public sealed class Modifier
    {
        public string name = string.Empty;
        public float value;
        public ModChar.ValueType type;

        public Modifier()
        {
        }

        public Modifier(string name, float value, ModChar.ValueType type)
        {
            this.name = name;
            this.value = value;
            this.type = type;
        }
    }
}
