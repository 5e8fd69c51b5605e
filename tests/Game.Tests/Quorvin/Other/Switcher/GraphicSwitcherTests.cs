/*
 * Checks switchers that show or hide graphics by the viewer's distance through a timed transition,
 * and a component that destroys its own object when the scene starts. The switched item sits at
 * the origin and ViewerAt moves the main camera along Z, so that coordinate is the distance. An
 * Update may measure the distance and choose a target state, then advances NormalizedTime towards
 * 1, where an event is raised. RecordingSwitcher logs the overridden hooks so that tests can
 * compare their order, and ScaleSwitcher applies the transition to an object's size.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class GraphicSwitcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Camera camera;

    public GraphicSwitcherTests()
    {
        // The camera exists before a test builds its switcher, since the main camera is the viewer
        // whenever there is no player.
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera = cameraObject.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A hidden target appears only below 20, and a visible one hides only from 20 + 3 = 23 on. In
    /// between, the state depends on the past: 22.99 stays visible, while 20.01 stays hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, false)]
    [InlineData(false, 20.01f, false)]
    [InlineData(false, 20f, false)]
    [InlineData(false, 19.99f, true)]
    [InlineData(true, 19.99f, true)]
    [InlineData(true, 22.99f, true)]
    [InlineData(true, 23f, false)]
    [InlineData(true, 30f, false)]
    public void TheTargetTurnsVisibleWithinTheRangeAndHiddenOnlyBeyondThreeMore(bool wasVisible, float distance, bool expectedTarget)
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0.5f));
        switcher.SetStateInstantly(wasVisible);
        ViewerAt(distance);

        switcher.Update(0.02f);

        Assert.Equal(expectedTarget, switcher.TargetIsVisible);
        Assert.Equal(distance * distance, switcher.SqrDistanceToCamera, 0.01f);
        // The target hook is expected only on a change; when the state stays the same, no call may
        // be logged.
        Assert.Equal(wasVisible != expectedTarget ? new[] { "target:" + expectedTarget } : Array.Empty<string>(), switcher.Calls.Where(c => c.StartsWith("target")));
    }

    [Fact]
    public void ATransitionStepsByFrameTimeOverSwitchTimeAndRaisesTheEventAfterTheLastStep()
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0.5f));
        switcher.SetStateInstantly(false);
        switcher.visibilitySwitchedEvent += (sender, _) => ((RecordingSwitcher)sender!).Calls.Add("switched");
        ViewerAt(10f);

        var visibleAfterEach = new List<bool>();
        // Each update adds 0.1 / 0.5 = 0.2, so five finish the transition. The sixth must add
        // neither a step nor a second event.
        for (int i = 0; i < 6; i++)
        {
            switcher.Update(0.1f);
            visibleAfterEach.Add(switcher.CurIsVisible);
        }

        Assert.Equal(new[] { "instant:False", "target:True", "update:0.2", "update:0.4", "update:0.6", "update:0.8", "update:1", "switched" }, switcher.Calls);
        Assert.All(visibleAfterEach, Assert.True);
        Assert.Equal(1f, switcher.NormalizedTime);
    }

    /// <summary>
    /// The visible state is asymmetric: showing sets it at the first step, but hiding clears it
    /// only at the fifth, when 5 × 0.2 reaches 1. Otherwise the hiding transition would run unseen.
    /// </summary>
    [Fact]
    public void HidingKeepsTheGraphicsShownUntilTheLastStepOfTheTransition()
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0.5f));
        switcher.SetStateInstantly(true);
        ViewerAt(25f);

        var visibleAfterEach = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            switcher.Update(0.1f);
            visibleAfterEach.Add(switcher.CurIsVisible);
        }

        Assert.Equal(new[] { true, true, true, true, false }, visibleAfterEach);
    }

    [Fact]
    public void ANewSwitcherNearTheViewerCompletesATransitionToVisible()
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0.5f));
        int switches = 0;
        switcher.visibilitySwitchedEvent += (_, _) => switches++;
        // A new switcher starts with a visible target and a transition at 0. The viewer at 5
        // confirms that target, so no target call is logged, yet the transition still runs to 1
        // and raises its event once.
        ViewerAt(5f);
        Assert.True(switcher.TargetIsVisible);
        Assert.True(switcher.CurIsVisible);
        Assert.Equal(0f, switcher.NormalizedTime);

        for (int i = 0; i < 5; i++)
        {
            switcher.Update(0.1f);
        }

        Assert.Equal(1, switches);
        Assert.DoesNotContain(switcher.Calls, c => c.StartsWith("target"));
        Assert.Equal("update:1", switcher.Calls[^1]);
    }

    /// <summary>
    /// The frequency is really an interval: over ten updates of 0.125, a value of 0.25 checks on
    /// updates 1, 3, 5, 7 and 9, and 0.5 on 1, 5 and 9, while 0 checks on each update. 0.125 has an
    /// exact binary form, so the sums meet the interval without rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.25f, 5)]
    [InlineData(0.5f, 3)]
    public void TheDistanceIsCheckedAtTheStartThenOncePerFrequency(float frequency, int expectedChecks)
    {
        int checks = 0;
        // The position callback runs once per distance check, so counting its calls counts the
        // checks.
        var switcher = new RecordingSwitcher(new GraphicSwitcher.InitializeArgs(() => 20f, 0.5f, frequency, () =>
        {
            checks++;
            return Vector3.Zero;
        }));

        for (int i = 0; i < 10; i++)
        {
            switcher.Update(0.125f);
        }

        Assert.Equal(expectedChecks, checks);
    }

    [Fact]
    public void SettingTheTargetInstantlyChecksAtOnceAndSettingTheCurrentStateFinishesTheTransition()
    {
        // A frequency of 100 keeps a second check from falling due within the test, so only the
        // flag can bring one about.
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 10f, frequency: 100f));
        int switches = 0;
        switcher.visibilitySwitchedEvent += (_, _) => switches++;
        switcher.SetStateInstantly(false);
        ViewerAt(100f);
        switcher.Update(0.02f);
        ViewerAt(1f);

        switcher.Update(0.02f);
        Assert.False(switcher.TargetIsVisible);

        // This flag forces the distance check but not the transition, which moves on by just 0.02
        // / 10 = 0.002 per update.
        switcher.Update(0.02f, setTargetStateInstantly: true);
        Assert.True(switcher.TargetIsVisible);
        Assert.True(switcher.NormalizedTime < 1f);

        // This flag takes the transition straight to 1, and the event is raised as after an
        // ordinary last step.
        switcher.Update(0.02f, setCurrentStateInstantly: true);
        Assert.Equal(1f, switcher.NormalizedTime);
        Assert.Equal(1, switches);
    }

    [Fact]
    public void TheViewerIsThePlayersCameraWhileThePlayerExistsElseTheMainCamera()
    {
        var wolf = new GameObject("wolf");
        var personCamera = new GameObject("person camera", wolf.Transform);
        PlayerCamera camera = personCamera.AddComponent<PlayerCamera>();
        personCamera.Transform.Position = new Vector3(0f, 0f, 5f);
        Player player = wolf.AddComponent<Player>();
        player.ConnectCamera(camera);
        PlayerSpawner.SetSpawned(player);
        // The main camera stands at 100 and the player's camera at 5, so a squared distance of
        // 10000 or 25 tells which one was used.
        ViewerAt(100f);
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0f));
        switcher.SetStateInstantly(false);

        switcher.Update(0.02f);
        Assert.True(switcher.TargetIsVisible);
        Assert.Equal(25f, switcher.SqrDistanceToCamera, 0.001f);

        EngineObject.Destroy(wolf);
        // Steps a frame so that the destruction has taken effect before the switcher looks for the
        // player again.
        host.Step();
        switcher.Update(0.02f);
        Assert.False(switcher.TargetIsVisible);
        Assert.Equal(10000f, switcher.SqrDistanceToCamera, 0.1f);
    }

    [Fact]
    public void ANewTargetDuringATransitionRestartsItFromZero()
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 1f));
        switcher.SetStateInstantly(false);
        ViewerAt(10f);
        switcher.Update(0.25f);
        switcher.Update(0.25f);
        ViewerAt(30f);

        // Progress had reached 0.5. The new target resets it to 0 before this step adds 0.25, so
        // the result is 0.25 and not 0.75. The graphics stay visible because hiding has only
        // begun.
        switcher.Update(0.25f);

        Assert.Equal(0.25f, switcher.NormalizedTime, 0.0001f);
        Assert.False(switcher.TargetIsVisible);
        Assert.True(switcher.CurIsVisible);
    }

    [Fact]
    public void AZeroSwitchTimeSwitchesInOneUpdate()
    {
        var switcher = new RecordingSwitcher(Args(range: 20f, switchTime: 0f));
        switcher.SetStateInstantly(true);
        ViewerAt(50f);

        // With no time to spread the change over, the target change and the full step both happen
        // in this one call.
        switcher.Update(0.02f);

        Assert.False(switcher.CurIsVisible);
        Assert.Equal(new[] { "instant:True", "target:False", "update:1" }, switcher.Calls);
    }

    /// <summary>
    /// Each update covers 0.125 / 0.5 = 0.25 of the way from 2 to 0.01, a loss of 0.4975: 1.5025,
    /// 1.005, 0.5075, 0.01. The object must stay active until the last step, or the shrinking
    /// couldn't be seen.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5025f, true)]
    [InlineData(2, 1.005f, true)]
    [InlineData(3, 0.5075f, true)]
    [InlineData(4, 0.01f, false)]
    public void AScaleSwitcherShrinksToATinySizeAndDeactivatesAtTheEnd(int updates, float expectedScale, bool expectedActive)
    {
        var item = new GameObject("item");
        var switcher = new ScaleSwitcher(ScaleArgs(item, maximum: 2f));
        switcher.SetStateInstantly(true);
        Assert.Equal(new Vector3(2f), item.Transform.LocalScale);
        ViewerAt(30f);

        for (int i = 0; i < updates; i++)
        {
            switcher.Update(0.125f);
        }

        Assert.Equal(expectedScale, item.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(expectedScale, item.Transform.LocalScale.Z, 0.0001f);
        Assert.Equal(expectedActive, item.ActiveSelf);
    }

    [Fact]
    public void AScaleSwitcherGrowsFromATinySizeAndIsActiveFromTheFirstStep()
    {
        var item = new GameObject("item");
        var switcher = new ScaleSwitcher(ScaleArgs(item, maximum: 2f));
        switcher.SetStateInstantly(false);
        // Setting the state instantly gives a scale of exactly zero, whereas the transition starts
        // from 0.01, so the first step below reaches 0.01 + 0.4975 = 0.5075.
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        Assert.False(item.ActiveSelf);
        ViewerAt(5f);

        switcher.Update(0.125f);
        Assert.True(item.ActiveSelf);
        Assert.Equal(0.01f + (0.25f * 1.99f), item.Transform.LocalScale.Y, 0.0001f);

        for (int i = 0; i < 3; i++)
        {
            switcher.Update(0.125f);
        }

        Assert.Equal(new Vector3(2f), item.Transform.LocalScale);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void AScaleSwitcherGivenPlainArgumentsLogsTheError()
    {
        var errors = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        }

        // Subscribed before construction so that an error logged there counts too, and removed
        // afterwards so that the static event doesn't hold on to the listener.
        Log.MessageReceived += Listen;
        var switcher = new ScaleSwitcher(Args(range: 20f, switchTime: 0.5f));
        switcher.SetStateInstantly(true);
        switcher.Update(0.1f);
        Log.MessageReceived -= Listen;

        // The message, Russian for "Wrong switcher arguments", must come just once from the
        // constructor and the two calls together, and none of them may throw.
        Assert.Equal(new[] { "Неправильные аргументы свитчера" }, errors);
        Assert.Null(switcher.SwitchableGO);
    }

    [Theory]
    [InlineData(SelfDestroy.DestroyTime.OnEditorPlay, false)]
    [InlineData(SelfDestroy.DestroyTime.OnBuildPlay, true)]
    [InlineData(SelfDestroy.DestroyTime.Everyting, true)]
    public void SelfDestroyRemovesItsObjectWhenTheSceneStartsExceptEditorOnlyOnes(SelfDestroy.DestroyTime destroyTime, bool expectedDestroyed)
    {
        var marker = new GameObject("marker");
        // Set between AddComponent and the first step, so the choice has to be read when the scene
        // starts, not while the component is being added.
        marker.AddComponent<SelfDestroy>().destroyTime = destroyTime;

        host.Step();

        Assert.Equal(expectedDestroyed, marker.IsDestroyed);
    }

    [Fact]
    public void SelfDestroyDefaultsToEverything()
    {
        var marker = new GameObject("marker");
        // Read without stepping a frame, since with this value the object would be destroyed.
        Assert.Equal(SelfDestroy.DestroyTime.Everyting, marker.AddComponent<SelfDestroy>().destroyTime);
    }

    /// <summary>
    /// Range and position are delegates, so the switcher can ask for current values. The default
    /// frequency of 0 checks the distance on each update, which lets a test move the viewer and see
    /// the result at once.
    /// </summary>
    private static GraphicSwitcher.InitializeArgs Args(float range, float switchTime, float frequency = 0f)
        => new(() => range, switchTime, frequency, () => Vector3.Zero);

    /// <summary>
    /// Same range, switch time and frequency for each scale test; the full size is a delegate too,
    /// and the item is the object to be scaled.
    /// </summary>
    private static ScaleSwitcher.InitializeArgs ScaleArgs(GameObject item, float maximum)
        => new(() => 20f, 0.5f, 0f, () => Vector3.Zero, () => maximum, item);

    private void ViewerAt(float distance) => camera.Transform.Position = new Vector3(0f, 0f, distance);

    private sealed class RecordingSwitcher : GraphicSwitcher
    {
        public RecordingSwitcher(InitializeArgs initializeArgs)
            : base(initializeArgs)
        {
        }

        /// <summary>
        /// The hooks share this list, and one test's event handler writes to it as well, so it
        /// shows their relative order.
        /// </summary>
        public List<string> Calls { get; } = new();

        protected override void OnSetStateInstantly(bool startState) => Calls.Add("instant:" + startState);

        protected override void OnTargetStateChanged(bool targetIsVisible) => Calls.Add("target:" + targetIsVisible);

        /// <summary>
        /// Rounding to four places hides float error in the summed steps, and the invariant culture
        /// keeps the decimal point, so "update:0.2" matches under any locale.
        /// </summary>
        protected override void OnUpdate(float normalizedTime) => Calls.Add("update:" + MathF.Round(normalizedTime, 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
