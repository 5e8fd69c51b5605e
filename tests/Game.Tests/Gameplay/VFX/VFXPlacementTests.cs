/*
 * Checks where an effect is placed, how it is scaled and what it returns to once it ends. Targets
 * come from EffectKit.Actor, whose body box stands on the actor's origin, so a body of height 2
 * has its centre at y = 1. A test sets the placement fields before Play, which applies them at
 * once, and so reads the transform without stepping a frame. Tests of the way back compare it
 * again after Stop.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class VFXPlacementTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The deer is 1 wide with its centre at y = 1. A wolf to the right puts the hit at x = 0.45,
    /// nine tenths of the half width. The sender's height is ignored, so a wolf straight overhead
    /// leaves no sideways direction and gives the centre, as does having no sender.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(true, 5f, 1f, 0f, 0.45f)]
    [InlineData(true, 0f, 6f, 0f, 0f)]
    public void ACollisionEffectSitsOnTheSideFacingTheSenderOrAtTheBoundsCentre(bool hasSender, float senderX, float senderY, float senderZ, float expectedX)
    {
        VFXTarget deer = EffectKit.Actor("Deer", new Vector3(1f, 2f, 1f));
        VFXTarget? wolf = hasSender ? EffectKit.Actor("Wolf", Vector3.One, new Vector3(senderX, senderY, senderZ)) : null;
        VFXEffect hit = EffectKit.WithRenderer("Hit");
        hit.changeLocationByTarget = true;
        hit.locationJoint = LocationJoint.Collision;

        hit.Play(wolf, deer, null);

        AssertNear(new Vector3(expectedX, 1f, 0f), hit.Transform.Position);
    }

    /// <summary>
    /// Sender and target coincide, so the direction between them has zero length. Normalizing it
    /// would give NaN; the centre is expected instead.
    /// </summary>
    [Fact]
    public void ACollisionEffectWithTheTargetAsItsOwnSenderSitsAtTheBoundsCentre()
    {
        VFXTarget deer = EffectKit.Actor("Deer", new Vector3(1f, 2f, 1f), new Vector3(3f, 0f, 0f));
        VFXEffect hit = EffectKit.WithRenderer("Hit");
        hit.changeLocationByTarget = true;
        hit.locationJoint = LocationJoint.Collision;

        hit.Play(deer, deer, null);

        AssertNear(new Vector3(3f, 1f, 0f), hit.Transform.Position);
    }

    /// <summary>
    /// The body measures volume by 1 by 1, so the first number is its volume. The factor stays
    /// between 1 and 2: 40 is capped at 2, 3 lands at 1.5, and a target with no body gets 1.
    /// </summary>
    [Theory]
    [InlineData(40f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1.5f)]
    [InlineData(0f, 1f)]
    public void AVolumeScaledEffectGrowsWithItsTargetWithinTheFactorRange(float volume, float expectedFactor)
    {
        VFXTarget target;
        if (volume > 0f)
        {
            target = EffectKit.Actor("Beast", new Vector3(volume, 1f, 1f));
        }
        else
        {
            target = new GameObject("Bodiless").AddComponent<VFXTarget>();
        }

        VFXEffect aura = EffectKit.WithRenderer("Aura");
        aura.changeScale = true;
        aura.scaleType = ScaleType.Volume;

        aura.Play(target, target, null);

        AssertNear(Vector3.One * expectedFactor, aura.Transform.LocalScale);
    }

    [Fact]
    public void AnEffectPlacedWithInheritedHierarchyFollowsItsTargetAndGoesBackWhereItWas()
    {
        var holder = new GameObject("Holder");
        VFXEffect effect = EffectKit.WithRenderer("Aura", holder.Transform);
        effect.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        effect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        effect.changeLocationByTarget = true;
        VFXTarget wolf = EffectKit.Actor("Wolf", Vector3.One);

        effect.Play(wolf, wolf, null);
        // Moved after Play, so the effect can match the new position only by following the target,
        // not by being placed once.
        wolf.Transform.Position = new Vector3(10f, 0f, 0f);
        Vector3 whilePlaying = effect.Transform.Position;
        // A renderer-only effect ends inside Stop, so its parent and local pose can be checked
        // right away.
        effect.Stop();

        AssertNear(wolf.RootPivot.Position, whilePlaying);
        Assert.Same(holder.Transform, effect.Transform.Parent);
        AssertNear(new Vector3(1f, 2f, 3f), effect.Transform.LocalPosition);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), effect.Transform.LocalRotation);
    }

    /// <summary>
    /// World scales are compared because the parent changes during play. The beast's own 1.5 times
    /// the capped volume factor of 2 gives 3, hence the check above 2.9. The end callback hands the
    /// effect back to the pool, after which its world scale must equal the one recorded before
    /// Play.
    /// </summary>
    [Fact]
    public void APooledEffectScaledUpOnALargeTargetReturnsWithTheWorldScaleItWasHandedOutWith()
    {
        Prefab template = EffectKit.ActionTemplate("Aura");
        VFXTarget beast = EffectKit.Actor("Beast", new Vector3(40f, 1f, 1f));
        beast.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        VFXEffect effect = VFXSpawner.Pool.Spawn(template)!;
        effect.changeLocationByTarget = true;
        effect.changeScale = true;
        effect.scaleType = ScaleType.Volume;
        Vector3 handedOut = effect.Transform.LossyScale;

        effect.Play(beast, beast, e => VFXSpawner.Pool.Unspawn(e));
        Vector3 whilePlaying = effect.Transform.LossyScale;
        effect.Stop();

        Assert.True(whilePlaying.X > 2.9f);
        AssertNear(handedOut, effect.Transform.LossyScale);
    }

    [Fact]
    public void ATagRandomEffectWithNoneOfItsTagsOnTheTargetGoesToTheRootPivot()
    {
        VFXTarget wolf = EffectKit.Actor("Wolf", Vector3.One);
        var paw = new GameObject("Paw", wolf.Transform);
        paw.AddComponent<VFXTag>().tag = "Paws";
        // One listed tag exists on an inactive object and the other is nowhere on the wolf, so
        // neither offers a place.
        paw.SetActive(false);
        VFXEffect effect = EffectKit.WithRenderer("Dust");
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.TagRandom;
        effect.locationTags.Add("Paws");
        effect.locationTags.Add("Head");

        effect.Play(wolf, wolf, null);

        Assert.Same(wolf.RootPivot, effect.Transform.Parent);
    }

    /// <summary>
    /// The body's top is at y = 2 and the expected height is 1.8, so the offset left at its default
    /// puts the mark 0.2 below the top.
    /// </summary>
    [Fact]
    public void AnAboveEffectSitsOverTheTopOfTheBodyByItsOffset()
    {
        VFXTarget wolf = EffectKit.Actor("Wolf", new Vector3(1f, 2f, 1f));
        VFXEffect effect = EffectKit.WithRenderer("Mark");
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.Above;

        effect.Play(wolf, wolf, null);

        AssertNear(new Vector3(0f, 1.8f, 0f), effect.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotations and scales leave small rounding errors, so points closer than 0.0001 count as
        // equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
