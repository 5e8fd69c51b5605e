/*
 * Tests the debug panel through what it shows and writes, with a headless host advancing frames
 * instead of a running game. The constructor prepares managers and a bare canvas; a test then sets
 * its mode or resources, calls Build, and reads the panel's text and gem sum. Mode, gains and
 * saved window live in the managers, not the panel, so a second panel can pick up where a
 * destroyed one stopped. Raising Time.TimeScale lets minutes of game time pass in a few stepped
 * seconds.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Frame;

public sealed class DebugPanelTests : IDisposable
{
    /// <summary>
    /// Declared first because field initializers run in textual order, so the host exists before
    /// the managers below are created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly DebugManager debug = CombatRig.Manager<DebugManager>();
    private readonly ResourceManager resources = CombatRig.Manager<ResourceManager>();
    private readonly GameObject canvas;

    public DebugPanelTests()
    {
        CombatRig.Manager<PlayerManager>();
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(DebugManager.Mode.Development, 11)]
    [InlineData(DebugManager.Mode.PublicTest, 6)]
    [InlineData(DebugManager.Mode.Release, 0)]
    public void TheModeDecidesWhichReadoutsShow(DebugManager.Mode mode, int shown)
    {
        // Set before Build so the first count reflects the starting mode; the switch further down
        // then tests an already built panel.
        debug.debugState = mode;
        DebugPanel panel = Build();
        Assert.Equal(shown, Shown(panel));

        // A change of mode applies at once, the other way round too.
        debug.ChangeDebugState(mode == DebugManager.Mode.Development ? DebugManager.Mode.Release : DebugManager.Mode.Development);
        // Development switches to Release and expects 0; the other two rows switch to Development
        // and expect 11.
        Assert.Equal(mode == DebugManager.Mode.Development ? 0 : 11, Shown(panel));
    }

    [Fact]
    public void InReleaseOnlyTheGemWindowIsWrittenAndItStillCounts()
    {
        debug.debugState = DebugManager.Mode.Release;
        DebugPanel panel = Build();
        resources.AddResource(ResourceType.Gem, 4, ResourceOrigin.Other);
        host.Step(5);

        Assert.Equal(4, panel.CoinsByTimeSum);
        Assert.Equal("Coins: total 4. 10 mins: 4", panel.coinsCountText!.Content);
        // Empty strings show that these readouts were not written during the five frames, rather
        // than merely hidden.
        Assert.Equal(string.Empty, panel.playerMightText!.Content);
        Assert.Equal(string.Empty, panel.timeScaleText!.Content);
    }

    [Fact]
    public void AGainElevenMinutesAgoLeavesTheWindowAndANewGainCountsAtOnce()
    {
        DebugPanel panel = Build();
        resources.AddResource(ResourceType.Gem, 5, ResourceOrigin.Other);
        Assert.Equal(5, panel.CoinsByTimeSum);

        // At scale 100 the 6.6 stepped seconds make 660 game seconds, past the ten-minute window.
        // The total keeps the old 5, so the last line reads 8 in total but 3 in the window.
        Time.TimeScale = 100f;
        host.StepSeconds(11f * 60f / 100f);
        Assert.Equal(0, panel.CoinsByTimeSum);

        resources.AddResource(ResourceType.Gem, 3, ResourceOrigin.Other);
        Assert.Equal(3, panel.CoinsByTimeSum);
        Assert.Equal("Coins: total 8. 10 mins: 3", panel.coinsCountText!.Content);
    }

    [Fact]
    public void ASavedGemWindowComesBackWithTheSameAges()
    {
        SaveManager save = CombatRig.Manager<SaveManager>();
        DebugPanel panel = Build();
        resources.AddResource(ResourceType.Gem, 2, ResourceOrigin.Other);
        Time.TimeScale = 100f;
        // Ages in game time: the gain of 2 is 360 seconds old when saved, 460 when the new panel
        // loads and 700 at the end, so it drops out. The gain of 7 is then only 340 seconds old.
        // Had loading reset the ages, the final sum would still be 9.
        host.StepSeconds(6f * 60f / 100f);
        resources.AddResource(ResourceType.Gem, 7, ResourceOrigin.Other);
        save.SaveToLocal();
        save.FinishPendingWrites();
        Assert.Equal(2, debug.CoinsAcquiredByTime.Count);

        // A panel that loads the saved window later: the first gain leaves it when it would have.
        EngineObject.Destroy(panel.GameObject);
        host.StepSeconds(1f);
        DebugPanel loaded = Build();
        Assert.Equal(9, loaded.CoinsByTimeSum);
        host.StepSeconds(4f * 60f / 100f);
        Assert.Equal(7, loaded.CoinsByTimeSum);
    }

    /// <summary>
    /// 25 hours wraps to 01 because whole days are dropped; 3725 is 3600 + 120 + 5. NaN has to give
    /// zeros rather than throw.
    /// </summary>
    [Theory]
    [InlineData(25f * 3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void TimesReadHoursMinutesAndSecondsWithoutTheDays(float seconds, string expected)
        => Assert.Equal(expected, DebugPanel.FormatTime(seconds));

    private DebugPanel Build()
    {
        DebugPanel panel = DebugPanelBuilder.Build(canvas.Transform);
        panel.OnInitializeUI();
        host.Step();
        return panel;
    }

    private static int Shown(DebugPanel panel)
    {
        // Counts direct children by their own active flag, so a readout nested deeper or an
        // inactive parent does not change the number.
        int shown = 0;
        for (int i = 0; i < panel.Transform.ChildCount; i++)
        {
            shown += panel.Transform.GetChild(i).GameObject.ActiveSelf ? 1 : 0;
        }

        return shown;
    }
}
