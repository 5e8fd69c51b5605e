/*
 * Drives a Dropping through its cycle: Setup readies it, Start throws the gem, Update is called
 * after every physics step, and a callback receives true for a landing or false for a failure. The
 * gem, its collider and its ColliderEvents relay are shared fields handed over through Args, and
 * the outcomes collect in results. Nothing here calls Update on its own, so a test must pair it
 * with host.Step, either through the Step helper or in its own loop. Expected times come from free
 * fall at 9.8 and a step of 0.02 seconds.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class DroppingTests : IDisposable
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Also the height of the gem's centre when it rests on the ground, whose top is y = 0.
    /// </summary>
    private const float Radius = 0.2f;

    private readonly HeadlessHost host = new();

    private readonly List<bool> results = new();
    private readonly GameObject gem;
    private readonly SphereCollider collider;
    private readonly ColliderEvents relay;
    private readonly Dropping dropping = new();

    /// <summary>
    /// Leaves the gem without a Rigidbody and with its collider off, so tests can see that Setup
    /// adds the body and that the collider is on only during a drop.
    /// </summary>
    public DroppingTests()
    {
        gem = new GameObject("gem");
        collider = gem.AddComponent<SphereCollider>();
        collider.Radius = Radius;
        collider.Enabled = false;
        relay = gem.AddComponent<ColliderEvents>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFirstSetupAddsAStillBodyAndLaterOnesOnlyReplaceTheArguments()
    {
        Assert.Equal(Dropping.State.None, dropping.CurState);
        dropping.Setup(Args(excludeLayers: 1 << 4));
        Rigidbody body = gem.GetComponent<Rigidbody>()!;

        Assert.Equal(Dropping.State.Setuped, dropping.CurState);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.True(body.FreezeRotation);
        Assert.Equal(1 << 4, collider.ExcludeLayers.Value);

        // The second call changes the values but must not add another body. A gravity of 20 reads
        // back as -20, so a positive argument still pulls downwards.
        dropping.Setup(Args(scalingDuration: 3f, gravity: 20f));

        Assert.Single(gem.GetComponents<Rigidbody>());
        Assert.Equal(3f, dropping.ScalingDuration);
        Assert.Equal(-20f, dropping.Gravity);
    }

    [Theory]
    [InlineData(2f, true, 1.5f)]
    [InlineData(0.25f, true, 0f)]
    [InlineData(2f, false, 0f)]
    public void ALandedDropCompletesOnlyOnceItHasGrownToFullSize(float scalingDuration, bool scaling, float expectedGap)
    {
        Ground();
        // The centre falls from 1.425 to 0.2, which is 1.225 units and takes sqrt(2 * 1.225 / 9.8)
        // = 0.5 seconds. Growth over 2 seconds then lasts 1.5 seconds beyond the landing, while
        // growth over 0.25 seconds is already finished, so the gap is 0.
        gem.Transform.Position = new Vector3(0f, 1.425f, 0f);
        dropping.Setup(Args(scalingDuration: scalingDuration, scaling: scaling, maxScale: new Vector3(1.5f)));
        dropping.Start(Vector3.Zero, results.Add);
        if (!scaling)
        {
            Assert.Equal(Vector3.One, gem.Transform.LocalScale);
        }

        float landedAt = -1f;
        float completedAt = -1f;
        for (int frame = 0; frame < 200 && results.Count == 0; frame++)
        {
            host.Step();
            dropping.Update(Time.DeltaTime);
            // Catches the first frame outside Flying. A drop that lands and completes in the same
            // Update has already returned to Setuped, so both times are equal and the gap is 0.
            if (landedAt < 0f && dropping.CurState != Dropping.State.Flying)
            {
                landedAt = (float)Time.GameTime;
            }

            if (results.Count > 0)
            {
                completedAt = (float)Time.GameTime;
            }
        }

        Assert.Equal(new[] { true }, results);
        Assert.InRange(landedAt, 0.4f, 0.65f);
        // The tolerance equals three steps of 0.02 seconds.
        Assert.Equal(expectedGap, completedAt - landedAt, 0.06f);
        // Without scaling the gem keeps its scale of 1, although a maximum of 1.5 was passed in.
        float expectedScale = scaling ? 1.5f : 1f;
        Assert.True(Vector3.DistanceSquared(new Vector3(expectedScale), gem.Transform.LocalScale) < 1e-10f, $"scale {gem.Transform.LocalScale}");
        // Completion returns to the ready state, from which Start may be called again without
        // another Setup.
        Assert.Equal(Dropping.State.Setuped, dropping.CurState);
        Assert.False(collider.Enabled);
        Assert.True(gem.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void WhileScalingTheObjectGrowsWithTheDropTime()
    {
        // High enough that the gem meets nothing during the 25 frames.
        gem.Transform.Position = new Vector3(0f, 50f, 0f);
        dropping.Setup(Args(scalingDuration: 2f, maxScale: new Vector3(2f)));
        // Set to full size after Setup, so the zero scale below can only come from Start.
        gem.Transform.LocalScale = new Vector3(2f);

        dropping.Start(new Vector3(0f, 1f, 0f), results.Add);
        Assert.Equal(Vector3.Zero, gem.Transform.LocalScale);
        Step(25);

        // 25 frames of 0.02 seconds are 0.5 of the 2 seconds, a quarter of the way to a scale of
        // 2, which gives 0.5.
        Assert.Equal(0.5f, gem.Transform.LocalScale.X, 0.001f);
        Assert.True(dropping.IsStarted);
    }

    [Fact]
    public void TouchingAWallFastKeepsFlyingAndStopsOnceSlowerThanOneMetrePerSecond()
    {
        Ground();
        Wall();
        // The gem's surface is 0.3 from the wall, so at 3 units per second it touches after about
        // 0.1 seconds while still rising fast. Gravity brings it below 1 unit per second near the
        // top of its arc, at roughly y = 2.3.
        gem.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        dropping.Setup(Args(scaling: false));
        dropping.Start(new Vector3(-3f, 6f, 0f), results.Add);

        bool wasTouchingFast = false;
        float speedAtLanding = -1f;
        for (int frame = 0; frame < 100 && dropping.CurState == Dropping.State.Flying; frame++)
        {
            host.Step();
            // Speed and contact are read between the step and Update, because landing resets both,
            // as the last two assertions show.
            float speed = dropping.Velocity.Length();
            bool isTouching = dropping.HasCollisions;
            dropping.Update(Time.DeltaTime);
            if (dropping.CurState == Dropping.State.Flying)
            {
                wasTouchingFast |= isTouching && speed >= 1f;
                // Update must not leave a touching gem in flight below 1 unit per second; the two
                // conditions together are what ends the flight.
                Assert.False(isTouching && speed < 1f, "a slow drop against the wall should have stopped");
            }
            else
            {
                speedAtLanding = speed;
            }
        }

        Assert.True(wasTouchingFast);
        Assert.InRange(speedAtLanding, 0f, 1f);
        Assert.True(gem.Transform.Position.Y > 1f, "it stops against the wall, high above the ground");
        Assert.Equal(Vector3.Zero, dropping.Velocity);
        Assert.False(dropping.HasCollisions);
    }

    /// <summary>
    /// The gem starts exactly on the ground, touching and slow, so only the rule about having moved
    /// keeps it in flight. A downward throw cannot move it either; a sideways 0.5 slides it and
    /// lets it land.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, -3f, false)]
    [InlineData(0.5f, 0f, true)]
    public void ADropTouchingTheGroundStopsOnlyOnceItHasMoved(float forceX, float forceY, bool expectedLanded)
    {
        Ground();
        Vector3 start = new(0f, Radius, 0f);
        gem.Transform.Position = start;
        dropping.Setup(Args(scaling: false));
        dropping.Start(new Vector3(forceX, forceY, 0f), results.Add);

        Step(20);

        if (!expectedLanded)
        {
            Assert.Equal(Dropping.State.Flying, dropping.CurState);
            Assert.True(dropping.HasCollisions);
            // Compared exactly, since even a tiny shift would count as having moved.
            Assert.Equal(start, gem.Transform.Position);
            Assert.Empty(results);
        }
        else
        {
            Assert.Equal(new[] { true }, results);
        }
    }

    [Fact]
    public void ADropStillInTheAirAfterFiveSecondsFails()
    {
        // There is no ground in this scene, so nothing but the time limit can end the drop.
        gem.Transform.Position = new Vector3(0f, 10f, 0f);
        dropping.Setup(Args());
        dropping.Start(new Vector3(1f, 2f, 0f), results.Add);

        float failedAt = -1f;
        // 300 frames are 6 seconds, enough to pass the limit; the loop ends at the first result,
        // so failedAt keeps the time of the frame that reported it.
        for (int frame = 0; frame < 300 && results.Count == 0; frame++)
        {
            host.Step();
            dropping.Update(Time.DeltaTime);
            failedAt = (float)Time.GameTime;
        }

        Assert.Equal(new[] { false }, results);
        Assert.InRange(failedAt, 5f, 5.05f);
        Assert.Equal(Dropping.State.Setuped, dropping.CurState);
        Assert.False(collider.Enabled);
        Assert.True(gem.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void APausedGameChangesNothingNotEvenTheFiveSecondCount()
    {
        gem.Transform.Position = new Vector3(0f, 10f, 0f);
        dropping.Setup(Args());
        dropping.Start(new Vector3(0f, 2f, 0f), results.Add);
        Step(10);
        Vector3 position = gem.Transform.Position;
        Vector3 scale = gem.Transform.LocalScale;
        Vector3 velocity = dropping.Velocity;

        Time.TimeScale = 0f;
        // 400 frames would be 8 seconds if they counted, well past the limit of 5.
        Step(400);
        Assert.Equal(Dropping.State.Flying, dropping.CurState);
        Assert.Equal(position, gem.Transform.Position);
        Assert.Equal(scale, gem.Transform.LocalScale);
        Assert.Equal(velocity, dropping.Velocity);

        Time.TimeScale = 1f;
        // With the 10 frames before the pause this makes 240, or 4.8 seconds of flight, just short
        // of the limit. The next 30 bring it to 5.4 seconds and the failure.
        Step(230);
        Assert.Empty(results);
        Step(30);
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// Covers the two states that refuse a start: None, before any Setup, and Flying. The refused
    /// call reports false to its own callback at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartingOutsideTheReadyStateFailsAtOnceAndChangesNothing(bool isAlreadyFlying)
    {
        // Kept apart from results, so the test can tell that the drop in flight was not reported
        // when the second start was refused.
        var firstResults = new List<bool>();
        if (isAlreadyFlying)
        {
            gem.Transform.Position = new Vector3(0f, 10f, 0f);
            dropping.Setup(Args());
            dropping.Start(new Vector3(0f, 1f, 0f), firstResults.Add);
            Step(5);
        }

        Dropping.State state = dropping.CurState;
        dropping.Start(new Vector3(0f, 5f, 0f), results.Add);

        Assert.Equal(new[] { false }, results);
        Assert.Equal(state, dropping.CurState);
        Assert.Empty(firstResults);
        Assert.Equal(isAlreadyFlying, collider.Enabled);
    }

    [Fact]
    public void AnAbortedDropReportsFailureOnceAndTheNextDropStartsWithoutItsContacts()
    {
        Ground();
        Wall();
        gem.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        dropping.Setup(Args(scaling: false));
        dropping.Start(new Vector3(-3f, 6f, 0f), results.Add);
        // Eight frames are 0.16 seconds, past the 0.1 seconds the gem needs to reach the wall, so
        // it has a contact when aborted.
        Step(8);
        Assert.True(dropping.HasCollisions);

        dropping.Complete(false);
        // The repeated call must do nothing, because the drop is already over and its callback has
        // been used.
        dropping.Complete(false);
        Assert.Equal(new[] { false }, results);
        Assert.False(collider.Enabled);

        // Thrown straight up in open air: slow at the top, but touching nothing there.
        gem.Transform.Position = new Vector3(5f, 0.5f, 0f);
        // A contact left over from the wall would end this drop at its peak, where it is slower
        // than 1 unit per second. The final height check proves that it came down to the ground.
        dropping.Start(new Vector3(0f, 3f, 0f), results.Add);
        Step(150);

        Assert.Equal(new[] { false, true }, results);
        Assert.Equal(Radius, gem.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// Builds arguments around the shared gem, so a test names only what it varies. maxScale is
    /// nullable because a Vector3 value cannot be a default parameter. In the initializer the left
    /// side names a member of SetupArgs and the right side the parameter.
    /// </summary>
    private Dropping.SetupArgs Args(
        float scalingDuration = 1f,
        bool scaling = true,
        float gravity = -9.8f,
        int excludeLayers = 0,
        Vector3? maxScale = null)
        => new(relay, collider, gem, maxScale ?? Vector3.One)
        {
            scalingDuration = scalingDuration,
            scaling = scaling,
            gravity = gravity,
            excludeLayers = excludeLayers,
        };

    /// <summary>
    /// Physics goes first so that Update sees the contacts and velocity of the same frame.
    /// DeltaTime is read after the step, which lets a time scale of 0 reach the drop.
    /// </summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            dropping.Update(Time.DeltaTime);
        }
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top is the plane y = 0.
    /// </summary>
    private static void Ground()
    {
        BoxCollider ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(50f, 1f, 50f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
    }

    // Its face is the plane x = 0.
    private static void Wall()
    {
        BoxCollider wall = new GameObject("wall").AddComponent<BoxCollider>();
        wall.Size = new Vector3(1f, 20f, 4f);
        wall.Transform.Position = new Vector3(-0.5f, 10f, 0f);
    }
}
