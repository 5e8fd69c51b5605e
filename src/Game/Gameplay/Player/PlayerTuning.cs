using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's tuning where the code defaults leave it to the scene: the level range, the layers,
/// the stick curves, the camera pitch and the buffs. Applied once when the managers are built, and
/// checked there: a value that would break play is logged and replaced by its default.
/// </summary>
public static class PlayerTuning
{
    /// <summary>
    /// Fifteen bosses unlock from level 10 to the end level, one every two or so levels at 40;
    /// the level curve then asks about 170 thousand experience in all, a long but finite road.
    /// </summary>
    public const int EndLevel = 40;

    public const int StartLevel = 1;

    /// <summary>Camera pitch limits: from level with the wolf to looking down at 45 degrees.</summary>
    public static readonly Vector2 CameraPitchRange = new(0f, 45f);

    /// <summary>
    /// Least forward speed at which the wolf's steps are heard. The code's 9 is above every speed
    /// the wolf has (6 walking, 8 escaping), so it would never be heard; below 1 it only creeps.
    /// </summary>
    public const float StepsSoundSpeedThreshold = 1f;

    public const float DefaultGravity = 130f;
    public const float DefaultWaterDrag = 300f;

    public const string CheerfulBuffName = "CheerfulBuff";
    public const string SaturationBuffName = "SaturationBuff";

    /// <summary>Builds the player manager under <paramref name="managersRoot"/> with its buffs and tuning, then wakes it.</summary>
    public static PlayerManager AddPlayerManager(GameObject managersRoot)
    {
        Runtime.SuspendAwake();
        try
        {
            var holder = new GameObject(nameof(PlayerManager), managersRoot.Transform);
            PlayerManager manager = holder.AddComponent<PlayerManager>();
            Apply(manager);
            AddBuffs(holder);
            return manager;
        }
        finally
        {
            Runtime.ResumeAwake();
        }
    }

    public static void Apply(PlayerManager manager)
    {
        manager.endLevel = EndLevel;

        // The sleep cycle is part of the game: it is the save point in play.
        manager.isSleepEnabled = true;
        manager.level = StartLevel;
        manager._colliderLayerMask = WorldLayers.GroundMask;
        manager.waterLayerMask = WorldLayers.WaterMask;
        AddSurfaceTags(manager.surfaceTags);
        Validate(manager);
    }

    public static void Apply(DualStickControlManager controls)
    {
        controls.cameraXAngleRange = CameraPitchRange;

        // A stick held nearly straight reads as straight; beyond 15 degrees it is taken as it is.
        controls.joystickTurnCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(5f, 0f), new Keyframe(15f, 1f), new Keyframe(180f, 1f));
        controls.joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, 1f);

        // A speed cap by the stick's angle: none up to the sides, a trot when heading back toward the camera.
        controls.playerSpeedLimitCurve = new AnimationCurve(new Keyframe(0f, 50f), new Keyframe(120f, 50f), new Keyframe(180f, 4.5f));
        Validate(controls);
    }

    /// <summary>The two buffs under the manager's object: double experience while cheerful, faster healing while saturated.</summary>
    public static void AddBuffs(GameObject managerObject)
    {
        CheerfulBuff cheerful = new GameObject(CheerfulBuffName, managerObject.Transform).AddComponent<CheerfulBuff>();
        cheerful.modifiers.Add(new PlayerBuff.Modifier(nameof(PlayerManager.experienceBonusPerc), 100f, ModChar.ValueType.Unit));
        SaturationBuff saturation = new GameObject(SaturationBuffName, managerObject.Transform).AddComponent<SaturationBuff>();
        saturation.modifiers.Add(new PlayerBuff.Modifier(nameof(PlayerManager.healthRegen), 100f, ModChar.ValueType.PercFromSource));
        saturation.modifiers.Add(new PlayerBuff.Modifier(nameof(PlayerManager.speedMedium), 10f, ModChar.ValueType.PercFromSource));
    }

    /// <summary>
    /// What the world's tagged grounds do: rock lets the wolf lean with it and slides it down slopes
    /// steeper than 32 degrees (which it then cannot climb); sand and swamp slow it, the swamp most.
    /// </summary>
    public static void AddSurfaceTags(List<SurfaceTag> tags)
    {
        tags.Add(new SurfaceTag { _tag = WorldTags.Rock, _alignMaxAngle = 30f, _slideAngleMinimum = 32f, _slideSpeed = 12f });
        tags.Add(new SurfaceTag { _tag = WorldTags.Sand, _alignMaxAngle = 20f, _movementSlowing = 15f, _rotationSlowing = 10f });
        tags.Add(new SurfaceTag { _tag = WorldTags.Swamp, _movementSlowing = 35f, _rotationSlowing = 25f });
    }

    public static void Validate(PlayerManager manager)
    {
        // The vertical step divides by both; 0 would stop a sinking wolf with an infinite rest of the frame.
        if (!float.IsFinite(manager.gravity) || manager.gravity == 0f)
        {
            Refuse("gravity", manager.gravity, DefaultGravity);
            manager.gravity = DefaultGravity;
        }

        if (!float.IsFinite(manager.waterDrag) || manager.waterDrag == 0f)
        {
            Refuse("waterDrag", manager.waterDrag, DefaultWaterDrag);
            manager.waterDrag = DefaultWaterDrag;
        }

        if (manager.endLevel < 1)
        {
            Refuse("endLevel", manager.endLevel, EndLevel);
            manager.endLevel = EndLevel;
        }

        if (manager.level < 0 || manager.level > manager.endLevel)
        {
            Refuse("level", manager.level, StartLevel);
            manager.level = StartLevel;
        }

        if (!(manager.sleepFrequency > 0f))
        {
            Refuse("sleepFrequency", manager.sleepFrequency, 13f);
            manager.sleepFrequency = 13f;
        }
    }

    public static void Validate(DualStickControlManager controls)
    {
        Vector2 pitch = controls.cameraXAngleRange;
        if (!float.IsFinite(pitch.X) || !float.IsFinite(pitch.Y) || pitch.X > pitch.Y || pitch.X < -89f || pitch.Y > 89f)
        {
            Refuse("cameraXAngleRange", pitch, CameraPitchRange);
            controls.cameraXAngleRange = CameraPitchRange;
        }

        if (!(controls.startAttackSectorAngle > 0f))
        {
            Refuse("startAttackSectorAngle", controls.startAttackSectorAngle, 60f);
            controls.startAttackSectorAngle = 60f;
        }
    }

    private static void Refuse(string name, object value, object fallback)
        => Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tuning {0} = {1} is refused; using {2}.", name, value, fallback));
}
