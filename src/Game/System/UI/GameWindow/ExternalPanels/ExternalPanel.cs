/*
 * Keeps one interface panel over one world object. Spawn gives the panel its target, and
 * LateUpdate then runs UpdatePanel, which places the panel, moves it clear of fixed interface
 * parts, works out the wanted alpha, steps alpha and scale toward their goals and lastly checks
 * whether a switch has finished. Derived panels shape this through the virtual methods for range,
 * offset, layer mask and custom alpha. Occlusion results sit in a static table keyed by target, so
 * panels on the same object share them. Once a panel has faded out it turns its object off and
 * raises ActiveStateChanged, while its target is still set.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A screen-space panel that follows an object of the world: placed over it, dimmed toward the
/// screen edges, behind obstacles and with distance, grown and faded in and out, and reporting when
/// a fade-out has finished. Positions are screen pixels from the bottom-left corner.
/// </summary>
public class ExternalPanel : Behaviour
{
    public const int notInitializedIndex = -1;
    public const float maxAplha = 1f;
    public const float minAlpha = 0f;

    private const float RaycastPeriod = 0.5f;

    private static readonly List<ExternalPanel> instances = new();
    /// <summary>
    /// Keyed by target and not by panel: whichever panel asks first after NextRayTime casts the
    /// ray, and the others read its answer.
    /// </summary>
    private static readonly Dictionary<GameObject, (double NextRayTime, bool IsHit)> targetGOToRaycastData = new();

    public ExternalPanelParameters _commonParameters = new();

    private float curAlpha = 1f;
    private CanvasGroup? canvasGroup;
    private RectTransform? rectTransform;
    private Canvas? canvas;
    /// <summary>
    /// Written by CalculateAlpha for the panel's own target and read by UpdateAlpha, so
    /// CalculateAlpha has to run first.
    /// </summary>
    private bool disabledByBackside;
    /// <summary>
    /// Makes the start from zero scale and zero alpha happen on the first enabling only; later ones
    /// go on from the values left behind.
    /// </summary>
    private bool isSwitchInitialized;
    private bool isSwitching;
    /// <summary>
    /// Taken once in Awake from the number of panels registered then; removals do not renumber it.
    /// </summary>
    private int instanceIndex = notInitializedIndex;
    private Vector3 position;

    static ExternalPanel()
    {
        // The reset also drops the subscribers of ActiveStateChanged, so a listener that should
        // outlive it has to subscribe again.
        StaticStateReset.Register(() =>
        {
            instances.Clear();
            targetGOToRaycastData.Clear();
            ActiveStateChanged = null;
        });
    }

    public delegate void SwitchHandler(GameObject panelGO, GameObject? targetGO);

    /// <summary>Raised once a panel has faded out and switched its own object off.</summary>
    public static event SwitchHandler? ActiveStateChanged;

    public static IReadOnlyList<ExternalPanel> Instances => instances;

    public int InstanceIndex => instanceIndex;

    public GameObject? TargetGO { get; private set; }

    public bool PositionManualControl { get; set; }

    /// <summary>
    /// What the panel has reached: OnEnable sets it true and FinishSwitch sets it false.
    /// TargetActiveState is what it is heading for, and the two differ while it fades out.
    /// </summary>
    public bool CurrentActiveState { get; private set; } = true;

    public bool TargetActiveState { get; private set; } = true;

    public float CurViewAngle { get; private set; }

    public float AlphaFromScreenPosition { get; private set; } = 1f;

    public float AlphaFromDistance { get; private set; } = 1f;

    public float AlphaFromRaycast { get; private set; } = 1f;

    public float TargetAlpha { get; set; }

    public float CurAlpha
    {
        get => curAlpha;
        set
        {
            curAlpha = value;
            // Without a canvas group the value is still kept, so the fade runs its course and
            // FinishSwitch can still complete.
            if (CanvasGroup != null)
            {
                CanvasGroup.Alpha = value;
            }
        }
    }

    /// <summary>The panel's place on the screen in pixels; z is kept from the panel itself.</summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            position = value;
            // Screen pixels become canvas units: x 800 at a scale factor of 2 is anchored at 400.
            // A missing canvas or a factor that is not positive counts as 1.
            float scale = Canvas != null && Canvas.ScaleFactor > 0f ? Canvas.ScaleFactor : 1f;
            RectTransform.AnchoredPosition = new Vector2(value.X, value.Y) / scale;
        }
    }

    public virtual int ColliderLayerMask => 0;

    public virtual float ScaleMaximum => 1f;

    public Camera? Camera => CameraUtils.PlayerCamera;

    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>
    /// A failed lookup is not remembered, so the component is searched for again on each access
    /// until one is found.
    /// </summary>
    public CanvasGroup? CanvasGroup => canvasGroup ??= GameObject.GetComponent<CanvasGroup>();

    public bool IsSetuped => TargetGO != null;

    public bool RaycastHitObstacle => TargetGO != null && targetGOToRaycastData.TryGetValue(TargetGO, out var data) && data.IsHit;

    /// <summary>
    /// Product of the factors last stored for the panel's own target, for example 0.5 * 1 * 0.5 =
    /// 0.25. A factor skipped in the latest CalculateAlpha keeps its older value here.
    /// </summary>
    public float TargetAlphaWithoutCustomMultiplier => disabledByBackside ? 0f : AlphaFromScreenPosition * AlphaFromDistance * AlphaFromRaycast;

    public float ChangeAlphaTime => Parameters.effectTime;

    public float SwitchEffectDuration => Parameters.effectTime;

    public bool NeedEffectOnAppear => Parameters.appearEffect;

    public bool NeedEffectOnDisappear => Parameters.disappearEffect;

    public bool ChangeScaleOnAppear => Parameters.scaleOnAppear;

    public bool ChangeAlphaOnAppear => Parameters.alphaOnAppear;

    public bool ChangeScaleOnDisappear => Parameters.scaleOnAppear;

    public bool ChangeAlphaOnDisappear => Parameters.alphaOnAppear;

    public bool IsSwitchingAlpha => isSwitching && (TargetActiveState ? ChangeAlphaOnAppear : ChangeAlphaOnDisappear);

    private static BoundingRect ScreenBounds => CameraUtils.ScreenBounds;

    private Canvas? Canvas => canvas ??= GameObject.GetComponentInParent<Canvas>(true);

    private ExternalPanelParameters Parameters => GetCommonParameters(TargetGO);

    /// <summary>
    /// Tests the panel's position point and not its rectangle, so a panel whose point has left the
    /// screen counts as unseen even if part of it still shows.
    /// </summary>
    public bool IsVisible() => ScreenBounds.Contains(new Vector3(position.X, position.Y, 0f)) && CurAlpha > 0f;

    /// <summary>The panel's own parameters when it overrides them, else the default panel's.</summary>
    public ExternalPanelParameters GetCommonParameters(GameObject? targetGO)
    {
        // The fallback asks the default panel for its local set and not for its common one, so it
        // goes one step at most and cannot loop.
        ExternalPanelParameters own = GetLocalCommonParameters(targetGO);
        ExternalPanel? defaults = UIManager.InstanceOrNull?.DefaultExternalPanel;
        return !own.overrideParameters && defaults != null && defaults != this ? defaults.GetLocalCommonParameters(targetGO) : own;
    }

    public virtual ExternalPanelParameters GetLocalCommonParameters(GameObject? targetGO) => _commonParameters;

    public virtual void Spawn(GameObject targetGO)
    {
        TargetGO = targetGO;
        // Zero time decides the wanted state and activates the object at once, but moves no timed
        // growth forward; that starts with the next UpdatePanel.
        UpdateActiveState(0f, false);
    }

    /// <summary>
    /// Without a target UpdatePanel returns at its first check, so the panel stays as it is until
    /// the next Spawn.
    /// </summary>
    public virtual void Unspawn() => TargetGO = null;

    public bool HasTarget() => TargetGO != null;

    public virtual Vector3 GetTargetPosition(GameObject targetGO) => targetGO.Transform.Position;

    public virtual Vector3 GetWorldPositionOffset(GameObject targetGO) => Vector3.Zero;

    public virtual Vector2 GetPanelCenterOffset(GameObject targetGO)
    {
        // Gives the middle of the rectangle relative to the pivot: x -50 with width 200 gives 50,
        // and x -100 with the same width gives 0.
        Rect rect = RectTransform.Rect;
        return new Vector2(rect.x + (rect.width / 2f), rect.y + (rect.height / 2f));
    }

    public virtual bool CheckRemoteMode(GameObject targetGO) => false;

    public virtual float GetSqrDistanceToCamera(GameObject? targetGO)
    {
        Camera? camera = Camera;
        // A missing target or camera reads as the farthest distance, which fails any ordinary
        // range check.
        return targetGO == null || camera == null ? float.MaxValue : Vector3.DistanceSquared(camera.Transform.Position, targetGO.Transform.Position);
    }

    public virtual float GetGraphicRangeOfTarget(GameObject targetGO) => float.MaxValue;

    public virtual float GetCustomAlphaMultiplier(GameObject targetGO) => 1f;

    /// <summary>Whether the target should show a panel: within its range and active.</summary>
    public virtual bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (targetGO == null)
        {
            return false;
        }

        // Compares squares to spare a root: a range of 20 passes up to a squared distance of 400.
        // A range of float.MaxValue means no limit and skips the measurement.
        float range = GetGraphicRangeOfTarget(targetGO);
        bool isInRange = range >= float.MaxValue || GetSqrDistanceToCamera(targetGO) <= range * range;
        return isInRange && targetGO.ActiveInHierarchy;
    }

    public void UpdatePanel()
    {
        // With time stopped nothing moves, fades or finishes; UpdatePanelInstantly has no such
        // check and works then too.
        if (TargetGO == null || Camera == null || Time.DeltaTime == 0f)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        // The order matters. The interface check needs the rectangle at its new place, the alpha
        // step needs the new goal, and FinishSwitch has to see this frame's scale and alpha.
        Position = CalculatePosition(TargetGO);
        KeepClearOfInterface();
        TargetAlpha = CalculateAlpha(TargetGO, false);
        UpdateAlpha(deltaTime, false);
        UpdateActiveState(deltaTime, false);
        FinishSwitch();
    }

    public void UpdatePanelInstantly()
    {
        // Jumps to the goals but does not call FinishSwitch, so a panel hidden this way is
        // switched off and reported by its next UpdatePanel.
        if (TargetGO == null || Camera == null)
        {
            return;
        }

        Position = CalculatePosition(TargetGO);
        KeepClearOfInterface();
        TargetAlpha = CalculateAlpha(TargetGO, true);
        UpdateAlpha(0f, true);
        UpdateActiveState(0f, true);
    }

    /// <summary>Moves the panel out from under the game window's fixed parts (the effect row, the pack panels, ...).</summary>
    public void KeepClearOfInterface()
    {
        // A position under manual control belongs to the caller and is not pushed aside.
        if (PositionManualControl || InterfaceFixedPart.Shown.Count == 0)
        {
            return;
        }

        Vector2 move = InterfaceFixedPart.MoveClear(RectTransform.WorldRect, new Vector2(CameraUtils.ScreenWidth, CameraUtils.ScreenHeight));
        if (move != Vector2.Zero)
        {
            // The shift is not remembered: the next frame starts again from the projected point,
            // and CalculateAlpha also works from the unshifted one.
            Position += new Vector3(move.X, move.Y, 0f);
        }
    }

    public Vector3 CalculatePosition(GameObject targetGO)
    {
        if (PositionManualControl)
        {
            return position;
        }

        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        Vector3 screen = ProjectAnchor(targetGO);
        // CurViewAngle comes from the last CalculateAlpha that measured it, which in UpdatePanel
        // means the frame before. At maxBoundAngle and beyond, the raw projection is used instead
        // of being pulled into the band.
        bool needBound = (parameters.horizontalBound || parameters.verticalBound) && CurViewAngle < parameters.maxBoundAngle;
        return needBound ? BoundToBand(screen, parameters) : screen;
    }

    public float CalculateAlpha(GameObject targetGO, bool instantly)
    {
        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        // The method can be asked about another object; the stored angle, backside flag and alpha
        // factors change only for the panel's own target.
        bool isOwn = targetGO == TargetGO;
        bool isBackside = false;
        if (parameters.zeroAlphaOnBackside)
        {
            float angle = CalculateViewAngle(targetGO);
            if (isOwn)
            {
                CurViewAngle = angle;
            }

            isBackside = IsOnBackside(angle);
        }

        if (isOwn)
        {
            disabledByBackside = isBackside;
        }

        if (isBackside)
        {
            return minAlpha;
        }

        Vector3 at = CalculatePosition(targetGO);
        // Leaves before the raycast, so no ray is spent on a target whose panel point is off the
        // screen.
        if (!ScreenBounds.Contains(new Vector3(at.X, at.Y, 0f)))
        {
            return minAlpha;
        }

        float alpha = parameters.alphaByScreenPosition ? GetAlphaByScreenPosition(targetGO) : maxAplha;
        if (parameters.alphaByRaycast)
        {
            // The ray is kept up to date even when alpha is already 0, because
            // NeedDisableByRaycast and other panels on this target read the stored result.
            MakeRaycast(targetGO, instantly);
            if (alpha != 0f)
            {
                alpha *= GetAlphaByRaycast(targetGO);
            }
        }

        if (alpha != 0f && parameters.alphaByDistance)
        {
            alpha *= GetAlphaByDistance(targetGO);
        }

        return alpha * GetCustomAlphaMultiplier(targetGO);
    }

    public float CalculateViewAngle(GameObject targetGO)
    {
        Camera? camera = Camera;
        if (camera == null)
        {
            return 0f;
        }

        Vector3 forward = camera.Transform.Forward;
        Vector3 toTarget = GetTargetPosition(targetGO) - camera.Transform.Position;
        // With the camera practically on the target there is no direction to measure, so the
        // target counts as straight ahead.
        if (forward.Length() * toTarget.Length() < 1e-15f)
        {
            return 0f;
        }

        return VectorMath.Angle(forward, toTarget);
    }

    public bool IsOnBackside(GameObject targetGO) => IsOnBackside(CalculateViewAngle(targetGO));

    /// <summary>
    /// The angle from the view direction is held against the whole field of view: at 60, a target
    /// 61 degrees off counts as backside and one at exactly 60 does not.
    /// </summary>
    public bool IsOnBackside(float angle) => Camera != null && Camera.FieldOfView < angle;

    public float GetAlphaByScreenPosition(GameObject targetGO)
    {
        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        Vector3 at = CalculatePosition(targetGO);
        Vector2 centre = new Vector2(at.X, at.Y) + GetPanelCenterOffset(targetGO);
        float halfWidth = CameraUtils.ScreenWidth / 2f;
        float halfHeight = CameraUtils.ScreenHeight / 2f;
        // Distance from the screen's middle in percent of half its size: on a 1000 pixel width, a
        // centre at 800 is 300 / 500 = 60 percent out.
        float horizontal = AlphaAlong(MathF.Abs(halfWidth - centre.X) / halfWidth * 100f, parameters.horizontalPercentRange, parameters.horizontalAlphaRange);
        float vertical = AlphaAlong(MathF.Abs(halfHeight - centre.Y) / halfHeight * 100f, parameters.verticalPercentRange, parameters.verticalAlphaRange);
        // The dimmer axis wins, so a panel near one edge is dimmed even when it is central on the
        // other axis.
        float alpha = MathF.Min(horizontal, vertical);
        if (targetGO == TargetGO)
        {
            AlphaFromScreenPosition = alpha;
        }

        return alpha;
    }

    /// <summary>Casts the occlusion ray at most once per target every half second, shared by all panels.</summary>
    public bool MakeRaycast(GameObject targetGO, bool forceRaycast)
    {
        double now = Time.GameTime;
        if (!targetGOToRaycastData.TryGetValue(targetGO, out var data))
        {
            // A target seen for the first time is due now, and the test below needs a later time.
            // Unless forced, its first answer is therefore "clear" and the ray follows on a later
            // call.
            data = (now, false);
            targetGOToRaycastData[targetGO] = data;
        }

        Camera? camera = Camera;
        if ((now > data.NextRayTime || forceRaycast) && camera != null)
        {
            Vector3 target = GetTargetPosition(targetGO);
            Vector3 offset = GetWorldPositionOffset(targetGO);
            Vector3 direction = camera.Transform.Position - target + (offset / 2f);
            // With a zero offset the ray runs from the target exactly as far as the camera, so
            // things behind the camera do not count as obstacles.
            bool isHit = Physics.Raycast(target + (offset / 2f), direction, direction.Length(), ColliderLayerMask);
            // A forced cast also restarts the half-second wait, for all panels on this target.
            data = (now + RaycastPeriod, isHit);
            targetGOToRaycastData[targetGO] = data;
        }

        return data.IsHit;
    }

    public virtual bool NeedDisableByRaycast(GameObject targetGO)
    {
        // Beyond a share of the graphic range an obstacle hides the panel instead of dimming it:
        // 35 percent of a range of 40 is 14 units. With the unlimited default range that limit is
        // out of reach.
        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        return parameters.disableByRaycast
            && targetGOToRaycastData.TryGetValue(targetGO, out var data) && data.IsHit
            && MathF.Sqrt(GetSqrDistanceToCamera(targetGO)) > parameters.disableByRaycastRange / 100f * GetGraphicRangeOfTarget(targetGO);
    }

    public float GetAlphaByRaycast(GameObject targetGO)
    {
        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        float alpha = 1f;
        // Hiding takes precedence over dimming; the multipliers apply to an obstructed target that
        // is still near enough.
        if (NeedDisableByRaycast(targetGO))
        {
            alpha = 0f;
        }
        else if (parameters.alphaByRaycast && targetGOToRaycastData.TryGetValue(targetGO, out var data) && data.IsHit)
        {
            alpha = CheckRemoteMode(targetGO) ? parameters.remoteRaycastAlphaMultiplier : parameters.raycastAlphaMultiplier;
        }

        if (targetGO == TargetGO)
        {
            AlphaFromRaycast = alpha;
        }

        return alpha;
    }

    public float GetAlphaByDistance(GameObject targetGO)
    {
        ExternalPanelParameters parameters = GetCommonParameters(targetGO);
        Camera? camera = Camera;
        float distance = camera == null ? 0f : Vector3.Distance(camera.Transform.Position, GetTargetPosition(targetGO));
        Vector2 range = parameters.alphaDistanceRange;
        float t = range.X.NearlyEqual(range.Y) ? 0f : Math.Clamp((distance - range.X) / (range.Y - range.X), 0f, 1f);
        float multiplier = parameters.alphaByDistanceMultiplier;
        // Falls from 1 at the near end to the multiplier at the far end. With range 10 to 100 and
        // multiplier 0.5, distance 55 gives t = 0.5 and alpha 0.75. Equal range ends give t = 0,
        // so alpha stays 1.
        float alpha = multiplier + ((1f - multiplier) * (1f - t));
        if (targetGO == TargetGO)
        {
            AlphaFromDistance = alpha;
        }

        return alpha;
    }

    public void UpdateAlpha(float deltaTime, bool instantly)
    {
        // Leaving the field of view cuts the panel off at once, without a fade.
        if (disabledByBackside)
        {
            CurAlpha = 0f;
            return;
        }

        // Testing the appear flag is enough while leaving, since both directions read
        // alphaOnAppear. With it off, a leaving panel keeps heading for TargetAlpha.
        float goal = !TargetActiveState && ChangeAlphaOnAppear ? 0f : TargetAlpha;
        if (Mathf.Approximately(CurAlpha, goal))
        {
            return;
        }

        float duration = IsSwitchingAlpha ? SwitchEffectDuration : ChangeAlphaTime;
        // A full fade from 0 to 1 takes the duration: 0.05 s of 0.25 s moves alpha by 0.2. A step
        // of 1 covers the whole range, so it always arrives.
        float step = instantly || duration <= 0f ? 1f : deltaTime / duration;
        CurAlpha = Mathf.MoveTowards(CurAlpha, goal, step);
    }

    public void UpdateActiveState(float deltaTime, bool switchInstantly)
    {
        // Only records the wanted state and turns the object on. Turning it off is left to
        // FinishSwitch, since an object switched off here could not play its fade.
        bool wanted = DefineTargetActiveState(TargetGO);
        if (wanted != TargetActiveState)
        {
            TargetActiveState = wanted;
            isSwitching = true;
            if (wanted)
            {
                GameObject.SetActive(true);
            }
        }

        float maximum = ScaleMaximum;
        float goal = TargetActiveState ? maximum : 0f;
        Vector3 scale = Transform.LocalScale;
        if (scale.X != goal)
        {
            bool isScaled = TargetActiveState ? ChangeScaleOnAppear : ChangeScaleOnDisappear;
            bool hasEffect = TargetActiveState ? NeedEffectOnAppear : NeedEffectOnDisappear;
            if (!isScaled)
            {
                // Without scaling the panel stays at full size in both directions, and alpha alone
                // shows the switch.
                Transform.LocalScale = new Vector3(maximum);
            }
            else if (hasEffect && !switchInstantly)
            {
                float duration = SwitchEffectDuration;
                // The step is measured along the diagonal, because MoveTowards works on the whole
                // vector. For a maximum of 1 the way is 1.732 long, and 0.05 s of 0.25 s covers
                // 0.346, a fifth of it.
                float step = duration > 0f ? new Vector3(maximum).Length() * deltaTime / duration : float.MaxValue;
                Transform.LocalScale = VectorMath.MoveTowards(scale, new Vector3(goal), step);
            }
            else
            {
                Transform.LocalScale = new Vector3(goal);
            }
        }

        if (isSwitching && TargetGO != null)
        {
            bool hasEffect = TargetActiveState ? NeedEffectOnAppear : NeedEffectOnDisappear;
            // Alpha jumps to its goal when it is not meant to fade in, or when it would fade but
            // the effect is off or an instant switch was asked for.
            if ((!ChangeAlphaOnAppear && TargetActiveState) || (ChangeAlphaOnAppear && (!hasEffect || switchInstantly)))
            {
                TargetAlpha = CalculateAlpha(TargetGO, false);
                UpdateAlpha(0f, true);
            }
        }
    }

    public void FinishSwitch()
    {
        // Both scale and alpha, where they take part, have to arrive before the switch counts as
        // done; the slower one holds it back.
        float unitGoal = TargetActiveState ? 1f : 0f;
        if (ChangeScaleOnAppear && !Mathf.Approximately(Transform.LocalScale.X, unitGoal))
        {
            return;
        }

        if (ChangeAlphaOnAppear && !Mathf.Approximately(CurAlpha, TargetActiveState ? TargetAlpha : 0f))
        {
            return;
        }

        // An appearing panel normally stops here, since OnEnable has already set
        // CurrentActiveState, so the event below reports disappearances.
        if (CurrentActiveState == TargetActiveState)
        {
            return;
        }

        if (!TargetActiveState)
        {
            CurrentActiveState = false;
            // The object goes off before the event is raised, because ExternalPanels ignores a
            // report from a panel that is still active.
            GameObject.SetActive(false);
            // Clears the stored alpha so the next enabling starts transparent, as OnEnable puts
            // this value back on the canvas group.
            CurAlpha = 0f;
        }

        ActiveStateChanged?.Invoke(GameObject, TargetGO);
    }

    protected override void Awake()
    {
        instanceIndex = instances.Count;
        instances.Add(this);
    }

    protected override void OnEnable()
    {
        CurrentActiveState = true;
        if (!isSwitchInitialized)
        {
            isSwitchInitialized = true;
            Transform.LocalScale = Vector3.Zero;
            curAlpha = 0f;
        }

        // Goes through the property to hand the stored alpha to the canvas group; the line above
        // set only the field.
        CurAlpha = curAlpha;
    }

    protected override void LateUpdate() => UpdatePanel();

    protected override void OnDestroy() => instances.Remove(this);

    private static float AlphaAlong(float percent, Vector2 percentRange, Vector2 alphaRange)
    {
        // Equal range ends would divide by zero, so they count as t = 0 and give the inner alpha.
        float t = percentRange.X.NearlyEqual(percentRange.Y) ? 0f : Math.Clamp((percent - percentRange.X) / (percentRange.Y - percentRange.X), 0f, 1f);
        // Y is the alpha toward the middle and X the one toward the edge. With percents 30 to 90
        // and alphas (0.5, 1), 60 percent gives t = 0.5 and 0.75.
        return alphaRange.Y + (t * (alphaRange.X - alphaRange.Y));
    }

    private Vector3 ProjectAnchor(GameObject targetGO)
    {
        // Needs a camera. The update methods check for one, and other callers of CalculatePosition
        // must do so too unless the position is under manual control.
        Camera camera = Camera!;
        // The offset turns with the camera, so its y raises the panel along the view's up
        // direction and not the world's.
        Vector3 anchor = GetTargetPosition(targetGO) + Vector3.Transform(GetWorldPositionOffset(targetGO), camera.Transform.Rotation);
        Vector3 screen = camera.WorldToScreenPoint(anchor);
        return new Vector3(screen.X, screen.Y, Transform.LocalPosition.Z);
    }

    private Vector3 BoundToBand(Vector3 screen, ExternalPanelParameters parameters)
    {
        Rect rect = RectTransform.Rect;
        Vector3 lossy = Transform.LossyScale;
        // Uses the current scale, so a panel that is still growing takes up less of the band than
        // a full-sized one.
        Vector2 size = new(rect.width * lossy.X, rect.height * lossy.Y);
        Vector2 pivot = RectTransform.Pivot;
        // From the panel's middle to its pivot. A pivot y of 0 on a height of 40 gives -20, so the
        // middle lies 20 above the anchor; the last line adds the shift back.
        Vector2 shift = new((pivot.X - 0.5f) * size.X, (pivot.Y - 0.5f) * size.Y);
        Vector2 centre = new Vector2(screen.X, screen.Y) - shift;

        float width = CameraUtils.ScreenWidth;
        float height = CameraUtils.ScreenHeight;
        Vector2 h = parameters.horizontalBoundRange;
        Vector2 q = parameters.verticalBoundRange;
        // The band is never narrower than the panel, so the panel always fits. An axis without a
        // bound gets a practically endless band and keeps its place.
        float bandWidth = parameters.horizontalBound ? MathF.Max((h.Y - h.X) / 100f * width, size.X) : float.MaxValue;
        float bandHeight = parameters.verticalBound ? MathF.Max((q.Y - q.X) / 100f * height, size.Y) : float.MaxValue;
        // The ranges are percents of the screen: 10 to 90 on a width of 1000 gives a band centred
        // at 500 and 800 wide.
        var band = new BoundingRect(new Vector2((h.X + ((h.Y - h.X) / 2f)) / 100f * width, (q.X + ((q.Y - q.X) / 2f)) / 100f * height), new Vector2(bandWidth, bandHeight));
        BoundingRect bounded = band.Bound(new BoundingRect(centre, size), BoundingRect.BoundDirection.ClosestPoint);
        Vector3 boundedCentre = bounded.Bounds.Center;
        return new Vector3(boundedCentre.X + shift.X, boundedCentre.Y + shift.Y, 0f);
    }
}
