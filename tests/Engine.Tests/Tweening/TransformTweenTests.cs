/*
 * Tests the tweens that act on a Transform: move, scale, rotate, punch and shake. A test starts
 * one on the shared transform and steps the runtime, then checks the pose on the way or at the
 * end. Punches and shakes must come back to the starting pose, so OnUpdate records how far they
 * strayed meanwhile. Shakes draw on GameRandom, which is why the constructor seeds it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public class TransformTweenTests : IDisposable
{
    /// <summary>
    /// Exact in binary; two frames are half of the 0.5 s tweens.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly HeadlessHost host = new();

    private readonly Transform transform;

    public TransformTweenTests()
    {
        GameRandom.Seed(7);
        transform = new GameObject("bag").Transform;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void MoveScaleAndRotateReachTheirEnds()
    {
        transform.Position = new Vector3(1f, 0f, 0f);
        transform.DoMove(new Vector3(1f, 4f, 0f), 0.5f).SetEase(Ease.Linear);
        transform.DoScale(2f, 0.5f);
        transform.DoRotate(new Vector3(0f, 90f, 0f), 0.5f);

        Step(2);
        // Halfway, y has gone from 0 to 2, while x, equal at start and target, stays at 1.
        MathAssert.Near(new Vector3(1f, 2f, 0f), transform.Position);
        Step(2);

        MathAssert.Near(new Vector3(1f, 4f, 0f), transform.Position);
        MathAssert.Near(new Vector3(2f), transform.LocalScale);
        MathAssert.SameRotation(Quaternions.Euler(0f, 90f, 0f), transform.Rotation);
    }

    [Fact]
    public void BeyondThreeSixtyTurnsAllTheWayRoundInIncrements()
    {
        // A full turn ends in the rotation it began with, so a shortest-way rotation wouldn't move
        // at all; this mode has to keep the whole 360 degrees.
        transform.DoLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);

        Step(4);
        MathAssert.SameRotation(Quaternions.Euler(0f, 180f, 0f), transform.LocalRotation);
        Step(6);
        // Ten frames are 1.25 turns, 450 degrees, which is the same rotation as 90.
        MathAssert.SameRotation(Quaternions.Euler(0f, 90f, 0f), transform.LocalRotation);
    }

    /// <summary>
    /// The last case has no elasticity, so the scale must not dip below its start; the others have
    /// to swing back past it by more than 0.1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(3, 0f)]
    public void PunchPeaksAtThePunchAndReturnsExactlyToTheStart(int vibrato, float elasticity)
    {
        transform.LocalScale = new Vector3(1f, 2f, 1f);
        var punch = new Vector3(0.4f);
        float highest = 0f;
        float lowest = 0f;
        transform.DoPunchScale(punch, 0.2f, vibrato, elasticity)
            .OnUpdate(() =>
            {
                // The start scale is 1 on x, so subtracting 1 leaves the punch's own offset.
                highest = MathF.Max(highest, transform.LocalScale.X - 1f);
                lowest = MathF.Min(lowest, transform.LocalScale.X - 1f);
            });

        // Steps of 1 ms let OnUpdate catch the peak to within 0.01; a frame of Dt would cover more
        // than half of the 0.2 s punch.
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(0.001f);
        }

        // Compared exactly: even a tiny leftover would add up over repeated punches.
        Assert.Equal(new Vector3(1f, 2f, 1f), transform.LocalScale);
        MathAssert.Near(0.4f, highest, 0.01f);
        if (elasticity == 0f)
        {
            Assert.Equal(0f, lowest);
        }
        else
        {
            Assert.True(lowest < -0.1f);
        }
    }

    [Fact]
    public void KilledPunchWithCompleteIsBackAtTheStart()
    {
        transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var punch = transform.DoPunchPosition(new Vector3(0f, 1f, 0f), 1f, 1, 1f);
        Step(1);
        // Shows that the punch was under way; otherwise the last assert would pass without any
        // movement.
        Assert.NotEqual(new Vector3(3f, 0f, 0f), transform.LocalPosition);

        punch.Kill(complete: true);

        Assert.Equal(new Vector3(3f, 0f, 0f), transform.LocalPosition);
    }

    [Fact]
    public void FlatShakeStaysWithinItsStrengthInItsPlaneAndEndsAtTheStart()
    {
        transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var strength = new Vector3(0.05f, 0.05f, 0f);
        var offsets = new List<Vector3>();
        transform.DoShakePosition(0.1f, strength, 10, 90f)
            .OnUpdate(() => offsets.Add(transform.LocalPosition - new Vector3(0f, 0f, 5f)));

        // Twenty steps make 0.2 s, twice the shake's length, so it has surely ended.
        for (int i = 0; i < 20; i++)
        {
            Runtime.Step(0.01f);
        }

        Assert.Equal(new Vector3(0f, 0f, 5f), transform.LocalPosition);
        // Guards against a shake that never moves, which would pass the limits below.
        Assert.Contains(offsets, offset => offset.Length() > 0.01f);
        Assert.All(offsets, offset =>
        {
            // The strength has no z part, so z must stay exactly at its start; x and y get a
            // little room for rounding above 0.05.
            Assert.Equal(0f, offset.Z);
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.0501f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.0501f);
        });
    }

    [Fact]
    public void SameSeedShakesTheSameWay()
    {
        Vector3 first = ShakeOnce();
        Vector3 second = ShakeOnce();

        Assert.Equal(first, second);
    }

    [Fact]
    public void RotationShakeReturnsToTheStartRotation()
    {
        Quaternion start = Quaternions.Euler(10f, 20f, 0f);
        transform.LocalRotation = start;
        float widest = 0f;
        transform.DoShakeRotation(0.25f, new Vector3(0f, 0f, 15f))
            .OnUpdate(() => widest = MathF.Max(widest, Quaternions.Angle(start, transform.LocalRotation)));

        for (int i = 0; i < 30; i++)
        {
            Runtime.Step(0.01f);
        }

        // The shake must turn by at least a degree to count as one, and by no more than its
        // strength of 15, with a little slack.
        Assert.InRange(widest, 1f, 15.01f);
        MathAssert.SameRotation(start, transform.LocalRotation);
    }

    [Fact]
    public void TransformTweensAreFoundAndKilledThroughTheirTransform()
    {
        transform.DoMove(Vector3.One, 1f);
        transform.DoScale(3f, 1f);

        Assert.True(Tweens.IsTweening(transform));
        // DoKill returns how many tweens it ended: the move and the scale.
        Assert.Equal(2, transform.DoKill());
        Assert.False(Tweens.IsTweening(transform));
    }

    [Fact]
    public void DestroyingTheObjectStopsItsTweens()
    {
        var tween = transform.DoMove(new Vector3(0f, 10f, 0f), 1f);
        Step(1);

        // Destruction happens at the end of the frame, so the tween goes on the frame after.
        EngineObject.Destroy(transform.GameObject);
        Step(2);

        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private Vector3 ShakeOnce()
    {
        // Reseeding and going back to the origin give both runs the same random draws and the same
        // start.
        GameRandom.Seed(42);
        transform.LocalPosition = Vector3.Zero;
        transform.DoShakePosition(1f, 1f, 10, 90f);
        // 0.375 s into a 1 s shake, so the sample is taken in mid-motion and not at the end, where
        // two runs would agree anyway.
        Step(3);
        Vector3 sample = transform.LocalPosition;
        // Without this the first shake would still be moving the transform during the second run.
        Tweens.KillAll();
        return sample;
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Dt);
        }
    }
}
