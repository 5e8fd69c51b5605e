/*
 * Covers the life of an effect from Play through its start delay, running time and stopping state
 * to the end callback. Tests build small trees with EffectKit, start them and advance time through
 * the headless host, then compare the effect's state with the counters of a ProbeAction or with
 * particle counts. Values are often copied into locals between steps, because the effect's
 * properties show just the present moment. Some tests also read the host's error list, where setup
 * mistakes and the stop timeout are reported.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class VFXEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The second Play ends the first one, firing its callback and Stopped once, and then starts
    /// the action again. The second callback must stay silent because that play is still running.
    /// </summary>
    [Fact]
    public void PlayOnAPlayingRestartingEffectEndsThePreviousPlayOnceAndStartsANewOne()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction();
        var ended = new List<string>();
        int stopped = 0;
        effect.Stopped += (_, _) => stopped++;

        effect.Play(null, null, _ => ended.Add("first"));
        host.Step();
        effect.Play(null, null, _ => ended.Add("second"));
        host.Step();

        Assert.Equal(new[] { "first" }, ended);
        Assert.Equal(1, stopped);
        Assert.Equal(2, action.Plays);
        Assert.True(effect.IsPlaying);
    }

    /// <summary>
    /// The ignored call must neither end the running play nor start the action again, so no
    /// callback fires and the count stays at 1.
    /// </summary>
    [Fact]
    public void PlayOnAPlayingEffectWithoutRestartIsIgnored()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction();
        effect.restartOnPlay = false;
        var ended = new List<string>();

        effect.Play(null, null, _ => ended.Add("first"));
        effect.Play(null, null, _ => ended.Add("second"));

        Assert.Empty(ended);
        Assert.Equal(1, action.Plays);
    }

    [Fact]
    public void AStopDuringTheStartDelayEndsThePlayWithNoPartEverStarted()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction();
        // A particle system beside the action shows that the delay holds back both kinds of part.
        ParticleSystem sparks = new GameObject("Sparks", effect.Transform).AddComponent<ParticleSystem>();
        sparks.BurstCount = 5;
        effect.delay = 0.5f;
        bool ended = false;

        effect.Play(null, null, _ => ended = true);
        host.StepSeconds(0.3f);
        Assert.Equal(0, action.Plays);
        effect.Stop();
        // Runs well past the moment, 0.5 seconds after Play, when the parts would have started, to
        // show that the stop cancelled the start.
        host.StepSeconds(1f);

        Assert.True(ended);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, action.Plays);
        Assert.Equal(0, sparks.ParticleCount);
    }

    [Fact]
    public void ADelayedEffectStartsItsPartsOnlyAfterTheDelay()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction();
        effect.delay = 0.5f;

        effect.Play(null, null, null);
        // The two checks fall at 0.48 and 0.54 seconds, just either side of the 0.5 second delay.
        host.StepSeconds(0.48f);
        int beforeDelay = action.Plays;
        host.StepSeconds(0.06f);

        Assert.Equal(0, beforeDelay);
        Assert.Equal(1, action.Plays);
    }

    /// <summary>
    /// Parts start at 0.4, so the stop is due at 1.4 and the checks at 1.3 and 1.5 straddle it.
    /// Counted from Play, the stop would come at 1.0 and the effect would be over by the first
    /// check. The 0.1 second particle lifetime keeps the tail after the stop short enough for the
    /// second.
    /// </summary>
    [Fact]
    public void ALoopWithADurationStopsDurationSecondsAfterItsPartsStartedNotAfterPlay()
    {
        VFXEffect effect = EffectKit.WithBurst(lifetime: 0.1f);
        effect.loop = true;
        effect.hasDuration = true;
        effect.duration = 1f;
        effect.delay = 0.4f;

        effect.Play(null, null, null);
        host.StepSeconds(1.3f);
        bool playingAfterPlayPlusDuration = effect.IsPlaying;
        host.StepSeconds(0.2f);

        Assert.True(playingAfterPlayPlusDuration);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void ALoopWithoutADurationNeverStopsByItself()
    {
        VFXEffect effect = EffectKit.WithBurst(lifetime: 0.1f);
        effect.loop = true;

        effect.Play(null, null, null);
        // Emission of 0.1 seconds plus a 0.1 second lifetime would be over long before 3 seconds
        // if the loop did not keep it going.
        host.StepSeconds(3f);

        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void AnEffectOfRenderersAlonePlaysUntilStopped()
    {
        VFXEffect effect = EffectKit.WithRenderer();

        effect.Play(null, null, null);
        host.StepSeconds(2f);
        bool playing = effect.IsPlaying;
        // No frame is stepped afterwards: renderers have nothing to finish, so the effect ends
        // within Stop itself.
        effect.Stop();

        Assert.True(playing);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void AnEffectWithNothingThatPlaysEndsAtOnce()
    {
        var effect = new GameObject("Empty").AddComponent<VFXEffect>();
        bool ended = false;

        // The callback runs inside Play, before any frame, so a caller must be ready for its end
        // handler to fire before Play returns.
        effect.Play(null, null, _ => ended = true);

        Assert.True(ended);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// With a stop duration of 0.5 the effect is still stopping at 0.3 seconds and finished by 0.7.
    /// </summary>
    [Fact]
    public void AnActionsStopDurationHoldsTheEffectInItsStoppingState()
    {
        (VFXEffect effect, _) = EffectKit.WithAction(stopDuration: 0.5f);
        effect.Play(null, null, null);
        host.Step();

        effect.Stop();
        host.StepSeconds(0.3f);
        bool stoppingMidway = effect.IsStopping;
        host.StepSeconds(0.4f);

        Assert.True(stoppingMidway);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// The checks at 9.9 and 10.1 seconds bracket a ten second timeout. The forced stop then clears
    /// the probe's neverStops flag, which lets the effect finish.
    /// </summary>
    [Fact]
    public void AnActionThatNeverStopsIsLoggedAtTheStopTimeoutAndForcedToStop()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction("Stubborn");
        action.neverStops = true;
        effect.Play(null, null, null);
        host.Step();

        effect.Stop();
        host.StepSeconds(9.9f);
        bool waitingBeforeTimeout = effect.IsStopping;
        Assert.DoesNotContain(host.Errors, e => e.Contains("Таймаут остановки", StringComparison.Ordinal));
        host.StepSeconds(0.2f);

        Assert.True(waitingBeforeTimeout);
        // The message is matched word for word, including the action's type name and the effect's
        // path, so changing the log text breaks this test.
        Assert.Contains(host.Errors, e => e.Contains("Таймаут остановки IVFXAction (ProbeAction. Полный путь до эффекта Stubborn)", StringComparison.Ordinal));
        Assert.Equal(1, action.ForcedStops);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void APlayingEffectDeactivatedWhileTimeIsStoppedIsForceStoppedOnTheNextFrame()
    {
        (VFXEffect effect, _) = EffectKit.WithAction();
        bool ended = false;
        effect.Play(null, null, _ => ended = true);
        host.Step();
        Time.TimeScale = 0f;

        effect.GameObject.SetActive(false);
        // Copied before the next step to show that deactivating does not end the play by itself;
        // the end comes with the following frame, even at time scale 0.
        bool endedAtOnce = ended;
        host.Step();

        Assert.False(endedAtOnce);
        Assert.True(ended);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void ATemplateParticleSystemThatPlaysByItselfIsLoggedWithItsPath()
    {
        var root = new GameObject("Puff");
        VFXEffect effect = root.AddComponent<VFXEffect>();
        new GameObject("Dust", root.Transform).AddComponent<ParticleSystem>().PlayOnAwake = true;

        effect.Initialize();

        // Paths in these messages join object names with a single backslash, written here as an
        // escaped pair.
        Assert.Contains("PlayOnAwake включен. Puff\\Dust", host.Errors);
    }

    /// <summary>
    /// The particle system on the action's own object belongs to the action and is left out of the
    /// effect's list, while one on a plain child is collected. Both are added before Initialize so
    /// that it can sort them.
    /// </summary>
    [Fact]
    public void AnActionOwningItsObjectKeepsTheEffectAwayFromThePartsThere()
    {
        (VFXEffect effect, ProbeAction action) = EffectKit.WithAction();
        ParticleSystem owned = action.GameObject.AddComponent<ParticleSystem>();
        ParticleSystem free = new GameObject("Free", effect.Transform).AddComponent<ParticleSystem>();

        effect.Initialize();

        Assert.DoesNotContain(owned, effect.ParticleSystems);
        Assert.Contains(free, effect.ParticleSystems);
    }

    [Fact]
    public void AChildEffectPlaysWithItsParentAndKeepsItStoppingUntilItEnds()
    {
        VFXEffect parent = EffectKit.WithRenderer("Parent");
        (VFXEffect child, _) = EffectKit.WithAction("Child", stopDuration: 0.3f, parent: parent.Transform);

        parent.Play(null, null, null);
        bool childPlays = child.IsPlaying;
        // The parent has just a renderer of its own and would end at once, so its stopping state
        // here comes from the child's 0.3 seconds.
        parent.Stop();
        bool parentWaits = parent.IsStopping;
        host.StepSeconds(0.4f);

        Assert.True(childPlays);
        Assert.True(parentWaits);
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void AnAutoPlayEffectPlaysOnEachEnabling()
    {
        VFXEffect effect = EffectKit.WithRenderer();
        effect.autoPlay = true;
        host.Step();
        bool first = effect.IsPlaying;
        // Stopping first matters: the final check then proves that enabling the object started a
        // new play, not that the old one survived.
        effect.ForceStop();
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
        host.Step();

        Assert.True(first);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void AnInterfaceParticleImageIsPlayedStoppedAndClearedAsAPartAndItsPlayModeIsLogged()
    {
        var root = new GameObject("Reward");
        VFXEffect effect = root.AddComponent<VFXEffect>();
        UIParticleImage image = new GameObject("Stars", root.Transform).AddComponent<UIParticleImage>();
        image.PlayMode = UIParticlePlayMode.OnEnable;
        image.System.BurstCount = 6;
        image.System.RateOverTime = 0f;
        image.System.Duration = 0.1f;

        effect.Play(null, null, null);
        // Counted straight after Play with no frame in between, and with the rate at 0, so the six
        // particles are the burst alone.
        int stars = image.System.ParticleCount;
        effect.ForceStop();

        Assert.Equal(6, stars);
        Assert.Equal(0, image.System.ParticleCount);
        Assert.Contains("OnEnable включен. Reward\\Stars", host.Errors);
    }
}
