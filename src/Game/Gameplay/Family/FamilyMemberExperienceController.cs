using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Grows a cub: a met demand (the demanded food fed to the pack, the demanded creature killed by the
/// wolf's side, a heap dug out for a dig demand) gives a fixed reward, and the cub grows slowly on
/// its own while the player is active.
/// </summary>
public class FamilyMemberExperienceController : Behaviour, IInitializable
{
    private readonly DamageDealer.KillHandler onKilled;
    private readonly EventHandler<PlayerFlockFeeder.FeedingStartedArgs> onFeedingStarted;
    private readonly EventHandler<PlayerDigger.DugArgs> onDug;
    private FamilyMember? familyMember;

    static FamilyMemberExperienceController()
    {
        StaticStateReset.Register(() => GotExperienceFromDemand = null);
    }

    public FamilyMemberExperienceController()
    {
        onKilled = OnKilled;
        onFeedingStarted = OnFeedingStarted;
        onDug = OnDug;
    }

    /// <summary>Raised after a met demand's experience was added; the sender is the member's controller.</summary>
    public static event EventHandler<GotExperienceFromDemandEventArgs>? GotExperienceFromDemand;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    /// <summary>What a met demand gives: the base reward raised by the children's bonus, to a whole number.</summary>
    public static float DemandExperience
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            float experience = FamilyMemberScheme.Modify(family?._demandExp ?? 100f, family?.childExtraExpPercent.CurValue ?? 0f);
            return MathF.Round(experience, MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>Experience per minute of active play, the children's bonus included.</summary>
    public static float PassiveExperiencePerMinute
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            return FamilyMemberScheme.Modify(family?._passiveExp ?? 50f, family?.childExtraExpPercent.CurValue ?? 0f);
        }
    }

    /// <summary>No activity the guide tracks for the idle time (3 minutes by default); with no guide the player counts as active.</summary>
    public static bool IsPlayerIdle
    {
        get
        {
            GuideManager? guide = GuideManager.InstanceOrNull;
            float minutes = Manager<FamilyManager>.InstanceOrNull?._passiveExpActionsFrequency ?? 3f;
            return guide != null && guide.PlayerIsFree(GuideManager.Situation.AllMask, minutes * 60f);
        }
    }

    public void Initialize() => Subscribe(AddHandlers, RemoveHandlers);

    /// <summary>Rewards the met demand and removes it.</summary>
    public void RewardDemand()
    {
        FamilyMember? member = FamilyMember;
        if (member?.SaveData is not { } record || member.DemandsController is not { } demands || Manager<FamilyManager>.InstanceOrNull is not { } family)
        {
            return;
        }

        float experience = DemandExperience;
        family.AddExperience(experience, record);
        RaiseGotExperienceFromDemand(this, experience);
        demands.SatisfyDemand();
    }

    protected static void RaiseGotExperienceFromDemand(object sender, float experience)
        => GotExperienceFromDemand?.Invoke(sender, new GotExperienceFromDemandEventArgs(experience));

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime <= 0f || FamilyMember?.SaveData is not { IsGrowing: true } record || IsPlayerIdle
            || Manager<FamilyManager>.InstanceOrNull is not { } family)
        {
            return;
        }

        family.AddExperience(PassiveExperiencePerMinute / 60f * deltaTime, record);
    }


    private static bool IsPackKiller(DamageDealer killer) => killer switch
    {
        PlayerDamageDealer => true,
        FamilyMemberDamageDealer => true,
        NPCDamageDealer { Npc.Squad: { IsCompanion: true } } => true,
        _ => false,
    };

    private FamilyMemberDemandsController? DemandsWithDemand
        => FamilyMember is { SaveData.IsGrowing: true, DemandsController: { HasDemand: true } demands } ? demands : null;

    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (DemandsWithDemand is { } demands && IsPackKiller(killer) && target is NPCDamageTaker { Npc: { } npc } && demands.IsDemandedEnemy(npc.EnemyScheme))
        {
            RewardDemand();
        }
    }

    private void OnFeedingStarted(object? sender, PlayerFlockFeeder.FeedingStartedArgs args)
    {
        if (DemandsWithDemand is { } demands && demands.IsDemandedFood(args.food.Id))
        {
            RewardDemand();
        }
    }

    private void OnDug(object? sender, PlayerDigger.DugArgs args)
    {
        if (args.isDugOut && DemandsWithDemand is { } demands && demands.CurrentDemand == FamilyMemberScheme.digDemandId)
        {
            RewardDemand();
        }
    }

    private void AddHandlers()
    {
        DamageDealer.Killed += onKilled;
        PlayerFlockFeeder.FeedingStarted += onFeedingStarted;
        PlayerDigger.Dug += onDug;
    }

    private void RemoveHandlers()
    {
        DamageDealer.Killed -= onKilled;
        PlayerFlockFeeder.FeedingStarted -= onFeedingStarted;
        PlayerDigger.Dug -= onDug;
    }

}
