using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The third-person camera that follows the wolf's model. In the camera-relative mode it keeps its
/// own bearing round the wolf and is orbited by dragging; in the stick mode it stays behind the
/// model and can be swung sideways. Either way it tilts within the pitch limits, settles back to
/// its rest pitch a while after the last drag, pulls in in front of obstacles (never closer than
/// the wolf's controller radius) and stays above the water while the wolf is in it. Leaves never
/// move it: the trees and bushes between it and the wolf, and those around it, are left out of the
/// picture (<see cref="Camera.SeeThrough"/>), so walking through a forest keeps a calm view.
/// </summary>
public class PlayerCamera : Behaviour, IInitializable
{
    public const string MainJointName = "Main_J";
    private const int HitCount = 5;

    public float moveLerp = 9999999f;
    public float rotationLerp = 9999999f;
    public float resetTouchRotSpeed = 3f;

    /// <summary>Layers that pull the camera in; empty turns the cut-off off.</summary>
    public int cutoffMask;

    /// <summary>How far from the line to the wolf foliage is left out, metres: the wolf's length and some.</summary>
    public float seeThroughRadius = 1.7f;

    /// <summary>Foliage this near the camera is left out whatever the direction, metres.</summary>
    public float seeThroughNearReach = 4f;

    /// <summary>The width of the dithered edge of what is left out, metres.</summary>
    public float seeThroughSoftEdge = 0.6f;

    /// <summary>Colliders with one of these tags never pull the camera in.</summary>
    public List<string> excludeCutoffTags = new();

    /// <summary>How far the rest offset may be shortened and lengthened by zooming (factors).</summary>
    public Vector2 zoomRange = new(0.5f, 1.6f);

    /// <summary>The change of the zoom factor per wheel notch.</summary>
    public float zoomStep = 0.1f;

    private readonly RaycastHit[] hits = new RaycastHit[HitCount];
    private float curYAngleOffset;
    private float curXAngleOffset;
    private Transform? mainJoint;
    private Vector3 fixedOffset;
    private Timer vertRotStartResetTimer = new(15f, Timer.StartState.Expired);
    private bool prevIsSmoothTouchDragActive;
    private float zoom = 1f;

    // How far the last placement was pulled in from where the rest offset wanted it, and the
    // wanted length; the wheel starts from what the player sees.
    private float pulledInLength = float.NaN;
    private float wantedLength;
    private Camera? cameraComponent;
    private AudioListener? audioListener;
    private float startFieldOfView = float.NaN;
    private float startLerpFoV;
    private double startChangeFoVTime = double.NegativeInfinity;
    private float changeFoVTime;
    private Ease foVEase = Ease.OutSine;
    private WingsOfLightSpell? wingsSpell;

