using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// Brings up one of the game's windows the way play would, for a look or a screenshot: a level-up
/// for the level window, a few learned talents and the talents window from the menu, a fatal
/// wound for the second breath and the death windows, a key and a chest for the chest window,
/// gems and the skin window from the menu, the
/// rested bonus spent for its end window, a family ready for a cub for the child offer and the
/// making scene, a full pack for the extra-child window, a raised spell's explanation, a companion's
/// explanation with its learned talent, and the map.
/// </summary>
public sealed class WindowShowcase : Behaviour
{
    public static readonly string[] Kinds = ["level", "talents", "breath", "death", "chest", "loot", "skins", "rest", "child", "making", "extra", "asleep", "effect", "companion", "map"];

    private const float WaitSeconds = 1.5f;

    private static string requested = string.Empty;

    private string kind = string.Empty;
    private float waited;
    private bool isDone;
    private bool isChestAsked;

    /// <summary>Starts the showcase of <paramref name="kind"/>; false for a kind it does not know.</summary>
    public static bool Begin(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            return false;
        }

        requested = kind;
        if (IsPlayed(kind))
        {
            PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        }
        else
        {
            Window.Opened += OnWindowOpened;
        }

        return true;
    }

    /// <summary>Whether the kind is played in the main scene (the others stay in the menu).</summary>
    public static bool IsPlayed(string kind) => kind is not ("talents" or "skins" or "asleep");

    protected override void Update()
    {
        waited += Time.UnscaledDeltaTime;
        if (isDone || waited < WaitSeconds)
        {
            return;
        }

        switch (kind)
        {
            case "talents":
                isDone = ShowTalents();
                break;
            case "skins":
                isDone = ShowSkins();
                break;
            case "asleep":
                isDone = TireInMenu();
                break;
            case "rest":
                isDone = EndRest();
                break;
            case "level":
                isDone = LevelUp();
                break;
            case "breath":
            case "death":
                isDone = Wound();
                break;
            case "chest":
            case "loot":
                isDone = OpenChest();
                break;
            case "child":
            case "making":
            case "extra":
                isDone = ShowFamily();
                break;
            case "effect":
                isDone = ExplainSpell();
                break;
            case "companion":
                isDone = ExplainCompanion();
                break;
            case "map":
                isDone = ShowMap();
                break;
        }
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(WindowShowcase)).AddComponent<WindowShowcase>().kind = requested;
    }

    // Made once the menu stands, in the scene that is then active.
    private static void OnWindowOpened(Window? previous)
    {
        if (Window.CurWindow is not MenuWindow)
        {
            return;
        }

        Window.Opened -= OnWindowOpened;
        new GameObject(nameof(WindowShowcase)).AddComponent<WindowShowcase>().kind = requested;
    }

    private static bool ShowTalents()
    {
        TalentManager? talents = TalentManager.InstanceOrNull;
        if (MenuWindow.Instance is not { IsOpened: true } || talents == null)
        {
            return false;
        }

        int learned = 0;
        foreach (Talent talent in talents.Talents)
        {
            if (talent.Quality == Quality.Simple && learned++ % 2 == 0)
            {
                talents.ChooseTalent(talent, null);
            }
        }

        MenuWindow.Instance.ShowTalents();
        Log.Info("Window showcase: the talents window with a few talents learned.");
        return true;
    }

    // Gems enough for a coat, and the window paged to the first coat on sale.
    private static bool ShowSkins()
    {
        if (MenuWindow.Instance is not { IsOpened: true } || SkinWindow.Instance is not { } window || SkinManager.InstanceOrNull is not { } skins)
        {
            return false;
        }

        ResourceManager.InstanceOrNull?.AddResource(ResourceType.Gem, 250, ResourceOrigin.Cheat);
        MenuWindow.Instance.ShowSkins();
        for (int i = 0; i < skins.Skins.Count && skins.BrowsedSkin.Skin is { IsAcquired: true }; i++)
        {
            window.ScrollSkin(true);
        }

        window.ScrollSkin(true);
        Log.Info("Window showcase: the skin window with gems for a coat.");
        return true;
    }

    // Behind the menu, the rested bonus half spent and off: the pack sleeps at dusk.
    private static bool TireInMenu()
    {
        if (MenuWindow.Instance is not { IsOpened: true } || CheerfulBuff.Instance is not { } buff)
        {
            return false;
        }

        buff.CurCheerful = buff.MaxCheerful * 0.5f;
        buff.TurnOn();
        buff.TurnOff();
        Log.Info("Window showcase: the pack asleep on the glade.");
        return true;
    }

    // The rested bonus runs out, as a long play would spend it.
    private static bool EndRest()
    {
        if (!PlayerSpawner.IsPlayerSpawned || GameWindow.Instance is not { IsOpened: true } || CheerfulBuff.Instance is not { } buff)
        {
            return false;
        }

        buff.CurCheerful = 0f;
        if (buff.IsTurnedOn)
        {
            buff.TurnOff();
        }

        Log.Info("Window showcase: the rested bonus ran out.");
        return true;
    }

    // The fireball raised to level 2 with its talent learned, and its icon pressed.
    private static bool ExplainSpell()
    {
        if (PlayerSpawner.Player?.SpellController is not { } spells || GameWindow.Instance is not { IsOpened: true } || EffectWindow.Instance is not { } window)
        {
            return false;
        }

        Spell? fireball = spells.Spells.Find(spell => spell.Id == SpellCatalogue.Fireball);
        if (fireball == null)
        {
            return false;
        }

        fireball.LevelUp(2, ResourceOrigin.Cheat);
        foreach (Talent talent in TalentManager.InstanceOrNull?.Talents ?? [])
        {
            if (talent is SpellTalent { spellId: SpellCatalogue.Fireball, level: 0 })
            {
                TalentManager.Instance!.ChooseTalent(talent, null);
            }
        }

        window.OpenBySpell(fireball, true);
        Log.Info("Window showcase: the fireball's explanation.");
        return true;
    }

    // A fox joins with its talent learned, and its icon is pressed.
    private static bool ExplainCompanion()
    {
        if (!PlayerSpawner.IsPlayerSpawned || GameWindow.Instance is not { IsOpened: true } || EffectWindow.Instance is not { } window
            || !EnemySpawner.Exists || EnemySpawner.Instance is not { InitialSpawnCompleted: true } || !AllySpawner.Exists
            || AllyManager.InstanceOrNull?.IdToScheme.GetValueOrDefault(AllyCatalogue.FoxAlly) is not { } fox
            || TalentManager.InstanceOrNull is not { } talents)
        {
            return false;
        }

        if (talents.CompanionTalentFor(fox) is { level: 0 } talent)
        {
            talents.ChooseTalent(talent, null);
        }

        AllySpawner allies = AllySpawner.Instance!;
        if (allies.CreateCompanion(fox) is not { } squad || !allies.CompanionSquadTimers.TryGetValue(squad, out Quorvin.Timer? timer))
        {
            Log.Warning("Window showcase: no fox could join.");
            return true;
        }

        window.OpenByCompanion(fox, squad, timer, true, true);
        Log.Info("Window showcase: the fox companion's explanation.");
        return true;
    }

    private static bool ShowMap()
    {
        if (!PlayerSpawner.IsPlayerSpawned || GameWindow.Instance is not { IsOpened: true } || MapWindow.Instance is not { } map)
        {
            return false;
        }

        map.Open();
        Log.Info("Window showcase: the map.");
        return true;
    }

    private static bool LevelUp()
    {
        PlayerManager? player = PlayerManager.InstanceOrNull;
        if (!PlayerSpawner.IsPlayerSpawned || player == null || GameWindow.Instance is not { IsOpened: true })
        {
            return false;
        }

        player.AddExperience(player.LevelUpExperience - player.curExperience, false, PlayerManager.ExperienceOrigin.Other);
        Log.Info("Window showcase: the wolf gained a level.");
        return true;
    }

    // A key and the wolf at the nearest chest first, then the chest button once the chest is in reach.
    private bool OpenChest()
    {
        PlayerChestController? chests = PlayerSpawner.Player?.ChestController;
        if (chests == null || GameWindow.Instance is not { IsOpened: true } || CheatManager.Instance is not { } cheats)
        {
            return false;
        }

        if (!isChestAsked)
        {
            isChestAsked = true;
            cheats.GetKeyAndChest();
            return false;
        }

        if (!chests.HasChestToOpen || OpenChestButton.Instance is not { } button)
        {
            return false;
        }

        button.OpenChest();
        if (kind == "loot")
        {
            ChestWindow.Instance?.OpenChestWithKey();
        }

        Log.Info("Window showcase: the chest window at a chest.");
        return true;
    }

    // The wolf at the level of its first cub with a growing pack's gems; the offer, the making, or a full pack.
    private bool ShowFamily()
    {
        PlayerFamilyCreator? creator = PlayerSpawner.Player?.FamilyCreator;
        FamilyManager? family = FamilyManager.InstanceOrNull;
        PlayerManager? player = PlayerManager.InstanceOrNull;
        if (creator == null || family == null || player == null || GameWindow.Instance is not { IsOpened: true })
        {
            return false;
        }

        family._autoChildMaking = false;
        ResourceManager.InstanceOrNull?.AddResource(ResourceType.Gem, 2000, ResourceOrigin.Cheat);
        player.level = Math.Max(player.level, family.LevelForNewChild);
        switch (kind)
        {
            case "child":
                ChildOfferWindow.Instance?.Open();
                break;
            case "making":
                creator.StartMakingChild();
                break;
            default:
                while (family.CurChildCount < family.MaxChildCount)
                {
                    family.MakeChild(false);
                    if (family.GrowingChild is { } child)
                    {
                        family.AddExperience(1e7f, child);
                    }
                }

                ExtraChildWindow.Instance?.Open();
                break;
        }

        Log.Info("Window showcase: the family's " + kind + " window.");
        return true;
    }

    private bool Wound()
    {
        DamageTaker? taker = PlayerSpawner.Player?.DamageTaker;
        if (taker == null || GameWindow.Instance is not { IsOpened: true })
        {
            return false;
        }

        if (kind == "death")
        {
            // No advert is ready: the offer cannot be made and the wolf dies at once.
            PlayerSecondBreath.SecondBreathAttempting += DeclineAtOnce;
        }

        taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 10f, null);
        Log.Info("Window showcase: the wolf took a fatal wound.");
        return true;
    }

    private static void DeclineAtOnce(object? sender, EventArgs e)
    {
        PlayerSecondBreath.SecondBreathAttempting -= DeclineAtOnce;
        SecondBreathWindow.Instance?.Back();
    }
}
