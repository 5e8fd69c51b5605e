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
        manager.level = StartLevel;
        manager._colliderLayerMask = WorldLayers.GroundMask;
        manager.waterLayerMask = WorldLayers.WaterMask;
        Validate(manager);
    }

    public static void Apply(DualStickControlManager controls)
    {
        controls.cameraXAngleRange = CameraPitchRange;

        // A stick held nearly straight reads as straight; beyond 15 degrees it is taken as it is.
        controls.joystickTurnCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(5f, 0f), new Keyframe(15f, 1f), new Keyframe(180f, 1f));
        controls.joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, 1f);

        // The wolf slows while it turns hard towards where the stick points.
        controls.playerSpeedLimitCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(45f, 1f), new Keyframe(90f, 0.75f), new Keyframe(180f, 0.5f));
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

    public static void Validate(PlayerManager manager)
    {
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
