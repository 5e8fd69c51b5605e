/*
 * Checks FireballSpell with a real wolf, creatures and a stepped host, all supplied by SpellRig.
 * xUnit builds a new instance for every case, so the rig and the spell start fresh and Dispose
 * takes them down. A spell case levels the fireball up, runs frames so that the balls take their
 * places, then either delivers a hit by hand through TouchBall or lets physics do it. Game time
 * stands still between calls that step the host, so hits, cooldowns and shrinking effects can be
 * read at exact frames. The last case leaves the spell out and steps a TrailRendererLocal
 * directly.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class FireballSpellTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly FireballSpell fireball;

    public FireballSpellTests()
    {
        fireball = rig.Spell<FireballSpell>();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts the balls switched on at this moment. After Stop it drops to zero at once, although
    /// the balls' effects are still shrinking.
    /// </summary>
    private int ShownBalls => fireball.Balls.Count(b => b.GameObject.ActiveSelf);

    [Theory]
    [InlineData(1, 0, 3, 3)]
    [InlineData(3, 0, 5, 5)]
    [InlineData(5, 0, 7, 7)]
    [InlineData(5, 6, 13, 10)]
    public void TheLevelAndTheExtraBallsSetHowManyBallsCircleAndNeverMoreThanTen(int level, int extra, int wanted, int shown)
    {
        // Extra balls are added to the level's own. Level 5 gives 7, and 6 more make 13 wanted;
        // the data keeps the 13, while the balls shown stop at 10.
        rig.Spells.extraFireBallCount.StartValue = extra;
        fireball.LevelUp(level, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);

        Assert.Equal(wanted, fireball.FireballData.CurBallsCount);
        Assert.Equal(shown, ShownBalls);
    }

    [Fact]
    public void AtLevelThreeFiveBallsCircleThirtyDegreesApartOncePerACycleOfAThirdOfASecond()
    {
        fireball.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        FireballData data = fireball.FireballData;

        Assert.Equal(0.325f, data.CircleTime, 4);
        // The hit cooldown is half of the circle time: 0.325 / 2 = 0.1625.
        Assert.Equal(0.1625f, data.HitCooldown, 4);
        Vector3 centre = fireball.RotationCenter;
        Vector3 first = fireball.Balls[0].GameObject.Transform.Position - centre;
        Vector3 second = fireball.Balls[1].GameObject.Transform.Position - centre;
        Assert.Equal(data.radius, first.Length(), 3);
        // The dot product of two unit vectors is the cosine of the angle between them. Rounding
        // can push it just past 1, where Acos would give NaN, hence the clamp. Five balls 30
        // degrees apart cover an arc of 120 degrees, not the whole circle.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(first), Vector3.Normalize(second)), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(30f, degrees, 1);

        // One whole revolution later every ball is back where it was.
        (Vector3 now, _) = fireball.CalculateBallTransform(1f, 2, 5);
        (Vector3 later, _) = fireball.CalculateBallTransform(1f + data.CircleTime, 2, 5);
        Assert.True(Vector3.Distance(now, later) < 0.001f);
    }

    [Theory]
    [InlineData("enemy", 3f)]
    [InlineData("friend", 0f)]
    [InlineData("dying", 0f)]
    [InlineData("demonstration", 0f)]
    public void OnlyAnAliveEnemyIsBurntAndOnlyWhileTheSpellActs(string who, float expectedDamage)
    {
        var squad = new Squad();
        if (who == "friend")
        {
            rig.Allies.AddCompanion(squad, new Timer(60f, Timer.StartState.Full));
        }

        // Thirty units is far outside the orbit, so no ball gets there by itself and the TouchBall
        // below is the one source of fire damage.
        NPC target = rig.Creature("Target", new Vector3(30f, 0f, 0f), who != "friend", squad);
        if (who == "dying")
        {
            target.DamageTaker!.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 1000f, null);
        }

        if (who == "demonstration")
        {
            // The wolf stands still, so the running condition fails and the spell is owned without
            // acting. The level-up still shows its demonstration, whose balls must do no harm.
            fireball.SpellData.conditions = SpellCondition.Running;
        }

        fireball.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        // Read after the fatal blow and after the frame, so the difference below holds nothing but
        // what the touch took.
        float before = target.DamageTaker!.CurHealth;

        fireball.TouchBall(0, target.Trigger!);

        Assert.Equal(who == "demonstration", !fireball.IsEnabled);
        // The level-up starts the demonstration in all four cases, even when the spell acts, so
        // IsEnabled is what tells them apart.
        Assert.True(fireball.IsDemonstrationActive);
        Assert.Equal(expectedDamage, before - target.DamageTaker.CurHealth, 3);
    }

    [Fact]
    public void TwoBallsBurnOneEnemyInOneFrameButOneBallOnlyOnceWithinItsCooldown()
    {
        NPC target = rig.Creature("Target", new Vector3(30f, 0f, 0f));
        var hits = new List<int>();
        fireball.Hit += (_, e) => hits.Add(e.ballIndex);
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        float start = target.DamageTaker!.CurHealth;

        fireball.TouchBall(0, target.Trigger!);
        fireball.TouchBall(1, target.Trigger!);
        // One ball's cooldown does not hold back another: ball 1 hits right after ball 0, but ball
        // 0 is refused its second touch. Two hits of 3 make the 6 expected below.
        fireball.TouchBall(0, target.Trigger!);

        Assert.Equal(new[] { 0, 1 }, hits);
        Assert.Equal(6f, start - target.DamageTaker.CurHealth, 3);

        // Run rounds to whole frames, so the extra frame makes sure the cooldown has really
        // passed.
        rig.Run(fireball.FireballData.HitCooldown + SpellRig.Frame);
        fireball.TouchBall(0, target.Trigger!);
        Assert.Equal(new[] { 0, 1, 0 }, hits);
    }

    [Fact]
    public void ABallCirclingThroughACreatureReallyBurnsIt()
    {
        // The creature stands on the orbit: the balls sweep through its trigger by physics alone.
        NPC target = rig.Creature("OnTheOrbit", new Vector3(2f, 0.1f, 0f));
        float start = target.DamageTaker!.CurHealth;
        fireball.LevelUp(1, ResourceOrigin.Cheat);

        // Thirty frames. TouchBall is not called here, so the test fails if the trigger contact
        // does not reach the spell.
        rig.Run(0.6f);

        Assert.True(target.DamageTaker.CurHealth < start, "a ball passing through the creature should burn it");
    }

    [Fact]
    public void WhenTheSpellStopsTheBallsTurnOffTheirEffectsShrinkAwayAndNoCooldownRemains()
    {
        NPC target = rig.Creature("Target", new Vector3(30f, 0f, 0f));
        fireball.LevelUp(2, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        fireball.TouchBall(0, target.Trigger!);
        FireballVFXA look = fireball.Balls[0].Effect!.GetComponentInChildren<FireballVFXA>()!;
        // The hit has shrunk this ball's effect, and a second is enough for it to grow back. The
        // shrinking seen later therefore comes from the stop alone.
        rig.Run(1f);
        Assert.Equal(Vector3.One, look.Transform.LocalScale);

        fireball.Stop();

        // The ball objects go off inside Stop, without a frame, while the effect lives on to
        // shrink: near half size after 0.24 seconds and finished by 0.64.
        Assert.Equal(0, ShownBalls);
        Assert.Empty(fireball.HitCooldowns);
        Assert.True(look.IsStopping);
        rig.Run(0.24f);
        Assert.InRange(look.Transform.LocalScale.X, 0.3f, 0.7f);
        rig.Run(0.4f);
        Assert.False(look.IsPlaying);
        Assert.Equal(FireballVFXA.MinScale, look.Transform.LocalScale);
    }

    [Fact]
    public void AHitShrinksOnlyItsOwnBallWhichThenGrowsBack()
    {
        NPC target = rig.Creature("Target", new Vector3(30f, 0f, 0f));
        fireball.LevelUp(1, ResourceOrigin.Cheat);
        // Both effects must have reached full scale first, or the untouched ball could not serve
        // as the comparison.
        rig.Run(1f);
        FireballVFXA hitBall = fireball.Balls[0].Effect!.GetComponentInChildren<FireballVFXA>()!;
        FireballVFXA other = fireball.Balls[1].Effect!.GetComponentInChildren<FireballVFXA>()!;

        fireball.TouchBall(0, target.Trigger!);

        Assert.Equal(FireballVFXA.MinScale, hitBall.Transform.LocalScale);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        rig.Run(0.6f);
        Assert.Equal(Vector3.One, hitBall.Transform.LocalScale);
    }

    [Fact]
    public void ALocalTrailIsNotCutInAFrameWhenItsTimeIsZero()
    {
        var parent = new GameObject("Orbit");
        var ball = new GameObject("Ball", parent.Transform);
        var owner = new GameObject("Trail");
        owner.AddComponent<Howlwood.Engine.Effects.LineRenderer>();
        TrailRendererLocal trail = owner.AddComponent<TrailRendererLocal>();
        trail.objectToFollow = ball.Transform;
        trail.time = 0f;
        // Gives the trail its first point, at the ball's starting place, before the ball moves.
        // With the five moves below that makes six points.
        rig.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            ball.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            trail.Step(SpellRig.Frame);
        }

        // Drawn newest first, relative to the ball: the oldest point is five back, uncut.
        var line = owner.GetComponent<Howlwood.Engine.Effects.LineRenderer>()!;
        Assert.Equal(6, trail.PointCount);
        Assert.Equal(-5f, line.GetPosition(5).X, 4);

        // With time, a twentieth of the whole length is eaten from the oldest end.
        trail.time = 0.1f;
        trail.Step(0.05f);
        // The ball has not moved since, so the length is still 5. A twentieth of it is 0.25, which
        // brings the oldest point from -5 to -4.75.
        Assert.Equal(-4.75f, line.GetPosition(5).X, 4);
    }
}
