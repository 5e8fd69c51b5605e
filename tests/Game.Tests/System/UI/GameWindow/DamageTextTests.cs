/*
 * Tests the numbers that rise over a creature when the player hurts it. Damage goes through the
 * boar's DamageTaker, the layer's spawner for that creature turns it into a DamageText or merges
 * it into a live one, and an ended number returns to a pool shared by all spawners. The
 * constructor sets up the camera, player, layer and boar, and the tests then step time and read
 * the text, scale, alpha and position.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Frame;

public sealed class DamageTextTests : IDisposable
{
    private const DamageTaker.DamageTypes Physical = DamageTaker.DamageTypes.Physical;
    private const DamageTaker.DamageTypes Crit = DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Critical;

    private readonly HeadlessHost host = new();
    private readonly Player player;
    private readonly NPC boar;
    private readonly DamageTextLayer layer;

    public DamageTextTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        // An attack power of 10 is the measure against which the size test's damage values are
        // judged.
        CombatRig.Manager<PlayerManager>().attackPower = new Howlwood.Game.Quorvin.ModChar(10f);
        CombatRig.Manager<UIManager>();
        CombatRig.Singleton<EnemySpawner>();
        player = CombatRig.Player(Vector3.Zero);

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        camera.GameObject.Tag = Camera.MainCameraTag;

        layer = DamageTextBuilder.Build(PanelsCanvas.Canvas());
        boar = CombatRig.Creature("Boar", new Squad(), new Vector3(0f, 0f, 4f));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so it gives nothing once the boar is unbound. A test that goes past
    /// that point has to keep the spawner beforehand.
    /// </summary>
    private DamageTextSpawner Spawner => layer.SpawnerOf(boar)!;

    /// <summary>
    /// A null dealer falls back to the player's, so a hit without a dealer cannot be made through
    /// this helper and has to call TakeDamage directly.
    /// </summary>
    private void Hit(float damage, DamageTaker.DamageTypes types, DamageDealer? dealer = null)
        => boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, types, damage, dealer ?? player.DamageDealer);

    [Fact]
    public void QuickHitsOfOneKindMergeIntoOneNumberRoundedUpAndACritGetsItsOwn()
    {
        Hit(3.2f, Physical);
        host.Step(5);
        Hit(2.5f, Physical);
        host.Step(5);
        Hit(0.6f, Crit);
        Hit(1.1f, Physical);

        Assert.Equal(2, Spawner.Spawned.Count);
        DamageText merged = Spawner.Spawned[0];
        DamageText crit = Spawner.Spawned[1];
        // 3.2, 2.5 and 1.1 add up to 6.8, shown as 7. Rounding each hit up first would have given
        // 9. The crit in between does not stop the third plain hit from joining the first number.
        Assert.Equal("7", merged.CurText!.Content);
        Assert.Equal("Plain", merged.CurText.GameObject.Name);
        Assert.Equal("1", crit.CurText!.Content);
        Assert.Equal("Crit", crit.CurText.GameObject.Name);
        Assert.Single(crit.damageTypeTexts, look => look.text!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMergedNumberPunchesAndKeepsTheEndTimeOfItsFirstHit()
    {
        Hit(10f, Physical);
        host.Step();
        DamageText number = Spawner.Spawned[0];
        float settled = number.CurText!.Transform.LocalScale.X;
        host.Step(9);
        Hit(1f, Physical);
        // Five steps into the second hit the number is still well above its settled size, which is
        // the punch.
        host.Step(5);
        Assert.True(number.CurText.Transform.LocalScale.X > settled + 0.3f);

        // 0.4 s after the first hit the number ends and waits in the shared pool.
        host.StepSeconds(0.12f);
        Assert.Empty(Spawner.Spawned);
        Assert.Contains(number, DamageTextSpawner.Pool);
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANumberRisesAndFadesOnTheTablesTiming()
    {
        Hit(10f, Physical);
        DamageText number = Spawner.Spawned[0];
        Vector2 start = number.StartPosition;

        // The rise is steady at 50 units a second, 5 after 0.1 s and 15 after 0.3 s. The alpha is
        // still full at the first reading and half at the second, and at 0.4 s the number is over.
        host.StepSeconds(0.1f);
        Assert.Equal(1f, number.Alpha);
        Assert.Equal(start.Y + 5f, RectTransform.Of(number.GameObject).AnchoredPosition.Y, 2);

        host.StepSeconds(0.2f);
        Assert.Equal(0.5f, number.Alpha, 2);
        Assert.Equal(start.Y + 15f, RectTransform.Of(number.GameObject).AnchoredPosition.Y, 2);
        Assert.True(number.IsLive);

        host.StepSeconds(0.1f);
        Assert.False(number.IsLive);
    }

    [Fact]
    public void TheNumberStandsOverTheCreatureOnScreenClearOfItsPanel()
    {
        Hit(10f, Physical);
        host.Step();

        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(boar.Transform.Position + new Vector3(0f, 1.2f, 0f));
        Vector2 placed = RectTransform.Of(Spawner.GameObject).AnchoredPosition;
        Assert.Equal(screen.X, placed.X, 1);
        // The spawner stands above the projected point 1.2 over the creature's feet, raised by the
        // layer's clearance.
        Assert.Equal(screen.Y + layer.panelClearance, placed.Y, 1);
    }

    [Fact]
    public void PooledNumbersServeTheNextHitsOfAnyCreature()
    {
        Hit(10f, Physical);
        Hit(10f, Crit);
        DamageText[] first = Spawner.Spawned.ToArray();
        // Half a second outlasts the 0.4 s life, so the plain number and the crit are both back in
        // the pool.
        host.StepSeconds(0.5f);
        Assert.Equal(2, DamageTextSpawner.Pool.Count);

        NPC wolf = CombatRig.Creature("Wolf", new Squad(), new Vector3(2f, 0f, 4f));
        wolf.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, Crit, 5f, player.DamageDealer);
        DamageText reused = layer.SpawnerOf(wolf)!.Spawned[0];

        // Whichever of the two is taken, it must move under the wolf's spawner and show the new
        // amount in the crit look, leaving one in the pool.
        Assert.Contains(reused, first);
        Assert.Same(layer.SpawnerOf(wolf)!.Transform, reused.Transform.Parent);
        Assert.Single(DamageTextSpawner.Pool);
        Assert.Equal("5", reused.CurText!.Content);
        Assert.Equal("Crit", reused.CurText.GameObject.Name);
    }

    /// <summary>
    /// With a power of 10, damage from 5 to 20 maps to a scale from 0.5 to 1.5, and 12.5, midway,
    /// gives 1. Outside that range the scale is held, so 0.2 gives 0.5 and 400 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(5f, 0.5f)]
    [InlineData(12.5f, 1f)]
    [InlineData(20f, 1.5f)]
    [InlineData(400f, 1.5f)]
    public void TheSizeFollowsTheHitAgainstThePlayersAttackPower(float damage, float scale)
    {
        Hit(damage, Physical);
        // Long enough for the punch to settle, yet short of the 0.4 s at which the number would
        // leave the list.
        host.StepSeconds(0.3f);

        Assert.Equal(scale, Spawner.Spawned[0].CurText!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AnEnemysHitOrAHitWithoutADealerShowsNothingAndUnboundCreaturesShowNothing()
    {
        NPC enemy = CombatRig.Creature("Rival", new Squad(), new Vector3(1f, 0f, 4f));
        Hit(5f, Physical, enemy.DamageDealer);
        boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.LoseHealth, Physical, 5f, null);
        Assert.Empty(Spawner.Spawned);

        // Kept before the boar is removed, because afterwards SpawnerOf returns null and the old
        // spawner could not be checked.
        DamageTextSpawner spawner = Spawner;
        EnemySpawner.Instance!.RemoveSpawned(boar);
        Assert.Null(layer.SpawnerOf(boar));
        Hit(5f, Physical);
        Assert.Empty(spawner.Spawned);
    }
}
