using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The bonus a companion of one ally kind brings while it stays: on exactly while a companion of
/// that kind is with the wolf, it adds its modifiers at the current level. The object's name is
/// the ally kind's id.
/// </summary>
public class CompanionBuff : Behaviour
{
    public List<Modifier> modifiers = new();

    private bool isStarted;

    static CompanionBuff()
    {
        StaticStateReset.Register(() => StateChanged = null);
    }

    /// <summary>Raised after every turn on and off.</summary>
    public static event EventHandler? StateChanged;

    public bool IsActive { get; private set; }

    public RequiredCompanion? RequiredCompanion { get; private set; }

    public string BuffName => GameObject.Name;

    public string ModifierName => BuffName + " Buff";

    public void TurnOn()
    {
        if (IsActive)
        {
            return;
        }

        for (int i = 0; i < modifiers.Count; i++)
        {
            if (ModChar.NameToModChar.TryGetValue(modifiers[i].name, out ModChar? characteristic))
            {
                characteristic.SetModifier(ModifierName, ModChar.ModLevel.Cur, modifiers[i].type, modifiers[i].value);
            }
        }

        IsActive = true;
        OnTurnOn();
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    public void TurnOff()
    {
        if (!IsActive)
        {
            return;
        }

        for (int i = 0; i < modifiers.Count; i++)
        {
            if (ModChar.NameToModChar.TryGetValue(modifiers[i].name, out ModChar? characteristic))
            {
                characteristic.RemoveModifier(ModifierName, ModChar.ModLevel.Cur);
            }
        }

        IsActive = false;
        OnTurnOff();
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Starts watching for companions of this kind; also run by the first frame.</summary>
    public void StartWatching()
    {
        if (isStarted)
        {
            return;
        }

        isStarted = true;
        RequiredCompanion = new RequiredCompanion(BuffName);
        RequiredCompanion.Initialize();
        RequiredCompanion.Joined += OnJoined;
        RequiredCompanion.Left += OnLeft;
    }

    protected virtual void OnTurnOn()
    {
    }

    protected virtual void OnTurnOff()
    {
    }

    protected override void Start() => StartWatching();

    protected override void OnDestroy()
    {
        if (RequiredCompanion == null)
        {
            return;
        }

        RequiredCompanion.Release();
        RequiredCompanion.Joined -= OnJoined;
        RequiredCompanion.Left -= OnLeft;
    }

    private void OnJoined(object? sender, EventArgs e)
    {
        if (RequiredCompanion is { IsJoined: true })
        {
            TurnOn();
        }
    }

    private void OnLeft(object? sender, EventArgs e)
    {
        if (RequiredCompanion is { IsJoined: false })
        {
            TurnOff();
        }
    }

    /// <summary>What the buff adds to one characteristic; always at the current level.</summary>
    public sealed class Modifier
    {
        public string name = string.Empty;
        public float value;
        public ModChar.ValueType type;

        public Modifier()
        {
        }

        public Modifier(string name, float value, ModChar.ValueType type = ModChar.ValueType.Unit)
        {
            this.name = name;
            this.value = value;
            this.type = type;
        }
    }
}