    static PlayerCamera()
    {
        // Follows the model after the graphic has placed it this frame.
        ExecutionOrder.Set<PlayerCamera>(100);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The touch yaw offset in degrees (stick mode), within -180 to 180.</summary>
    public float CurYAngleOffset => curYAngleOffset;

    /// <summary>The factor of the rest offset the wheel has set.</summary>
    public float Zoom => zoom;

    /// <summary>The pitch offset from the rest pitch, in degrees.</summary>
    public float CurXAngleOffset => curXAngleOffset;

    /// <summary>The camera's rotation with the yaw offset in front: the steering frame of the movement.</summary>
    public Quaternion TargetRotation => Quaternion.Normalize(Quaternions.AngleAxis(curYAngleOffset, VectorMath.Up) * Transform.Rotation);

    /// <summary>The far clip distance times the arc cosine of half the vertical field of view taken in radians.</summary>
    public float ViewDistance
    {
        get
        {
            Camera? camera = Camera;
            if (camera == null)
            {
                return 0f;
            }

            // Beyond about 114.6 degrees the half angle passes 1 radian and the arc cosine has no value.
            float halfAngle = MathF.Min(camera.FieldOfView * 0.5f * Mathf.Deg2Rad, 1f);
            return camera.FarClip * MathF.Acos(halfAngle);
        }
    }

    public Camera? Camera => cameraComponent ? cameraComponent : cameraComponent = GetComponent<Camera>();

    public AudioListener? AudioListener => audioListener ? audioListener : audioListener = GetComponent<AudioListener>();

    /// <summary>The joint whose local placement is the camera's rest offset from the wolf.</summary>
    public Transform? MainJoint => mainJoint;

    private static Transform? Target => PlayerSpawner.Player?.GraphicGO?.Transform ?? PlayerSpawner.Player?.Transform;

    private static DualStickControlManager.MoveMode MoveMode => DualStickControlManager.InstanceOrNull?.MoveModeProperty ?? DualStickControlManager.MoveMode.JoystickAndTouch;

    private static Vector2 PitchRange => DualStickControlManager.InstanceOrNull?.CameraXAngleRange ?? new Vector2(9f, 9f);

    private float NearClip => Camera?.NearClip ?? 0.3f;

    private Vector3 JointPosition => (mainJoint != null ? mainJoint.LocalPosition : new Vector3(0f, 3f, -6f)) * zoom;

    private Quaternion JointRotation => mainJoint != null ? mainJoint.LocalRotation : Quaternion.Identity;

    /// <summary>The joint's local pitch in 0 to 360.</summary>
    private float JointPitch => Quaternions.ToEuler(JointRotation).X;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        mainJoint = Transform.Find(MainJointName);
        if (Camera is { } camera)
        {
            startFieldOfView = startLerpFoV = camera.FieldOfView;
        }

        vertRotStartResetTimer = new Timer(DualStickControlManager.InstanceOrNull?.VertRotResetTime ?? 15f, Timer.StartState.Expired);
        UpdateEnabledState();
        UpdateXAngleOffset(0f);
        AlignWithTarget();
        Subscribe(AddHandlers, RemoveHandlers);
        IsInitialized = true;
    }

    /// <summary>Puts the camera at once where it belongs behind the wolf.</summary>
    public void Teleport()
    {
        if (Target == null)
        {
            return;
        }

        CalculateNextTransform(1f, out Vector3 position, out Quaternion rotation);
        Transform.SetPositionAndRotation(position, rotation);
        AlignWithTarget();
        UpdateSeeThrough();
    }

    /// <summary>Where the foliage is left out this frame: round the line from the camera to the wolf's body.</summary>
    public Vector3 SeeThroughSubject
    {
        get
        {
            Transform? target = Target;
            if (target == null)
            {
                return Transform.Position;
            }

            float scale = PlayerSpawner.Player is { } player ? MathF.Max(player.Transform.LossyScale.Y, 0.01f) : 1f;
            return target.Position + (VectorMath.Up * (0.6f * scale));
        }
    }

    /// <summary>Changes the pitch offset by <paramref name="delta"/> degrees, keeping the whole pitch within the limits.</summary>
    public void UpdateXAngleOffset(float delta)
    {
        float jointPitch = JointPitch;
        float wanted = EulerUtils.ToLowestAngle(curXAngleOffset + delta) + jointPitch;
        Vector2 range = PitchRange;
        float clamped = Math.Clamp(EulerUtils.ToLowestAngle(wanted), range.X, range.Y);
        curXAngleOffset = clamped - EulerUtils.ToLowestAngle(jointPitch);
    }

