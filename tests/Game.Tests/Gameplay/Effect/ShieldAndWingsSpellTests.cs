/*
 * Checks ShieldSpell and WingsOfLightSpell: what each changes on the wolf, and how the shield's
 * look and the camera's view ease in and out. Both spells come from one SpellRig, and a case
 * levels up just the one it needs. Their results are read from the shared PlayerManager values,
 * such as armour, speeds and water walking, and from the effects or the camera. Spells act
 * whenever owned here, unless a case sets conditions before the level-up.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ShieldAndWingsSpellTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly ShieldSpell shield;
    private readonly WingsOfLightSpell wings;

    public ShieldAndWingsSpellTests()
    {
        shield = rig.Spell<ShieldSpell>();
        wings = rig.Spell<WingsOfLightSpell>();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up anew on each use from the effect that SpellRig hands to the controller, so there
    /// is no reference to keep up to date.
    /// </summary>
    private ShieldVFXA ShieldLook => rig.Controller.ShieldVFXEffect!.GetComponentInChildren<ShieldVFXA>(true)!;

    [Fact]
    public void AnOwnedShieldThatDoesNotActStillArmoursTheWolfButShowsNothingAndGivesNoImmunity()
    {
        // The wolf stands still, so the shield is owned but does not act. This separates what
        // comes with owning it, the armour, from what needs it to act, the immunity and the
        // lasting effect.
        shield.SpellData.conditions = SpellCondition.Running;
        rig.Spells.iceShieldStunImmunity.StartValue = 1f;
        shield.LevelUp(2, ResourceOrigin.Cheat);

        // The level-up shows it for the two seconds of its demonstration, then it shrinks away.
        rig.Run(SpellRig.Frame);
        Assert.True(rig.Controller.ShieldVFXEffect!.IsPlaying);
        rig.Run(3.5f);

        Assert.False(shield.IsEnabled);
        // Level 2 gives 30 armour, and the wolf has none of its own here, as the zero after Stop
        // shows.
        Assert.Equal(30f, rig.Players.armor.CurValue, 3);
        Assert.False(rig.Controller.ShieldVFXEffect!.IsPlaying);
        Assert.False(rig.Players.stunImmunity);

        shield.Stop();
        Assert.Equal(0f, rig.Players.armor.CurValue, 3);
    }

    [Fact]
    public void StunImmunityFollowsTheTalentAtOnceWhileTheShieldActs()
    {
        shield.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        Assert.True(shield.IsEnabled);
        Assert.False(rig.Players.stunImmunity);

        // No frame is run between a change of the talent and the checks, so the immunity has to
        // follow the value itself and not wait for an update.
        rig.Spells.iceShieldStunImmunity.StartValue = 1f;
        Assert.True(rig.Players.stunImmunity);
        Assert.True(rig.Player.StunController!.HasImmunity);

        rig.Spells.iceShieldStunImmunity.StartValue = 0f;
        Assert.False(rig.Players.stunImmunity);
    }

    [Fact]
    public void ASecondBlowRestartsTheFlashAndTheTintEndsAtItsOwnAlpha()
    {
        shield.LevelUp(1, ResourceOrigin.Cheat);
        // Long enough for the shield to reach its full size, so that the resting alpha is read
        // from a settled look.
        rig.Run(1.5f);
        ShieldVFXA look = ShieldLook;
        Assert.True(look.IsPlaying);
        Assert.Equal(1f, look.Transform.LocalScale.X, 4);
        float restAlpha = look.TintColor.a;
        DamageTaker wolf = rig.Player.DamageTaker!;

        wolf.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 1f, null);
        rig.Run(0.5f);
        // Half a second in, the first flash is still running, so the second blow falls in the
        // middle of it.
        Assert.True(look.TintColor.a > restAlpha);
        wolf.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 1f, null);
        // Compared with exactly zero, which holds because no frame has passed since the blow.
        Assert.Equal(0f, look.NormalizedBlinkTime);

        rig.Run(1.2f);
        Assert.False(look.IsBlinking);
        // The resting alpha was read before either blow. A flash that took its starting alpha from
        // the middle of the first one would end too bright here.
        Assert.Equal(restAlpha, look.TintColor.a, 4);
    }

    [Fact]
    public void TheShieldShrinksAwayWhenTheSpellEnds()
    {
        shield.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(1.5f);
        // The size grows with the level: level 3 settles at 1.25, while level 1 settles at 1.
        Assert.Equal(1.25f, ShieldLook.Transform.LocalScale.X, 3);

        shield.Stop();
        rig.Run(0.5f);
        // Half a second after the stop the shield is smaller but still there; it is gone by 1.2
        // seconds.
        Assert.InRange(ShieldLook.Transform.LocalScale.X, 0.1f, 1.2f);
        rig.Run(0.7f);
        Assert.False(rig.Controller.ShieldVFXEffect!.IsPlaying);
    }

    [Fact]
    public void AtLevelThreeTheRunningWolfGainsHalfItsSpeedsAndAnEighthOfItsJumpUntilItSlows()
    {
        wings.SpellData.conditions = SpellCondition.Running;
        rig.Controls.moveMode = DualStickControlManager.MoveMode.JoystickAndTouch;
        // Stick and speed must both be set before the frame runs, as running needs both. Input is
        // shared by all tests, and SpellRig.Dispose puts the stick back to zero.
        Input.MoveInput = new Vector2(0f, 1f);
        rig.Players.speedForwardCurrent = 7f;
        wings.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        Assert.True(wings.IsEnabled);

        Assert.Equal(rig.Players.speedMedium.BaseValue * 1.5f, rig.Players.speedMedium.CurValue, 3);
        Assert.Equal(rig.Players.speedMaximum.BaseValue * 1.5f, rig.Players.speedMaximum.CurValue, 3);
        Assert.Equal(rig.Players.speedInWaterMinimum.BaseValue * 1.5f, rig.Players.speedInWaterMinimum.CurValue, 3);
        Assert.Equal(rig.Players.speedSwim.BaseValue * 1.5f, rig.Players.speedSwim.CurValue, 3);
        // The jump gains a quarter of what the speeds gain: 0.5 / 4 = 0.125.
        Assert.Equal(rig.Players.jumpPower.BaseValue * 1.125f, rig.Players.jumpPower.CurValue, 3);
        Assert.NotNull(wings.WingsEffect);

        // A push of 0.3 is too weak to count as running, though the forward speed is left alone.
        // One frame is enough to take the bonuses back.
        Input.MoveInput = new Vector2(0f, 0.3f);
        rig.Run(SpellRig.Frame);
        Assert.False(wings.IsEnabled);
        Assert.Equal(rig.Players.speedMedium.BaseValue, rig.Players.speedMedium.CurValue, 3);
        Assert.Equal(rig.Players.jumpPower.BaseValue, rig.Players.jumpPower.CurValue, 3);
    }

    [Fact]
    public void WithEndlessWingsTheTimeDoesNotRunButALifeStateChangeStillEndsThem()
    {
        rig.Spells.infiniteWings.StartValue = 1f;
        wings.LevelUp(1, ResourceOrigin.Cheat);

        rig.Run(120f);
        Assert.Equal(1, wings.CurLevel);

        // Endless wings stop the clock, not the spell: StopAll still brings the level down to
        // zero.
        rig.Controller.StopAll();
        Assert.Equal(0, wings.CurLevel);
    }

    [Fact]
    public void GainingFaithWhileTheWingsActOnLandLetsTheWolfWalkOnWater()
    {
        wings.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        Assert.Equal(0f, rig.Players.waterWalking.CurValue);

        // The wings already act when the talent arrives, so water walking must be switched on by
        // the change itself, without a frame or a new level-up.
        rig.Spells.faithPower.StartValue = 1f;
        Assert.Equal(1f, rig.Players.waterWalking.CurValue);

        wings.Stop();
        Assert.Equal(0f, rig.Players.waterWalking.CurValue);
    }

    [Fact]
    public void TheCameraEasesItsViewWiderWhileTheWingsActAndBackAfter()
    {
        var cameraObject = new GameObject("PlayerCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        // Set before Initialize, this is the view the camera comes back to once the wings stop.
        camera.FieldOfView = 60f;
        PlayerCamera follow = cameraObject.AddComponent<PlayerCamera>();
        follow.Initialize();
        wings.LevelUp(3, ResourceOrigin.Cheat);

        rig.Run(0.24f);
        // 0.24 seconds is partway from 60 to 72.5, so a view that jumped or did not move falls
        // outside this range.
        Assert.InRange(camera.FieldOfView, 62f, 71.5f);
        rig.Run(0.4f);
        Assert.Equal(72.5f, camera.FieldOfView, 2);

        wings.Stop();
        rig.Run(0.6f);
        Assert.Equal(60f, camera.FieldOfView, 2);
    }

    [Fact]
    public void StoppingTheWingsHalfwayThroughTheWideningNarrowsBackInTheTimeAlreadyRun()
    {
        Camera camera = WatchedCamera();
        // A slow change of one second gives the stop a clear halfway point to fall on.
        wings.WingsData.changeFoVTime = 1f;
        wings.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(0.5f);
        float halfway = camera.FieldOfView;
        Assert.InRange(halfway, 61f, 72f);

        wings.Stop();
        rig.Run(0.2f);
        Assert.InRange(camera.FieldOfView, 60.5f, halfway);

        // Half a second after the stop the view is back, not still narrowing for a whole second.
        rig.Run(0.32f);
        Assert.Equal(60f, camera.FieldOfView, 2);
    }

    [Fact]
    public void ALevelGainedWhileTheWingsActWidensTheViewToTheNewLevelsValue()
    {
        Camera camera = WatchedCamera();
        wings.LevelUp(1, ResourceOrigin.Cheat);
        rig.Run(0.6f);
        // Waits for the first widening to finish, so that what follows is due to the new level
        // alone.
        Assert.Equal(wings.WingsData.FieldOfView, camera.FieldOfView, 2);
        float first = camera.FieldOfView;

        wings.LevelUp(3, ResourceOrigin.Cheat);
        rig.Run(SpellRig.Frame);
        Assert.True(wings.IsEnabled);

        Assert.Equal(72.5f, wings.WingsData.FieldOfView, 2);
        Assert.True(first < 72.5f);
        // One frame after the level-up the view already has its new value: while the wings act, a
        // new level does not ease in again.
        Assert.Equal(72.5f, camera.FieldOfView, 2);
    }

    private static Camera WatchedCamera()
    {
        var cameraObject = new GameObject("PlayerCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        cameraObject.AddComponent<PlayerCamera>().Initialize();
        return camera;
    }
}
