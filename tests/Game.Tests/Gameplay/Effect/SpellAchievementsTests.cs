/*
 * Checks that achievements count what the spells really did: fireball hits, absorbed damage,
 * metres run, lightning kills and healing. The constructor makes the manager and the social
 * platform object on top of SpellRig's wolf. Each case then calls Add for its achievements, Start
 * to initialize the manager, and after that uses the spells and reads CurProgress. Add has to come
 * before Start, so that the achievements are in place under the manager when Init runs.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SpellAchievementsTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly AchievementManager manager;

    public SpellAchievementsTests()
    {
        // With Awake held back, userWantsAuthenticate is already false when the social platform
        // object wakes.
        Runtime.SuspendAwake();
        manager = new GameObject("AchievementManager").AddComponent<AchievementManager>();
        SocialPlatformManager social = new GameObject("SocialPlatformManager").AddComponent<SocialPlatformManager>();
        social.userWantsAuthenticate = false;
        Runtime.ResumeAwake();
    }

    public void Dispose() => rig.Dispose();

    private T Add<T>(float target)
        where T : Achievement, new()
    {
        // Made as a child of the manager, and given its id and target before Start. The type's
        // name serves as the id, so achievements of different types get different ids.
        T achievement = new GameObject(typeof(T).Name, manager.Transform).AddComponent<T>();
        achievement.androidId = typeof(T).Name;
        achievement.targetProgress = target;
        return achievement;
    }

    /// <summary>
    /// The step after Init lets the new components start before a spell does anything.
    /// </summary>
    private void Start()
    {
        manager.Init();
        rig.Host.Step();
    }

    [Fact]
    public void FireballsMustBurnThreeDifferentCreaturesWithinOneSecond()
    {
        FireballSimultaneousHitAchievement achievement = Add<FireballSimultaneousHitAchievement>(1f);
        Start();
        FireballSpell fireball = rig.Spell<FireballSpell>();
        NPC a = rig.Creature("A", new Vector3(30f, 0f, 0f));
        NPC b = rig.Creature("B", new Vector3(31f, 0f, 0f));
        NPC c = rig.Creature("C", new Vector3(32f, 0f, 0f));
        // Level 3 gives five balls, so indexes 0 to 4 are valid below.
        fireball.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);

        fireball.TouchBall(0, a.Trigger!);
        fireball.TouchBall(1, a.Trigger!);
        fireball.TouchBall(2, b.Trigger!);
        // Three hits but two creatures, as a was burnt twice, so nothing is earned.
        Assert.Equal(0f, achievement.CurProgress);
        // After 1.2 seconds the hits on a and b are too old, so the hit on c begins a new count.
        rig.Run(1.2f);
        fireball.TouchBall(3, c.Trigger!);
        Assert.Equal(0f, achievement.CurProgress);

        fireball.TouchBall(4, a.Trigger!);
        fireball.TouchBall(0, b.Trigger!);
        // c, a and b are now burnt within one second by balls 3, 4 and 0, which makes three
        // different creatures.
        Assert.Equal(1f, achievement.CurProgress);
    }

    [Fact]
    public void TheShieldCountsOnlyItsShareOfTheAbsorbedDamageAndOnlyWhileItActs()
    {
        ShieldAbsorptionAchievement achievement = Add<ShieldAbsorptionAchievement>(500f);
        Start();
        // The wolf's own armour, there before the shield, so that damage is absorbed with and
        // without the spell.
        rig.Players.armor.StartValue = 20f;
        ShieldSpell shield = rig.Spell<ShieldSpell>();
        DamageTaker wolf = rig.Player.DamageTaker!;

        wolf.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 10f, null);
        // The shield is not owned yet, so what the wolf's own armour absorbed does not count.
        Assert.Equal(0f, achievement.CurProgress);

        shield.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        wolf.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 10f, null);

        // 40 armour absorbs 4 of 10; the shield gave 20 of the 40.
        Assert.Equal(2f, achievement.CurProgress, 3);
    }

    [Fact]
    public void OnlyMetresRunWhileTheWingsActCountAndHeightIsIgnored()
    {
        RunWithWingsAchievement achievement = Add<RunWithWingsAchievement>(2000f);
        Start();
        rig.Player.Transform.Position = new Vector3(0f, 0f, 0f);
        rig.Run(SpellRig.Frame);
        // These 5 metres are covered before the wings are owned and must be left out.
        rig.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Run(SpellRig.Frame);
        Assert.Equal(0f, achievement.CurProgress);

        rig.Spell<WingsOfLightSpell>().LevelUp(1, ResourceOrigin.Cheat);
        // Run with the wings acting but the wolf still at x = 5, so the next move is measured from
        // there.
        rig.Run(SpellRig.Frame);
        rig.Player.Transform.Position = new Vector3(8f, 10f, 4f);
        rig.Run(SpellRig.Frame);

        // The move from (5, 0, 0) to (8, 10, 4) is 3 and 4 on the ground, so 5 metres by
        // Pythagoras; the climb of 10 is left out.
        Assert.Equal(5f, achievement.CurProgress, 3);
    }

    [Fact]
    public void LightningKillsAndSpiritHealingAreCounted()
    {
        LightningKillAchievement kills = Add<LightningKillAchievement>(25f);
        SpellHealAchievement heals = Add<SpellHealAchievement>(1000f);
        Start();
        NPC weak = rig.Creature("Weak", new Vector3(3f, 0f, 0f));
        // Weak enough for the first strike to kill. The wolf is set to half health so that the
        // healing has room.
        weak.DamageTaker!.CurHealthPart = 0.1f;
        rig.Player.DamageTaker!.CurHealthPart = 0.5f;

        rig.Spell<LightningSpell>().LevelUp(1, ResourceOrigin.Cheat);
        rig.Spell<NatureSpiritsSpell>().LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(9f);

        Assert.Equal(1f, kills.CurProgress);
        // Nine seconds at level 1 heal 0.15 of the wolf's maximum. Both targets lie above the
        // progress made, so neither count is cut short.
        Assert.Equal(0.15f * rig.Player.DamageTaker.MaxHealth, heals.CurProgress, 1);
    }
}