    protected override void LateUpdate()
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f || Target == null)
        {
            return;
        }

        CalculateNextTransform(1f, out Vector3 position, out Quaternion rotation);
        Vector3 current = Transform.Position;
        Transform.SetPositionAndRotation(
            current + ((position - current) * Mathf.Clamp01(moveLerp * deltaTime)),
            Quaternions.Slerp(Transform.Rotation, rotation, rotationLerp * deltaTime));
        if (Input.VertAxis != 0f)
        {
            curYAngleOffset += (0f - curYAngleOffset) * Mathf.Clamp01(resetTouchRotSpeed * deltaTime);
        }

        SmoothResetVerticalRotation(deltaTime);
        StepFieldOfView();
        UpdateSeeThrough();
    }

    private void UpdateSeeThrough()
    {
        if (Camera is { } camera)
        {
            camera.SeeThrough = new SeeThroughView(Transform.Position, SeeThroughSubject, seeThroughRadius, seeThroughNearReach, seeThroughSoftEdge);
        }
    }

    /// <summary>Eases the view wider while the wings act and back to normal when they stop.</summary>
    private void OnSpellActiveStateChanged(object? sender, Spell.StateChangedArgs e)
    {
        if (e.spell is not WingsOfLightSpell wings || Camera is not { } camera)
        {
            return;
        }

        if (float.IsNaN(startFieldOfView))
        {
            startFieldOfView = camera.FieldOfView;
        }

        wingsSpell = wings;
        WingsOfLightData data = wings.WingsData;
        double now = Time.GameTime;
        if (now < startChangeFoVTime + data.changeFoVTime)
        {
            // A reversal mid-change takes as long as the change has run, from where the view is now.
            changeFoVTime = (float)(now - startChangeFoVTime);
            startLerpFoV = camera.FieldOfView;
        }
        else
        {
            changeFoVTime = Math.Max(data.changeFoVTime, 0f);
            startLerpFoV = wings.IsEnabled ? startFieldOfView : data.FieldOfView;
        }

        startChangeFoVTime = now;
        foVEase = wings.IsEnabled ? data.foVInEase : data.foVOutEase;
        StepFieldOfView();
    }

    /// <summary>
    /// The wanted view is read every frame, so a level gained while the wings act widens it at once.
    /// </summary>
    private void StepFieldOfView()
    {
        if (wingsSpell == null || Camera is not { } camera)
        {
            return;
        }

        WingsOfLightData data = wingsSpell.WingsData;
        float wanted = wingsSpell.IsEnabled ? data.FieldOfView : startFieldOfView;
        float progress = 1f;
        if (changeFoVTime > 0f)
        {
            float elapsed = (float)Math.Clamp(Time.GameTime - startChangeFoVTime, 0d, changeFoVTime);
            progress = Easing.Evaluate(foVEase, elapsed / changeFoVTime, 0f, 0f);
        }

        camera.FieldOfView = startLerpFoV + ((wanted - startLerpFoV) * Mathf.Clamp01(progress));
    }

    private void AddHandlers()
    {
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
        Input.touchRotateEvent += OnTouchRotate;
        Input.TouchBegan += OnTouchBegan;
        Input.SmoothTouchDragging += OnSmoothTouchDragging;
        Input.CameraZoomed += OnCameraZoomed;
        Spell.ActiveStateChanged += OnSpellActiveStateChanged;
    }

    private void RemoveHandlers()
    {
        SceneChanger.activeSceneChanged -= OnActiveSceneChanged;
        Input.touchRotateEvent -= OnTouchRotate;
        Input.TouchBegan -= OnTouchBegan;
        Input.SmoothTouchDragging -= OnSmoothTouchDragging;
        Input.CameraZoomed -= OnCameraZoomed;
        Spell.ActiveStateChanged -= OnSpellActiveStateChanged;
    }


    private static Vector3 Horizontal(Vector3 vector) => new(vector.X, 0f, vector.Z);

    private void CalculateNextTransform(float alignLerp, out Vector3 position, out Quaternion rotation)
    {
        Transform target = Target!;
        if (MoveMode == DualStickControlManager.MoveMode.JoystickAndTouch)
        {
            Vector3 bearing = Input.isTouchActive ? fixedOffset : Horizontal(target.Position - Transform.Position);
            if (bearing.LengthSquared() < 1e-10f)
            {
                bearing = Horizontal(Vector3.Transform(VectorMath.Forward, target.Rotation));
            }

            Quaternion yaw = Quaternions.LookRotation(bearing, VectorMath.Up);
            Quaternion pitch = Quaternions.Euler(curXAngleOffset, 0f, 0f);
            Quaternion turn = yaw * pitch;
            position = CutoffObstacle(target.Position + Vector3.Transform(JointPosition, turn));
            position = AboveWater(position, false);
            rotation = Quaternion.Normalize(turn * JointRotation);
            return;
        }

        Vector3 targetEuler = Quaternions.ToEuler(target.Rotation);
        Vector3 jointEuler = Quaternions.ToEuler(JointRotation);
        Vector2 range = PitchRange;
        float targetPitch = Math.Clamp(EulerUtils.ToLowestAngle(targetEuler.X) + EulerUtils.ToLowestAngle(jointEuler.X), range.X, range.Y);
        float currentPitch = EulerUtils.ToLowestAngle(Transform.EulerAngles.X);
        float yawAngle = curYAngleOffset + targetEuler.Y + jointEuler.Y;
        Quaternion wanted = Quaternions.Euler(currentPitch + (Mathf.Clamp01(alignLerp) * (targetPitch - currentPitch)), yawAngle, 0f);
        Quaternion full = Quaternions.Euler(targetPitch, yawAngle, 0f);
        Vector3 joint = JointPosition;
        position = CutoffObstacle(target.Position + Vector3.Transform(joint, wanted * Quaternion.Inverse(JointRotation)));
        position = AboveWater(position, true);

        Vector3 restPoint = target.Position + Vector3.Transform(joint, Quaternions.Euler(0f, yawAngle, 0f));
        float sine = MathF.Sin(jointEuler.X * Mathf.Deg2Rad);
        float reach = MathF.Abs(sine) > 1e-4f ? MathF.Abs(joint.Y) / sine : 0f;
        Vector3 lookPoint = restPoint + (Vector3.Transform(VectorMath.Forward, full) * reach);
        Vector3 look = lookPoint - position;
        rotation = look.LengthSquared() > 1e-10f ? Quaternions.LookRotation(look, VectorMath.Up) : wanted;
    }

    private Vector3 AboveWater(Vector3 position, bool isOnlyBelowSurface)
    {
        PlayerWaterFinder? water = PlayerSpawner.Player?.WaterFinder;
        if (water == null || !water.IsInWater)
        {
            return position;
        }

        float least = water.WaterSurfaceY + (2f * NearClip) + 0.01f;
        if (!isOnlyBelowSurface)
        {
            position.Y = MathF.Max(position.Y, least);
        }
        else if (position.Y < water.WaterSurfaceY)
        {
            position.Y = least;
        }

        return position;
    }

    private Vector3 CutoffObstacle(Vector3 cameraPosition)
    {
        Player? player = PlayerSpawner.Player;
        pulledInLength = float.NaN;
        if (cutoffMask == 0 || player == null)
        {
            return cameraPosition;
        }

        Transform target = Target!;
        float height = player.ClosesCamPos != null ? player.ClosesCamPos.Transform.Position.Y : target.Position.Y;
        var origin = new Vector3(target.Position.X, height, target.Position.Z);
        Vector3 toCamera = cameraPosition - origin;
        float length = toCamera.Length();
        if (length < 1e-5f)
        {
            return cameraPosition;
        }

        Vector3 direction = toCamera / length;
        Array.Clear(hits);
        int count = Physics.SphereCastNonAlloc(origin, 2f * NearClip, direction, hits, length, cutoffMask, QueryTriggerInteraction.Ignore);
        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Collider? collider = hits[i].Collider;
            if (collider is not null && hits[i].Distance < nearest && !IsExcluded(collider))
            {
                nearest = hits[i].Distance;
            }
        }

        Array.Clear(hits);
        wantedLength = length;
        if (nearest == float.MaxValue)
        {
            pulledInLength = float.NaN;
            return cameraPosition;
        }

        float least = player.Movement?.CharControllerScaledRadius ?? 0f;
        pulledInLength = MathF.Max(nearest, least);
        return origin + (direction * pulledInLength);
    }

    private bool IsExcluded(Collider collider)
    {
        string tag = collider.GameObject.Tag;
        for (int i = 0; i < excludeCutoffTags.Count; i++)
        {
            if (string.Equals(excludeCutoffTags[i], tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void AlignWithTarget()
    {
        Transform? target = Target;
        if (target == null || MoveMode != DualStickControlManager.MoveMode.JoystickAndTouch)
        {
            return;
        }

        float yaw = Quaternions.ToEuler(target.Rotation).Y;
        Transform.Rotation = Quaternions.Euler(curXAngleOffset + JointPitch, yaw, 0f);
        Transform.Position = target.Position + Vector3.Transform(JointPosition, Quaternions.Euler(curXAngleOffset, yaw, 0f));
    }

    private void SmoothResetVerticalRotation(float deltaTime)
    {
        bool isDragActive = Input.IsSmoothTouchDragActive;
        if (prevIsSmoothTouchDragActive && !isDragActive)
        {
            vertRotStartResetTimer.Restart();
        }

        if (!isDragActive)
        {
            if (!vertRotStartResetTimer.Expired)
            {
                vertRotStartResetTimer.Tick(deltaTime);
            }
            else
            {
                float rate = DualStickControlManager.InstanceOrNull?.VertRotResetLerpSpeed ?? 1f;
                curXAngleOffset = MathUtils.Damp(curXAngleOffset, 0f, rate, deltaTime);
            }
        }

        prevIsSmoothTouchDragActive = isDragActive;
    }

    private void UpdateEnabledState()
    {
        bool isEnabled = !SceneChanger.Exists || SceneChanger.Instance!.CurActiveScene.Id != SceneId.Menu;
        if (Enabled != isEnabled)
        {
            Enabled = isEnabled;
        }

        if (Camera != null && Camera.Enabled != isEnabled)
        {
            Camera.Enabled = isEnabled;
        }

        if (AudioListener != null && AudioListener.Enabled != isEnabled)
        {
            AudioListener.Enabled = isEnabled;
        }
    }

    private void OnActiveSceneChanged(SceneId newActiveScene) => UpdateEnabledState();

    private void OnTouchBegan(object? sender, EventArgs args)
    {
        Transform? target = Target;
        if (target != null)
        {
            fixedOffset = Horizontal(target.Position - Transform.Position);
        }
    }

    private void OnSmoothTouchDragging(object? sender, EventArgs args)
    {
        Transform? target = Target;
        if (target == null)
        {
            return;
        }

        Vector2 delta = Input.smoothTouchDragDelta;
        fixedOffset = Vector3.Transform(fixedOffset, Quaternions.AngleAxis(delta.X, VectorMath.Up));
        Transform.RotateAround(target.Position, VectorMath.Up, delta.X);
        UpdateXAngleOffset(-delta.Y);
    }

    private void OnCameraZoomed(float notches)
    {
        float low = MathF.Min(zoomRange.X, zoomRange.Y);
        float high = MathF.Max(zoomRange.X, zoomRange.Y);

        // Pulled in before a rock, a notch nearer starts from where the camera stands, not from
        // the rest offset behind the rock, so the wheel answers at once.
        if (notches < 0f && float.IsFinite(pulledInLength) && wantedLength > 1e-4f && pulledInLength < wantedLength)
        {
            zoom *= pulledInLength / wantedLength;
        }

        zoom = Math.Clamp(zoom + (notches * zoomStep), low, high);
    }

    private void OnTouchRotate(Vector2 touchDelta)
    {
        if (MoveMode == DualStickControlManager.MoveMode.Joystick && Input.VertAxis == 0f)
        {
            curYAngleOffset = EulerUtils.ToLowestAngle(curYAngleOffset + touchDelta.X);
        }
    }
}
