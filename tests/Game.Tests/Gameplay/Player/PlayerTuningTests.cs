/*
 * Checks the tuning values given to the player's managers and the validation that puts defaults in
 * place of unusable ones. Tests either build a manager through PlayerTuning and read the result,
 * or make a bare component, spoil one value and call Validate. OnLog collects warnings from the
 * shared log event, so a test can tell a refused value from an accepted one by their number.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerTuningTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> warnings = new();

    public PlayerTuningTests()
    {
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The log event is static and outlives this object, so without this line later tests would
        // still write into this list.
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    [Fact]
    public void TheBuiltManagersPlayFromLevelOneToFortyWithAMovablePitchAndBothBuffs()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager manager = PlayerTuning.AddPlayerManager(root);
        DualStickControlManager controls = new GameObject("Controls", root.Transform).AddComponent<DualStickControlManager>();
        PlayerTuning.Apply(controls);

        Assert.Equal((1, 40), (manager.level, manager.endLevel));
        Assert.Equal(new Vector2(0f, 45f), controls.CameraXAngleRange);
        Assert.Equal(new[] { PlayerTuning.CheerfulBuffName, PlayerTuning.SaturationBuffName }, manager.Buffs.Select(b => b.Name));
        Assert.NotEqual(0, manager.ColliderLayerMask);
        // A turn of 3 falls in the curve's dead zone and gives nothing, while 90 gives the full
        // value.
        Assert.Equal(0f, controls.JoystickTurnCurve.Evaluate(3f));
        Assert.Equal(1f, controls.JoystickTurnCurve.Evaluate(90f), 3);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Covers a range upside down, one reaching too high, and NaN, for which every ordered
    /// comparison is false. The whole range is replaced, even when only one end is bad.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(0f, 120f)]
    [InlineData(float.NaN, 45f)]
    public void APitchRangeThatCannotWorkIsRefusedWithALogLine(float lowest, float highest)
    {
        DualStickControlManager controls = new GameObject("Controls").AddComponent<DualStickControlManager>();
        controls.cameraXAngleRange = new Vector2(lowest, highest);

        PlayerTuning.Validate(controls);

        Assert.Equal(PlayerTuning.CameraPitchRange, controls.cameraXAngleRange);
        Assert.Single(warnings);
    }

    /// <summary>
    /// Zero and infinity give way to the default, while -250 stays, because a negative sign is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("gravity", 0f, 130f)]
    [InlineData("waterDrag", 0f, 300f)]
    [InlineData("gravity", float.PositiveInfinity, 130f)]
    [InlineData("waterDrag", -250f, -250f)]
    public void AGravityOrWaterDragOfZeroIsRefusedAndASignedOneKept(string member, float value, float kept)
    {
        PlayerManager manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // Attribute arguments must be constants, so the field is chosen by its name.
        if (member == "gravity")
        {
            manager.gravity = value;
        }
        else
        {
            manager.waterDrag = value;
        }

        PlayerTuning.Validate(manager);

        Assert.Equal(kept, member == "gravity" ? manager.gravity : manager.waterDrag);
        // A value that is kept must cause no warning and a replaced one exactly one.
        Assert.Equal(kept == value ? 0 : 1, warnings.Count);
    }

    [Fact]
    public void TheWorldsSurfaceTagsHaveRecordsAndRockSlidesBelowTheControllersSlopeLimit()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager manager = PlayerTuning.AddPlayerManager(root);

        SurfaceTag rock = manager.SurfaceTags.Single(t => t.Tag == Howlwood.Game.Content.WorldTags.Rock);
        // Sliding has to begin below 45 degrees, the slope limit meant in the test's name.
        Assert.True(rock.Slide && rock.SlideAngleMinimum < 45f && rock.Align);
        Assert.True(manager.SurfaceTags.Single(t => t.Tag == Howlwood.Game.Content.WorldTags.Sand).Slowing);
        Assert.True(manager.SurfaceTags.Single(t => t.Tag == Howlwood.Game.Content.WorldTags.Swamp).MovementSlowingPercent > 0f);
        Assert.True(PlayerTuning.StepsSoundSpeedThreshold < 3f, "a walk is heard");
    }

    [Fact]
    public void AnEndLevelBelowOneIsRefused()
    {
        PlayerManager manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // Zero is the highest whole number that must be refused.
        manager.endLevel = 0;

        PlayerTuning.Validate(manager);

        Assert.Equal(PlayerTuning.EndLevel, manager.endLevel);
        Assert.Single(warnings);
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        // Other log types are ignored, so ordinary messages cannot upset the counts.
        if (type == LogType.Warning)
        {
            warnings.Add(message);
        }
    }
}
