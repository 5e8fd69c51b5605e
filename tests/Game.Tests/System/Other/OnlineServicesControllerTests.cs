/*
 * Checks how an OnlineServicesController ends its start-up attempt when the device is online,
 * offline, or the platform fails to initialise. Each test sets the probe's or platform's behaviour
 * first, because the component starts by itself once added, then steps frames until the attempt
 * ends and compares the controller's state. xUnit builds a new instance per test, so each one has
 * its own rig and disposes it.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class OnlineServicesControllerTests : IDisposable
{
    private readonly FrameRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void OnlineStartInitialisesThePlatformAtOnceInTheBuildsEnvironment()
    {
        OnlineServicesController controller = new GameObject("Services").AddComponent<OnlineServicesController>();

        Assert.True(rig.StepUntil(() => controller.IsInitializationAttemptEnded, 5f));

        Assert.Equal(ServicesInitializationState.Initialized, controller.State);
        Assert.Equal(Application.IsDevelopmentBuild ? "development" : null, OnlineServicesPlatform.Instance.EnvironmentName);
        Assert.Equal(2, rig.Probe.Requests.Count);
    }

    [Fact]
    public void OfflineStartEndsAfterTwoChecksAndIdlesUntilAskedAgain()
    {
        rig.Probe.DefaultOutcome = ProbeOutcome.Unreachable;
        OnlineServicesController controller = new GameObject("Services").AddComponent<OnlineServicesController>();

        Assert.True(rig.StepUntil(() => controller.IsInitializationAttemptEnded, 5f));
        rig.StepSeconds(5f);

        // Still two after five idle seconds, so an ended attempt does not retry by itself; the
        // Initialize call below starts the next one.
        Assert.Equal(2, rig.Probe.Requests.Count);
        Assert.Equal(ServicesInitializationState.Uninitialized, controller.State);

        rig.Probe.DefaultOutcome = ProbeOutcome.Answered;
        controller.Initialize();
        // Read before another frame is stepped: Initialize must raise the flag within the call.
        Assert.True(controller.IsInitializing);
        Assert.True(rig.StepUntil(() => controller.IsInitializationAttemptEnded, 5f));
        Assert.Equal(ServicesInitializationState.Initialized, controller.State);
    }

    [Fact]
    public void FailedInitialisationStillEndsTheAttempt()
    {
        OnlineServicesPlatform.Instance.IsInitializationFailing = true;
        OnlineServicesController controller = new GameObject("Services").AddComponent<OnlineServicesController>();

        Assert.True(rig.StepUntil(() => controller.IsInitializationAttemptEnded, 5f));

        Assert.Equal(ServicesInitializationState.Uninitialized, controller.State);
        Assert.Single(rig.Warnings);
    }
}
