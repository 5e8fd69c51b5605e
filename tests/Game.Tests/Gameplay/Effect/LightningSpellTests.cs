/*
 * Checks when LightningSpell strikes, whom it may strike, and when a level-up shows a
 * demonstration strike. SpellRig puts the wolf at the origin, so a creature's x position is its
 * distance from the wolf. A case sets the scene, levels the spell up, then steps frames or reads
 * the result straight after the level-up.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class LightningSpellTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly LightningSpell lightning;
    private readonly List<string> struck = new();

    public LightningSpellTests()
    {
        lightning = rig.Spell<LightningSpell>();
    }

    public void Dispose() => rig.Dispose();

    private static bool IsHurt(NPC npc) => npc.DamageTaker!.CurHealth < npc.DamageTaker.MaxHealth;

    [Theory]
    [InlineData(1, 5f, 25f)]
    [InlineData(5, 2.5f, 50f)]
    public void TheFirstStrikeFallsInTheFirstActingFrameThenOneEveryCooldown(int level, float cooldown, float damage)
    {
        NPC enemy = rig.Creature("Enemy", new Vector3(5f, 0f, 0f));
        enemy.DamageTaker!.MaxHealth = 1000f;
        // Fills the raised maximum, so the sums below start from a full 1000 and the enemy
        // outlives both strikes.
        enemy.DamageTaker.CurHealthPart = 1f;
        lightning.LevelUp(level, ResourceOrigin.Cheat);

        rig.Run(SpellRig.Frame);
        Assert.Equal(1000f - damage, enemy.DamageTaker.CurHealth, 2);

        // With a cooldown of 5 this ends on frame 249, short of the second strike due about frame
        // 251. The three frames that follow carry the run past it.
        rig.Run(cooldown - (2 * SpellRig.Frame));
        Assert.Equal(1000f - damage, enemy.DamageTaker.CurHealth, 2);
        rig.Run(3 * SpellRig.Frame);
        Assert.Equal(1000f - (2 * damage), enemy.DamageTaker.CurHealth, 2);
    }

    [Theory]
    [InlineData(19.9f, true, true)]
    [InlineData(20f, true, false)]
    [InlineData(5f, false, false)]
    public void OnlyAnEnemyFightingWithinReachIsStruck(float distance, bool isInCombat, bool expected)
    {
        // The reach leaves out its own limit: 19.9 is struck and 20 is not. In the third case the
        // enemy is near enough but is not fighting.
        NPC enemy = rig.Creature("Enemy", new Vector3(distance, 0f, 0f), isInCombat: isInCombat);
        lightning.LevelUp(1, ResourceOrigin.Cheat);

        rig.Run(0.1f);

        Assert.Equal(expected, IsHurt(enemy));
    }

    [Fact]
    public void AStrikeThatKillsRaisesKilledOnceAndStillPlaysOnTheBody()
    {
        NPC enemy = rig.Creature("Weak", new Vector3(3f, 0f, 0f));
        // A tenth of its health is less than the 25 a level 1 strike deals, so the first strike
        // kills.
        enemy.DamageTaker!.CurHealthPart = 0.1f;
        int kills = 0;
        LightningSpell.Killed += (_, _) => kills++;
        lightning.LevelUp(1, ResourceOrigin.Cheat);

        rig.Run(SpellRig.Frame);
        Assert.NotEqual(DamageTaker.LifeState.Alive, enemy.DamageTaker.CurLifeState);
        Assert.NotEmpty(GameObject.FindObjectsOfType<LightningVFXA>(false));

        // Six seconds take in the moment the next strike falls due, after 5, so a second kill
        // counted on the same body would show.
        rig.Run(6f);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void ALevelUpOutsideAFightShowsAHarmlessStrikeAheadOnTheGround()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the strike
        // must land.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        rig.Host.Step();

        lightning.LevelUp(1, ResourceOrigin.Cheat);

        // No frame is run in between: the point is already set when LevelUp returns.
        Vector3 point = Assert.NotNull(lightning.LastDemonstrationPoint);
        float distance = new Vector2(point.X, point.Z).Length();
        Assert.InRange(distance, 4f, 6.001f);
        Assert.Equal(0f, point.Y, 3);
    }

    [Fact]
    public void ALevelUpInAFightWithAStrikeDueShowsNoDemonstration()
    {
        rig.Creature("Enemy", new Vector3(5f, 0f, 0f));
        lightning.SpellData.conditions = SpellCondition.InCombat;
        // Lets the wolf's own combat state follow the creature's, so that the spell's condition
        // holds before the level-up.
        rig.Run(SpellRig.Frame);
        Assert.True(rig.Player.DamageDealer!.IsInCombat);

        lightning.LevelUp(1, ResourceOrigin.Cheat);

        Assert.Null(lightning.LastDemonstrationPoint);
    }
}
