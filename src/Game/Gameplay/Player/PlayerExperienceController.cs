/*
 * Listens to static events of fights, feeding, drinking, digging, gifts, chests and quests, and
 * turns each into an experience amount with an origin. Initialize hands the paired add and remove
 * methods to Subscribe, and nothing is earned before that. The handlers hold no state: they read
 * the amount when the event arrives and pass it through AddExperience to PlayerManager. With no
 * PlayerManager present the gain is dropped, not kept for later.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Turns the game's events into experience for the wolf; every gain allows the cheerfulness bonus.</summary>
public class PlayerExperienceController : Behaviour, IInitializable
{
    /// <summary>
    /// Only exact zero is filtered out, so a negative amount is still forwarded.
    /// </summary>
    public void AddExperience(float exp, bool allowBonusExp, PlayerManager.ExperienceOrigin origin)
    {
        if (exp != 0f)
        {
            PlayerManager.InstanceOrNull?.AddExperience(exp, allowBonusExp, origin);
        }
    }

    /// <summary>
    /// PlayerManager takes the origin before the bonus flag here, the reverse of this method's own
    /// order.
    /// </summary>
    public void AddExperiencePercent(float expPerc, bool allowBonusExp, PlayerManager.ExperienceOrigin origin)
    {
        if (expPerc != 0f)
        {
            PlayerManager.InstanceOrNull?.AddExperiencePercent(expPerc, origin, allowBonusExp);
        }
    }

    public void Initialize() => Subscribe(AddHandlers, RemoveHandlers);

    private void AddHandlers()
    {
        DamageDealer.Killed += OnKilled;
        PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged;
        PlayerEater.ateEvent += OnAte;
        PlayerFlockFeeder.Fed += OnFed;
        PlayerDigger.Dug += OnDug;
        PlayerGiftGiver.GivingGift += OnGivingGift;
        PlayerChestController.ChestLooted += OnChestLooted;
        Quest.Completed += OnQuestCompleted;
        Squad.SkirmishResolved += OnSkirmishResolved;
    }

    /// <summary>
    /// Must mirror AddHandlers line for line: a handler left on a static event would keep this
    /// object reachable and go on paying experience.
    /// </summary>
    private void RemoveHandlers()
    {
        DamageDealer.Killed -= OnKilled;
        PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged;
        PlayerEater.ateEvent -= OnAte;
        PlayerFlockFeeder.Fed -= OnFed;
        PlayerDigger.Dug -= OnDug;
        PlayerGiftGiver.GivingGift -= OnGivingGift;
        PlayerChestController.ChestLooted -= OnChestLooted;
        Quest.Completed -= OnQuestCompleted;
        Squad.SkirmishResolved -= OnSkirmishResolved;
    }


    // Kills by the family and companions count too: the killer is not examined.
    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        // A target that is no NPCDamageTaker, has no Npc, or whose Npc is not an enemy pays
        // nothing.
        if (target is NPCDamageTaker creature && creature.Npc is { IsEnemy: true } npc)
        {
            AddExperience(npc.Experience, true, PlayerManager.ExperienceOrigin.Other);
        }
    }

    private void OnSaturatedStateChanged(object? sender, PlayerDrinker.SaturatedStateChangedArgs args)
    {
        if (args.isSaturated)
        {
            AddExperience(PlayerManager.InstanceOrNull?.ThirstExperience ?? 0f, true, PlayerManager.ExperienceOrigin.Other);
        }
    }

    /// <summary>
    /// Eating pays half the food's experience, so a food worth 10 gives 5; the satiety, thirst and
    /// cure arguments do not affect it.
    /// </summary>
    private void OnAte(IFood food, float satietyChange, float thirstChange, bool wasCured)
        => AddExperience(food.Experience * 0.5f, true, PlayerManager.ExperienceOrigin.Other);

    /// <summary>
    /// Without a PlayerManager the multiplier falls back to 0, and AddExperience then drops the
    /// zero product.
    /// </summary>
    private void OnFed(IFood food)
        => AddExperience(food.Experience * (PlayerManager.InstanceOrNull?.FeedFlockMultiplier ?? 0f), true, PlayerManager.ExperienceOrigin.Other);

    private void OnDug(object? sender, PlayerDigger.DugArgs args)
    {
        // Digs reported with isDugOut false earn nothing.
        if (args.isDugOut)
        {
            AddExperience(HeapManager.InstanceOrNull?.digExperience ?? 0f, true, PlayerManager.ExperienceOrigin.Other);
        }
    }

    private void OnGivingGift(object? sender, EventArgs args)
        => AddExperience(PlayerManager.InstanceOrNull?.giftExperience ?? 0f, true, PlayerManager.ExperienceOrigin.Gift);

    private void OnSkirmishResolved(object? sender, EventArgs args)
        => AddExperience(PlayerManager.InstanceOrNull?.skirmishResolveExperience.CurValue ?? 0f, true, PlayerManager.ExperienceOrigin.DefendedAlly);

    private void OnQuestCompleted(Quest quest) => AddExperience(quest.Reward.experience, true, PlayerManager.ExperienceOrigin.Quest);

    private void OnChestLooted(object? sender, PlayerChestController.ChestLootedArgs args)
    {
        // Pays only when the reported count is exactly 1; a count of 2 or more gives nothing.
        if (args.curChestLootCount == 1)
        {
            AddExperience(ChestManager.InstanceOrNull?.chestOpenExp ?? 0f, true, PlayerManager.ExperienceOrigin.Other);
        }
    }
}
