/*
 * Checks the second chance offered to a badly hurt wolf: when it is offered, what accepting heals,
 * and what declining or a running cooldown leads to. The constructor builds a fight rig and waits
 * until a rewarded advert is loaded. A test then strikes the wolf with a blow far above its health
 * and steps past the delay before the offer, or reads CanBeActivated directly for a boss fight.
 * Accepting or declining goes through the Breath property.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerSecondBreathTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly AdsController ads;

    public PlayerSecondBreathTests()
    {
        // A fixed seed makes the random draws repeatable.
        GameRandom.Seed(8);
        rig = new FightRig();
        // Without regeneration on either side, a rise in health can only come from the second
        // breath.
        rig.Players.healthRegen.StartValue = 0f;
        rig.Creatures.healthRegen = 0f;
        CombatRig.Manager<AdManager>().secondBreathCooldown = 5f;
        ads = new GameObject("Ads").AddComponent<AdsController>();
        ads.Initialize();
        // The tests start with an advert ready, so a later refusal can't be put down to one still
        // loading.
        Assert.True(host.StepUntil(() => ads.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool loaded) && loaded, 5f));
    }

    public void Dispose() => host.Dispose();

    private PlayerSecondBreath Breath => rig.Player.SecondBreath!;

    [Fact]
    public void AWatchedAdvertHealsTheWolfItsFamilyAndItsCompanionsThenANewInjuryInTheCooldownKills()
    {
        // The offer is answered with the advert itself, as the second-breath window's advert button does.
        PlayerSecondBreath.SecondBreathAttempting += (_, _) => ads.ShowAd(true, watched =>
        {
            if (watched)
            {
                Breath.AcceptSecondBreath();
            }
            else
            {
                Breath.DeclineSecondBreath();
            }
        });
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(-3f, 0f, 0f));
        // The spouse starts at 40 percent and the companion at 20 points, so finding both at full
        // health afterwards proves that the heal reached them.
        spouse.DamageTaker!.SetupCurHealth(spouse.DamageTaker.MaxHealth * 0.4f);
        var pack = new Squad();
        NPC companion = rig.Creature("Companion", pack, new Vector3(3f, 0f, 0f));
        AllySpawner.Instance!.AddCompanion(pack, new Timer(600f, Timer.StartState.Full));
        companion.DamageTaker!.SetupCurHealth(20f);
        int offers = 0;
        // Counts the offers separately from the handler that answers them, so the second injury
        // can be shown to add none.
        PlayerSecondBreath.SecondBreathAttempting += (_, _) => offers++;

        rig.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        host.StepSeconds(2.2f);
        Assert.Equal(1, offers);
        Assert.True(Breath.IsAttempting);
        // The attempt stays open while the advert runs and ends only with the answer from its
        // callback.
        Assert.True(host.StepUntil(() => !Breath.IsAttempting, 10f));

        Assert.Equal(DamageTaker.LifeState.Alive, rig.Taker.CurLifeState);
        Assert.Equal(100f, rig.Taker.CurHealth, 3);
        Assert.False(rig.Taker.IsInjured);
        Assert.Equal(spouse.DamageTaker.MaxHealth, spouse.DamageTaker.CurHealth, 3);
        Assert.Equal(100f, companion.DamageTaker.CurHealth, 3);
        Assert.False(Breath.SecondBreathCooldownTimer.Expired);

        // Within the five-minute cooldown the next injury ends in death without an offer.
        Assert.True(host.StepUntil(() => ads.AdLoadStates[AdPlacement.rewarded], 5f));
        rig.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        host.StepSeconds(2.2f);
        Assert.Equal(1, offers);
        Assert.NotEqual(DamageTaker.LifeState.Alive, rig.Taker.CurLifeState);
    }

    [Fact]
    public void ADeclinedOfferKillsTheWolf()
    {
        rig.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        host.StepSeconds(2.2f);
        Assert.True(Breath.IsAttempting);
        // While the offer is open the wolf still counts as alive; the decline below ends that
        // within the call, with no frame stepped.
        Assert.Equal(DamageTaker.LifeState.Alive, rig.Taker.CurLifeState);

        Breath.DeclineSecondBreath();

        Assert.False(Breath.IsAttempting);
        Assert.NotEqual(DamageTaker.LifeState.Alive, rig.Taker.CurLifeState);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ABossFightAllowsAnOfferOnlyWhenTheTalentSaysSo(bool secondBreathInBossFight, bool isOffered)
    {
        rig.Players.secondBreathInBossFight = secondBreathInBossFight;
        var bossSquad = new Squad();
        rig.Creature("Boss", bossSquad, new Vector3(0f, 0f, 15f), rank: EnemyRank.Boss);
        CombatRig.SetInCombat(bossSquad, true);
        host.Step();
        // Makes sure the setup really counts as a boss fight, so the next check tests the setting
        // and not a failed setup.
        Assert.True(rig.Dealer.IsBossFight());

        Assert.Equal(isOffered, Breath.CanBeActivated);
        CombatRig.SetInCombat(bossSquad, false);
        host.Step();
        // Once the boss squad is out of combat the second breath is available again, whichever way
        // the setting stands.
        Assert.True(Breath.CanBeActivated);
    }
}
