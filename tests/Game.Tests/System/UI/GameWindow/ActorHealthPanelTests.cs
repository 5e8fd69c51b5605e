/*
 * Follows one actor's health bar from binding to release. The constructor builds the panel and a
 * fighter, the tests bind them with Spawn, and then change the fighter's health and read the bar.
 * CurValuePart is what is drawn and TargetValuePart is where it is heading, so comparing the two
 * tells a gradual change from a jump.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Frame;

public sealed class ActorHealthPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ActorHealthPanel panel;
    private readonly TestFighter boar;

    public ActorHealthPanelTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        panel = ActorHealthBarBuilder.Build(canvas.Transform);
        boar = CombatRig.Fighter("Boar", Vector3.Zero);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Bar Bar => panel.bar!;

    [Fact]
    public void ABoundBarDrainsWithDamageAndFillsWithAHeal()
    {
        boar.Taker.SetupCurHealth(80f);
        panel.Spawn(boar.Taker);
        Assert.Equal(0.8f, Bar.CurValuePart, 0.001f);

        boar.Taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 40f, null);
        // 80 less 40 leaves 40 of 100, so the target is 0.4 at once while the drawn part is still
        // on its way down from 0.8.
        Assert.Equal(0.4f, Bar.TargetValuePart, 0.001f);
        Assert.True(Bar.CurValuePart > 0.5f, "the loss drains rather than jumps");
        Assert.True(host.StepUntil(() => Bar.CurValuePart.NearlyEqual(0.4f), 3f));

        boar.Taker.Heal(20f);
        Assert.Equal(0.6f, Bar.TargetValuePart, 0.001f);
        Assert.True(host.StepUntil(() => Bar.CurValuePart.NearlyEqual(0.6f), 3f));
    }

    [Fact]
    public void ADestroyedActorFreesTheBarAndALaterUnspawnDoesNothingMore()
    {
        panel.Spawn(boar.Taker);
        EngineObject.Destroy(boar.GameObject);
        // The step lets the destruction take effect. The panel must then have let go by itself,
        // and the extra Unspawn must log no error.
        host.Step();

        Assert.False(panel.IsBound);
        panel.Unspawn();
        Assert.False(panel.IsBound);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void APooledBarShownAgainAndAHealthSetDirectlyRedrawAtOnce()
    {
        panel.Spawn(boar.Taker);
        panel.GameObject.SetActive(false);
        // The hit lands while the panel is hidden, so on return it has to show 0.5 straight away
        // instead of draining from full.
        boar.Taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 50f, null);
        panel.GameObject.SetActive(true);
        Assert.Equal(0.5f, Bar.CurValuePart, 0.001f);

        boar.Taker.SetupCurHealth(90f);
        Assert.Equal(0.9f, Bar.CurValuePart, 0.001f);
    }

    [Fact]
    public void RebindingABoundBarLogsTheFaultAndFollowsOnlyTheNewActor()
    {
        TestFighter fox = CombatRig.Fighter("Fox", new Vector3(3f, 0f, 0f));
        panel.Spawn(boar.Taker);
        panel.Spawn(fox.Taker);

        Assert.Contains("ActorHealthPanel не была сброшена перед переиспользованием", host.Errors);
        Assert.Same(fox.Taker, panel.DamageTaker);
        // The fox is unhurt, so a target that stays at 1 proves the boar's damage no longer
        // reaches the bar.
        boar.Taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 70f, null);
        Assert.Equal(1f, Bar.TargetValuePart, 0.001f);
    }
}
