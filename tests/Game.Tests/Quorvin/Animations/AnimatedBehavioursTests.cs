/*
 * Tests small motion behaviours with time steps chosen so that every expected value can be worked
 * out by hand. PickingBehaviour and RotatingBehaviour are plain objects which the tests update
 * themselves, and most hovering tests do the same with a disabled component. Fading and the tween
 * player run through engine frames, and Runtime.Step takes an exact length where the timing
 * matters. The host has to exist first, because all of them move real scene objects.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class AnimatedBehavioursTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Alpha grows by 0.1 per unit of distance, from 0 at 10 to 1 at 20: 15 gives 0.5 and 17.5
    /// gives 0.75. At 5 and 25 it is held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(15f, 0.5f)]
    [InlineData(17.5f, 0.75f)]
    [InlineData(25f, 1f)]
    public void FadingGoesFromFaintAtTheFadeRadiusToFullAtTheAppearRadius(float distance, float expectedAlpha)
    {
        // The camera stays at the origin, so the object's Z is its distance from it.
        _ = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var shared = new Material("shared", Color.White);
        shared.SetColor(Fading.DefaultColorProperty, new Color(0.2f, 0.4f, 0.6f, 1f));
        var faded = new GameObject("faded");
        faded.Transform.Position = new Vector3(0f, 0f, distance);
        MeshRenderer own = faded.AddComponent<MeshRenderer>();
        own.SharedMaterial = shared;
        var child = new GameObject("hidden child", faded.Transform);
        MeshRenderer hidden = child.AddComponent<MeshRenderer>();
        hidden.SharedMaterial = shared;
        // An inactive child must be tinted as well, so that it has the right alpha whenever it is
        // switched on.
        child.SetActive(false);
        var plain = new GameObject("plain", faded.Transform).AddComponent<MeshRenderer>();
        plain.SharedMaterial = new Material("plain", Color.White);
        Fading fading = faded.AddComponent<Fading>();

        host.Step();

        Assert.Equal(expectedAlpha, fading.Alpha, 0.0001f);
        Color tint = own.Material!.GetColor(Fading.DefaultColorProperty);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, expectedAlpha), tint);
        Assert.Equal(expectedAlpha, hidden.Material!.GetColor(Fading.DefaultColorProperty).a, 0.0001f);
        // The fade belongs in each renderer's own material. Writing to the shared one would fade
        // every other object that uses it.
        Assert.Equal(1f, shared.GetColor(Fading.DefaultColorProperty).a);
        // A material that lacks the colour property must be left alone and not be given one.
        Assert.False(plain.Material!.HasColor(Fading.DefaultColorProperty));
    }

    /// <summary>
    /// The expected values fit a rise of 1 over 1.5 s and an equal fall. At 0.75 s both types are
    /// at 0.5; at 0.5 s the fixed speed gives 0.5 / 1.5 = 0.3333. After 1.5 + 0.75 s it is halfway
    /// down again.
    /// </summary>
    [Theory]
    [InlineData(Hovering.Type.Sinusoidal, new[] { 0f }, 0f)]
    [InlineData(Hovering.Type.Sinusoidal, new[] { 0.75f }, 0.5f)]
    [InlineData(Hovering.Type.Sinusoidal, new[] { 1.5f }, 1f)]
    [InlineData(Hovering.Type.Sinusoidal, new[] { 1.5f, 1.5f }, 0f)]
    [InlineData(Hovering.Type.FixedSpeed, new[] { 0.75f }, 0.5f)]
    [InlineData(Hovering.Type.FixedSpeed, new[] { 0.5f }, 0.3333f)]
    [InlineData(Hovering.Type.FixedSpeed, new[] { 1.5f }, 1f)]
    [InlineData(Hovering.Type.FixedSpeed, new[] { 1.5f, 0.75f }, 0.5f)]
    public void HoveringRunsUpOverHalfTheCycleAndBackOverTheOther(Hovering.Type type, float[] steps, float expectedHeight)
    {
        Hovering hovering = MakeHovering(type, new Vector3(1f, 2f, 3f));

        hovering.Restart();
        foreach (float step in steps)
        {
            hovering.Update(step);
        }

        Assert.Equal(expectedHeight, hovering.CurHoveringHeight, 0.0001f);
        Vector3 position = hovering.Transform.Position;
        // The hover is added to the Y of the starting position; X and Z keep their values.
        Assert.Equal((1f, 3f), (position.X, position.Z));
        Assert.Equal(2f + expectedHeight, position.Y, 0.0001f);
    }

    [Fact]
    public void ChangingTheTimeOffsetMovesTheHoverByTheChangeAtOnce()
    {
        Hovering hovering = MakeHovering(Hovering.Type.FixedSpeed, Vector3.Zero);
        hovering.TimeOffset = 0.5f;
        hovering.Restart();
        Assert.Equal(1f / 3f, hovering.CurHoveringHeight, 0.0001f);

        hovering.TimeOffset = 1f;

        // The offset went from 0.5 to 1 s, so the height moves from 0.5 / 1.5 to 1 / 1.5 without
        // any Update in between.
        Assert.Equal(2f / 3f, hovering.CurHoveringHeight, 0.0001f);
        Assert.Equal(2f / 3f, hovering.Transform.Position.Y, 0.0001f);
        hovering.SetToStartPosition();
        Assert.Equal(0f, hovering.Transform.Position.Y, 0.0001f);
    }

    [Fact]
    public void AnEnabledHoveringStartsAtItsOffsetAndAdvancesItself()
    {
        var gameObject = new GameObject("bobbing");
        Hovering hovering = gameObject.AddComponent<Hovering>();
        hovering.type = Hovering.Type.FixedSpeed;
        hovering.TimeOffset = 0.25f;

        Runtime.Step(0.25f);
        Runtime.Step(0.25f);

        // The offset of 0.25 s and two frames of 0.25 s make 0.75 s, and 0.75 / 1.5 is 0.5. The
        // first frame therefore counts in full.
        Assert.Equal(0.5f, hovering.CurHoveringHeight, 0.0001f);
    }

    [Fact]
    public void APickedObjectSpeedsUpShrinksAndLandsOnTheTargetWhenInReach()
    {
        var picked = new GameObject("picked");
        Vector3 target = new(20f, 0f, 0f);
        var results = new List<bool>();
        var picking = new PickingBehaviour();
        picking.Setup(new PickingBehaviour.SetupArgs
        {
            sceneObject = picked,
            endScale = 0.2f,
            startMoveSpeed = 2f,
            acceleration = 2f,
            completeDistance = 0.5f,
        });
        // The target is passed as a function and asked for again in each update, so assigning the
        // local variable below moves the goal during the flight.
        picking.Start(() => target, results.Add);

        // The frame's mean speed: from 2 to 4 over one second gives 3.
        picking.Update(1f);
        Assert.Equal(new Vector3(3f, 0f, 0f), picked.Transform.Position);
        Assert.Equal(1f, picked.Transform.LocalScale.X, 0.0001f);

        picking.Update(1f);
        // The speed goes from 4 to 6 in this second, with a mean of 5, so x is 3 + 5 = 8.
        Assert.Equal(new Vector3(8f, 0f, 0f), picked.Transform.Position);
        float shrunk = picked.Transform.LocalScale.X;
        // The way to cover is 20 - 0.5 = 19.5, and the scale runs from 1 to 0.2 along it. It is
        // worked out from the position before the frame's move, so x = 3 counts here and not x =
        // 8, and the first frame left the scale at 1.
        Assert.Equal(1f - (0.8f * (3f / 19.5f)), shrunk, 0.0001f);

        // Moving away does not grow it back.
        target = new Vector3(40f, 0f, 0f);
        picking.Update(0.1f);
        Assert.Equal(shrunk, picked.Transform.LocalScale.X);

        // The object is at x = 8.61 by now, about 1.07 from this target. A move of 0.63 leaves
        // about 0.44, within the complete distance of 0.5, so it snaps to the target and gets its
        // full scale back.
        target = new Vector3(9f, 1f, 0f);
        picking.Update(0.1f);

        Assert.Equal(target, picked.Transform.Position);
        Assert.Equal(1f, picked.Transform.LocalScale.X);
        Assert.False(picking.IsStarted);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void APickCompletedByItsOwnerReportsOnceAndIgnoresFurtherFrames()
    {
        var picked = new GameObject("picked");
        var results = new List<bool>();
        var picking = new PickingBehaviour();
        picking.Setup(new PickingBehaviour.SetupArgs { sceneObject = picked, scaling = false, startMoveSpeed = 1f });
        // An update between Setup and Start must not move the object, even though a speed is
        // already set.
        picking.Update(1f);
        Assert.Equal(Vector3.Zero, picked.Transform.Position);
        picking.Start(() => new Vector3(0f, 0f, 10f), results.Add);

        picking.Complete(false);
        picking.Complete(true);
        picking.Update(1f);

        Assert.Equal(new[] { false }, results);
        // Completing places the object on the target even when the reported result is false; the
        // second Complete and the later update change nothing.
        Assert.Equal(new Vector3(0f, 0f, 10f), picked.Transform.Position);
    }

    /// <summary>
    /// The spin is 90 degrees per second and the time offset counts as time already spent: 45 + 90
    /// * (1 + 0.5) = 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 2d, 0f, 180f)]
    [InlineData(45f, 0d, 0f, 45f)]
    [InlineData(45f, 1d, 0.5f, 180f)]
    [InlineData(0f, 0d, 0f, 0f)]
    public void RotationStartsAtThePhaseItsTimeOffsetGivesAndSpinsAboutItsOwnAxes(float offsetYaw, double timeOffset, float update, float expectedYaw)
    {
        var spun = new GameObject("spun");
        var rotating = new RotatingBehaviour();
        // Before Setup there is no transform to turn, so this update must do nothing and not
        // throw.
        rotating.Update(1f);
        Assert.Equal(Quaternion.Identity, spun.Transform.Rotation);

        rotating.Setup(spun.Transform, new Vector3(0f, 90f, 0f), new Vector3(0f, offsetYaw, 0f), timeOffset);
        rotating.Update(update);

        Vector3 expectedForward = Vector3.Transform(Vector3.UnitZ, Quaternions.Euler(0f, expectedYaw, 0f));
        // Directions are compared instead of quaternions, because q and -q describe the same
        // rotation.
        Assert.True(Vector3.Distance(expectedForward, spun.Transform.Forward) < 0.0001f, $"forward {spun.Transform.Forward}");
    }

    [Fact]
    public void RotationIsAboutTheObjectsOwnAxes()
    {
        var spun = new GameObject("spun");
        // After this roll the object's own up axis lies along the world X axis, so a spin about
        // the world's axes would give a visibly different result.
        spun.Transform.Rotation = Quaternions.Euler(0f, 0f, 90f);
        var rotating = new RotatingBehaviour();
        rotating.Setup(spun.Transform, new Vector3(0f, 90f, 0f), Vector3.Zero, 0d);

        rotating.Update(1f);

        // The right-hand factor is applied first, so the spin happens in the object's own frame
        // and the starting roll comes on top.
        Quaternion expected = Quaternions.Euler(0f, 0f, 90f) * Quaternions.Euler(0f, 90f, 0f);
        Assert.True(Quaternions.Angle(expected, spun.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The sequence lasts 1 s of moving, 0.5 s of delay and 1 s of scaling, 2.5 s in all. Four
    /// frames end the move and six more end the scaling. The eleventh is 0.25 s into the next round
    /// when looping, so x is 2.5; otherwise x stays at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 2.5f)]
    public void ATweenAnimationPlaysItsTweensInOrderAndLoopsWhenAsked(bool loop, float expectedXAfterEnd)
    {
        TweenAnimationPlayer player = MakeTweenPlayer(autoPlay: true, loop);
        Transform transform = player.Transform;

        for (int i = 0; i < 4; i++)
        {
            Runtime.Step(0.25f);
        }

        Assert.Equal(10f, transform.LocalPosition.X, 0.001f);
        Assert.Equal(1f, transform.LocalScale.X, 0.001f);

        for (int i = 0; i < 6; i++)
        {
            Runtime.Step(0.25f);
        }

        Assert.Equal(2f, transform.LocalScale.X, 0.001f);
        Runtime.Step(0.25f);
        Assert.Equal(expectedXAfterEnd, transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void ATweenAnimationWaitsForPlayWithoutAutoPlay()
    {
        TweenAnimationPlayer player = MakeTweenPlayer(autoPlay: false, loop: false);

        Runtime.Step(0.25f);
        Assert.Null(player.Sequence);
        Assert.Equal(0f, player.Transform.LocalPosition.X);

        player.Play();
        Runtime.Step(0.25f);
        Assert.Equal(2.5f, player.Transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void StopRewindsAndALoopingAnimationStartsAgainNextFrame()
    {
        TweenAnimationPlayer player = MakeTweenPlayer(autoPlay: true, loop: true);
        Runtime.Step(0.25f);
        Runtime.Step(0.25f);
        Sequence sequence = player.Sequence!;

        player.Stop();
        // Two frames had brought x to 5; Stop takes it back to the start at once, without waiting
        // for a frame.
        Assert.Equal(0f, player.Transform.LocalPosition.X, 0.001f);
        Assert.False(sequence.IsPlaying);

        Runtime.Step(0.25f);
        // The very same sequence object plays again, so Stop must pause and rewind it but not kill
        // it. Only destroying the object below makes it inactive.
        Assert.True(sequence.IsPlaying);
        Assert.Equal(2.5f, player.Transform.LocalPosition.X, 0.001f);

        EngineObject.Destroy(player.GameObject);
        Runtime.Step(0.25f);
        Assert.False(sequence.IsActive);
    }

    private static Hovering MakeHovering(Hovering.Type type, Vector3 position)
    {
        var gameObject = new GameObject("bobbing");
        gameObject.Transform.Position = position;
        Hovering hovering = gameObject.AddComponent<Hovering>();
        // Disabled so that engine frames do not advance it; the tests move its clock through
        // Update alone.
        hovering.Enabled = false;
        hovering.type = type;
        return hovering;
    }

    private static TweenAnimationPlayer MakeTweenPlayer(bool autoPlay, bool loop)
    {
        var gameObject = new GameObject("animated");
        TweenAnimation animation = gameObject.AddComponent<TweenAnimation>();
        animation.tweens.Add(new TweenDescription
        {
            property = TweenProperty.LocalPosition,
            endValue = new Vector3(10f, 0f, 0f),
            duration = 1f,
            ease = Ease.Linear,
        });
        animation.tweens.Add(new TweenDescription
        {
            property = TweenProperty.LocalScale,
            endValue = new Vector3(2f),
            duration = 1f,
            delay = 0.5f,
            ease = Ease.Linear,
        });
        TweenAnimationPlayer player = gameObject.AddComponent<TweenAnimationPlayer>();
        // Both flags must be set before the first frame, since automatic play already moves the
        // object in that frame.
        player.autoPlay = autoPlay;
        player.loop = loop;
        return player;
    }
}
