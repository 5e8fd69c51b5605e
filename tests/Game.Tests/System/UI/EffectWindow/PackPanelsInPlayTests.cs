/*
 * Boots the real main scene in a headless host and checks that the pack panels agree with the
 * family and creature managers behind them. The constructor goes through the menu into the main
 * scene and steps a few frames, so the singletons and panels exist before a test reads them. Tests
 * that need a mate call FoundFamily first, then change health, food or experience and step the
 * host. The panels are looked up afresh by path on each use, while the expected figures come from
 * the live game objects.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene's pack panels: the flock's count and health, the spouse's health and the next cub.</summary>
public sealed class PackPanelsInPlayTests : IDisposable
{
    private const string Pack = "GameWindow/PackPanels/";

    private readonly HeadlessHost host = new();

    public PackPanelsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
    }

    public void Dispose() => host.Dispose();

    private FlockHealthPanel Flock => host.Interface<FlockHealthPanel>(Pack + "FlockHealthPanel");

    private SpouseHealthPanel Spouse => host.Interface<SpouseHealthPanel>(Pack + "SpouseHealthPanel");

    private ChildPanel Child => host.Interface<ChildPanel>(Pack + "ChildPanel");

    private static FamilyManager Family => FamilyManager.Instance!;

    /// <summary>
    /// Makes the first child, then waits up to ten seconds for the spouse to appear in the scene,
    /// since spawning follows the family data later. The three extra frames let the panels take up
    /// the new members; without this call SpawnedSpouse may still be null.
    /// </summary>
    private void FoundFamily()
    {
        Assert.True(Family.MakeChild(false));
        Assert.True(host.StepUntil(() => FamilySpawner.Instance?.SpawnedSpouse != null, 10f));
        host.Step(3);
    }

    [Fact]
    public void TheSpousesHealthShowsRoundedUpAndIsRewrittenOnlyWhenThatChanges()
    {
        FoundFamily();
        DamageTaker spouse = FamilySpawner.Instance!.SpawnedSpouse!.DamageTaker!;
        Assert.Same(spouse, Spouse.DamageTaker);

        // The damage is worked out from the current health so that about 57.2 remains, whatever
        // the maximum is. A remainder with a fraction is what tells rounding up from rounding off:
        // 57.2 must show as 58.
        spouse.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, spouse.CurHealth - 57.2f, null);
        float health = spouse.CurHealth;
        Assert.Equal(((int)MathF.Ceiling(health)).ToString(System.Globalization.CultureInfo.InvariantCulture), Spouse.healthText!.Content);

        // Within the same whole number the text stays as it was.
        Spouse.healthText.Content = "kept";
        // The marker text written above survives only if the panel skips the rewrite. The loss is
        // tiny, yet health may still drift across a whole number, so the assertion runs only when
        // both ceilings are equal.
        spouse.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 0.0001f, null);
        if (MathF.Ceiling(spouse.CurHealth) == MathF.Ceiling(health))
        {
            Assert.Equal("kept", Spouse.healthText.Content);
        }
    }

    [Fact]
    public void OutOfAFightTheFlockCountsTheMembersThatCanBeHurtAndItsBarTheirHealth()
    {
        FoundFamily();
        // The property pattern also leaves out members whose DamageTaker is null, so only members
        // that can be hurt are expected in the count.
        int fighters = FamilySpawner.Instance!.SpawnedFamily.Count(member => member.DamageTaker is { CanTakeDamage: true });
        Assert.Equal(fighters, Flock.AdultFlockMembersCount);
        Assert.True(Flock.flockCountText!.GameObject.ActiveSelf);
        Assert.False(Flock.combatFlockCountText!.GameObject.ActiveSelf);
        Assert.Equal(fighters.ToString(System.Globalization.CultureInfo.InvariantCulture), Flock.flockCountText.Content);
        (float current, float maximum) = Flock.FlockHealth;
        Assert.True(maximum > 0f);
        Assert.Equal(maximum, Flock.flockHealthBar!.MaxValue, 2);
    }

    [Fact]
    public void FoodTheHurtSpouseHasQueuedShowsOnTheFlocksBarUntilItIsEaten()
    {
        FoundFamily();
        DamageTaker spouse = FamilySpawner.Instance!.SpawnedSpouse!.DamageTaker!;
        // At 40 percent the spouse has room to heal; a full one would give the berries nothing to
        // promise and the bar no preview.
        spouse.SetupCurHealth(spouse.MaxHealth * 0.4f);
        host.Step();
        Bar bar = Flock.flockHealthBar!;
        Assert.False(bar.IsPotentialValueActive);

        // Berries before the wolf's muzzle, given to the pack.
        Player wolf = PlayerSpawner.Player!;
        // Turning the unit Z vector by the wolf's rotation gives its forward direction, so the
        // berries land 0.8 units ahead whichever way it faces.
        System.Numerics.Vector3 ahead = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, wolf.Movement!.Rotation);
        Assert.NotNull(FoodSpawner.Instance!.SpawnAtPosition(ItemTypeId.Berries, wolf.Transform.Position + (ahead * 0.8f), System.Numerics.Quaternion.Identity));
        Assert.True(host.StepUntil(() => wolf.FlockFeeder!.CanFeedFlock, 3f), "the wolf should be able to feed its pack");
        wolf.FlockFeeder!.FeedFlock();
        host.Step();

        NPCManager creatures = NPCManager.Instance!;
        float gain = creatures.PlayerFlockPotentialHealth - creatures.PlayerFlockCurHealth;
        Assert.True(gain > 0f, "the queued berries should promise health");
        // The preview is capped at the flock's maximum: with health 90 of 100 and a gain of 30,
        // the bar should promise 100, not 120.
        Assert.True(bar.IsPotentialValueActive);
        // The pack heals a little every frame, so the preview may trail the figure by that much.
        float expected = Math.Min(Flock.FlockHealth.Current + gain, Flock.FlockHealth.Maximum);
        Assert.InRange(bar.PotentialValue, expected - 0.5f, expected + 0.5f);
        // The margin of 1 makes sure the preview stands visibly ahead of the bar's own target and
        // isn't just rounding.
        Assert.True(bar.PotentialValue > bar.TargetValue + 1f);

        Assert.True(host.StepUntil(() => !bar.IsPotentialValueActive, 30f), "the preview should go once the berries are eaten");
        Assert.True(spouse.CurHealth > spouse.MaxHealth * 0.4f);
    }

    [Theory]
    [InlineData(3, 1, "2/3", false)]
    [InlineData(4, 2, "2/4", true)]
    [InlineData(4, 1, "3/4", false)]
    public void InAFightTheCountShowsTheMembersStandingAndTurnsAlarmingAtHalfDown(int adults, int injured, string text, bool isAlarming)
    {
        // The text is adults minus injured over adults. With 4 adults, 2 injured reach half and
        // give the alarming colour, while 1 does not; 1 of 3 is below half too.
        Flock.ShowCombatCount(adults, injured);

        Assert.Equal(text, Flock.combatFlockCountText!.Content);
        Assert.Equal(isAlarming ? Flock.negativeFontMaterial : Flock.simpleFontMaterial, Flock.combatFlockCountText.Color);
    }

    [Fact]
    public void BelowTheNextCubsLevelTheLockShowsItsLevelAndAtTheMaximumTheButtonOpensTheExtraChildWindow()
    {
        PlayerFamilyCreator creator = PlayerSpawner.Player!.FamilyCreator!;
        // The lock is checked only if the starting level is too low for the next cub; otherwise
        // the test goes straight to the maximum.
        if (!creator.HasEnoughLevelForNewChild)
        {
            Assert.True(Child.levelLockPanel!.ActiveSelf);
            Assert.Equal(creator.LevelForNewChild.ToString(System.Globalization.CultureInfo.InvariantCulture), Child.levelText!.Content);
            Assert.False(Child.getChildButton!.GameObject.ActiveSelf);
        }

        // Each pass makes a cub and gives it enough experience to grow up, so that it does not
        // stand in the way of the next. The loop also ends when MakeChild refuses, and the
        // assertion on NeedToReleaseChild then shows whether the maximum was reached.
        while (Family.CurChildCount < Family.MaxChildCount && Family.MakeChild(false))
        {
            if (Family.GrowingChild is { } growing)
            {
                Family.AddExperience(1000000f, growing);
            }
        }

        Assert.True(creator.NeedToReleaseChild);
        Child.GetChild();
        Assert.True(ExtraChildWindow.Instance!.IsOpened);
    }
}
