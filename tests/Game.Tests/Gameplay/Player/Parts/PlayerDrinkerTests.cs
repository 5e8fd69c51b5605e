/*
 * Checks a drink from the call to Drink through the turn, the progress, saturation and the
 * cooldown, by stepping a headless host and reading what the drinker reports. Static events write
 * short words into one list and OnDrunk counts the callbacks, so a test can compare both the order
 * of events and how often the drink ended. The rig and the drinker are null until Build has run,
 * so each test calls Build first with its own tuning, pool, position and yaw. Most then call
 * Drink, step the host and look at the list, the counter and the drinker's state.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf on a floor beside a shallow pool (edge at z 20), drinking through its own drinker.</summary>
public sealed class PlayerDrinkerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private MovementRig rig = null!;
    private PlayerDrinker drinker = null!;
    private int callbacks;

    public PlayerDrinkerTests()
    {
        // The handlers go on before Build adds the drinker, so the list also holds whatever is
        // raised while Build runs. Tests that compare whole lists clear it after Build, while the
        // saved-saturation test relies on those early entries.
        PlayerDrinker.SaturatedStateChanged += (_, args) => events.Add(args.isSaturated ? "saturated" : "thirsty");
        PlayerDrinker.drinkingEvent += () => events.Add("drinking");
        PlayerDrinker.drankEvent += () => events.Add("drank");
        PlayerDrinker.updateDrinkAbilityEvent += () => events.Add("ability");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWolfTurnsToTheWaterDrinksOverTheDrinkTimeAndIsSaturatedForTheCooldown()
    {
        Build(m =>
        {
            m.drinkTime = 1f;
            m.drinkCooldown = 5f;
        });
        Assert.True(drinker.CanDrink);
        events.Clear();

        drinker.Drink(OnDrunk);
        Assert.True(drinker.IsDrinking);
        Assert.Equal(new[] { "drinking" }, events);

        // Half a turn at 120 degrees a second, the progress waiting for it.
        host.StepSeconds(1f);
        // The full turn is 180 degrees, or 1.5 seconds, so after one second about 60 degrees
        // remain and the progress must still be zero. The next wait of up to one second covers the
        // remaining half second.
        Assert.Equal(0f, drinker.NormalizedDrinkTime);
        Assert.True(host.StepUntil(() => drinker.NormalizedDrinkTime > 0f, 1f));
        Assert.True(Vector3.Dot(rig.Movement.Forward, Vector3.UnitZ) > 0.99f, $"facing {rig.Movement.Forward}");

        // With a drink time of 1 second, 1.2 leaves a little slack for whole frames.
        Assert.True(host.StepUntil(() => !drinker.IsDrinking, 1.2f));
        Assert.Equal(1, callbacks);
        Assert.True(drinker.IsSaturated);
        Assert.False(drinker.CanDrink);
        // The order matters: a listener to "ability" or "drank" can already rely on the wolf being
        // saturated.
        Assert.Equal(new[] { "drinking", "saturated", "ability", "drank" }, events);
        Assert.Equal(0f, drinker.NormalizedDrinkTime);
        Assert.InRange(rig.Manager.saturationTimeLeft, 4.9f, 5f);

        // Thirsty again when the cooldown is over, the ability with it in the same frame.
        events.Clear();
        Assert.True(host.StepUntil(() => !drinker.IsSaturated, 5.1f));
        Assert.Equal(new[] { "thirsty", "ability" }, events);
        Assert.True(drinker.CanDrink);
        Assert.Equal(0f, rig.Manager.saturationTimeLeft);
        // The end of the cooldown must not run the drink's callback a second time.
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.88f, false)]
    [InlineData(0.95f, true)]
    public void ACancelledDrinkSaturatesOnlyPastNinetyPercentAndEndsOnceEitherWay(float part, bool isSaturated)
    {
        // Yaw 0 faces the pool, so the progress isn't held up by a turn.
        Build(m => m.drinkTime = 1f, yaw: 0f);
        drinker.Drink(OnDrunk);
        Assert.True(host.StepUntil(() => drinker.NormalizedDrinkTime >= part - 1e-4f, 3f));
        // Stepping may overshoot the wanted part a little. Even so the 0.88 case stays at or below
        // 0.891, under the 0.9 limit, so a late frame can't turn it into a saturating drink.
        Assert.InRange(drinker.NormalizedDrinkTime, part - 1e-4f, part + 0.011f);
        events.Clear();

        drinker.CancelDrink();
        // The second cancel must change nothing: one "drank" and one callback are expected, and
        // the three frames after it would show a late repeat.
        drinker.CancelDrink();
        host.Step(3);

        Assert.Equal(isSaturated, drinker.IsSaturated);
        Assert.Equal(isSaturated ? new[] { "saturated", "ability", "drank" } : new[] { "drank" }, events);
        Assert.Equal(1, callbacks);
        Assert.False(drinker.IsDrinking);
    }

    [Theory]
    [InlineData("swimming")]
    [InlineData("swamp")]
    [InlineData("dry")]
    public void WithoutDrinkableWaterOrWhileSwimmingTheDrinkEndsAtOnce(string where)
    {
        // Each case removes one condition. At z 25 the wolf is inside a pool 3 deep and swims, the
        // swamp is the usual shallow pool marked as swamp, and the dry case has its edge at z 50,
        // about 30 from the wolf.
        Build(pool: where switch
        {
            "swimming" => () => MovementRig.Pool(new Vector3(0f, 0f, 30f), 20f, 3f),
            "swamp" => () => MovementRig.Pool(new Vector3(0f, 0f, 30f), 20f, 0.2f, isSwamp: true),
            _ => () => MovementRig.Pool(new Vector3(0f, 0f, 60f), 20f, 0.2f),
        }, position: where == "swimming" ? new Vector3(0f, 0f, 25f) : new Vector3(0f, 0f, 19.7f));
        Assert.Equal(where == "swimming", rig.Water.IsSwimming);
        events.Clear();

        Assert.False(drinker.CanDrink);
        drinker.Drink(OnDrunk);

        // No frame has passed since Drink, so a refused drink runs its callback inside the call
        // itself. The ten frames below show that nothing starts afterwards.
        Assert.Equal(1, callbacks);
        Assert.False(drinker.IsDrinking);
        host.Step(10);
        Assert.DoesNotContain("drinking", events);
        Assert.DoesNotContain("drank", events);
    }

    [Fact]
    public void ASwampNearerThanDrinkableWaterIsWhereTheWolfDrinks()
    {
        Build(pool: () =>
        {
            MovementRig.Pool(new Vector3(0f, 0f, 30f), 20f, 0.2f);
            // Centred at 9.5 and 20 wide, the swamp ends at z 19.5, and the drinkable pool begins
            // at z 20. The wolf at 19.8 stands in the gap, facing the swamp with the other pool
            // behind it, and both are near water.
            MovementRig.Pool(new Vector3(0f, 0f, 9.5f), 20f, 0.2f, isSwamp: true);
        }, position: new Vector3(0f, 0f, 19.8f));
        Assert.Equal(2, rig.Water.NearWater.Count);

        drinker.Drink(OnDrunk);

        Assert.True(drinker.IsDrinking);
        // A swamp alone refuses the drink, but with drinkable water also near the drink starts,
        // and the swamp is the water it uses.
        Assert.True(drinker.DrinkingWater!.IsSwamp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASavedSaturationComesBackOnlyWhenSavingItIsOn(bool saveSaturation)
    {
        Build(m =>
        {
            m.drinkCooldown = 180f;
            m.saveSaturation = saveSaturation;
            m.saturationTimeLeft = 60f;
        });

        Assert.Equal(saveSaturation, drinker.IsSaturated);
        // Counts entries raised during Build, which is why the list isn't cleared here.
        Assert.Equal(saveSaturation ? 1 : 0, events.Count(e => e == "saturated"));
        if (saveSaturation)
        {
            // A paused game keeps the time left.
            Time.TimeScale = 0f;
            host.StepSeconds(10f);
            // The scale must be back at 1 before the next steps, or the saturation would never run
            // out. Of the 60 seconds saved, 59.9 pass still saturated and the end comes within the
            // next 0.2.
            Time.TimeScale = 1f;
            Assert.True(drinker.IsSaturated);
            host.StepSeconds(59.9f);
            Assert.True(drinker.IsSaturated);
            Assert.True(host.StepUntil(() => !drinker.IsSaturated, 0.2f));
        }
    }

    [Fact]
    public void AnAnimationThatNeverEntersDrinkingHoldsTheDrinkOnlyBriefly()
    {
        Build(m => m.drinkTime = 1f, yaw: 0f);
        // The only state is Idle, so a drinker waiting for the drinking state never sees it and
        // has to give up at its wait limit. The time allowed below is that limit plus the 1 second
        // drink and 0.2 of slack.
        var still = new AnimatorController("Still");
        still.BaseLayer.DefaultState = still.BaseLayer.AddState("Idle");
        Animator animator = rig.Player.GraphicGO!.AddComponent<Animator>();
        animator.Controller = still;
        rig.Player.AnimatorComponent = animator;

        drinker.Drink(OnDrunk);

        Assert.True(host.StepUntil(() => !drinker.IsDrinking, PlayerDrinker.AnimatorWaitLimit + 1.2f));
        Assert.True(drinker.IsSaturated);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void TheDrinkTurnsOnCarvingSoOthersPathAroundTheWolf()
    {
        Build(m => m.drinkTime = 1f, yaw: 0f);
        rig.Player.NavMeshObstacle = rig.Player.GameObject.AddComponent<Howlwood.Engine.Navigation.NavMeshObstacle>();

        drinker.Drink(OnDrunk);
        // Carving goes on within Drink and off within CancelDrink, with no frame stepped between.
        Assert.True(rig.Player.NavMeshObstacle.Carving);
        drinker.CancelDrink();
        Assert.False(rig.Player.NavMeshObstacle.Carving);
    }

    private void OnDrunk() => callbacks++;

    // The pool's edge at z 20 lies within the wolf's trigger; the wolf faces away from it unless told.
    private void Build(Action<PlayerManager>? tune = null, Action? pool = null, Vector3? position = null, float yaw = 180f)
    {
        // The tuning goes in with the rig, so the drinker's Initialize already finds the changed
        // values. The pool and the wolf are in place before the drinker is added, and the three
        // frames at the end let the water be noticed, so tests can read it straight after Build.
        rig = new MovementRig(host, tune);
        (pool ?? (() => MovementRig.Pool(new Vector3(0f, 0f, 30f), 20f, 0.2f)))();
        rig.Place(position ?? new Vector3(0f, 0f, 19.7f), yaw);
        drinker = rig.Player.GameObject.AddComponent<PlayerDrinker>();
        rig.Player.Drinker = drinker;
        drinker.Initialize();
        rig.Step(3);
    }
}
