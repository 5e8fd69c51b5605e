/*
 * Runs a composite effect as one state machine: idle, delayed, running, soft-stopping, then idle
 * again. Play stores the sender, target and callback, and StartParts launches the gathered parts
 * at once or from Update when the delay is over. Update then polls the parts, the loop flag and
 * the duration to decide when to stop. Stop lets actions and nested effects wind down, ForceStop
 * does not wait, and both end a play through FinishPlay, which reverts the placement and raises
 * the notifications. A static queue, drained by a shared frame hook, ends plays whose object was
 * deactivated.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The root of an effect template: gathers the playable parts below it once (particles, sounds,
/// animators, clip players, renderers, custom actions and nested effects) and plays, stops and
/// places them as one. Either a static effect under an actor, played in place, or a pooled
/// instance handed out by <see cref="VFXSpawner"/>. Playing allocates nothing.
/// </summary>
public partial class VFXEffect : Behaviour
{
    public const string StaticUpdateId = "VFXEffect_StaticUpdate";
    private const float StopTimeoutSeconds = 10f;

    /// <summary>
    /// Filled in Awake and emptied in OnDestroy, so an effect whose Awake has not run is missing
    /// from it; IsEffectRoot allows for that.
    /// </summary>
    private static readonly Dictionary<Transform, VFXEffect> transformToVFXEffect = new();
    /// <summary>
    /// Effects deactivated in mid-play, held without duplicates until StaticUpdate ends them.
    /// </summary>
    private static readonly List<VFXEffect> delayedStops = new();
    private static FrameHook? staticHook;

    /// <summary>
    /// Seconds between Play and the start of the parts; the placement is applied before this wait,
    /// not after it.
    /// </summary>
    public float delay;
    public bool autoPlay;
    /// <summary>
    /// When false, Play is ignored during a running play, but a play that is already stopping is
    /// still cut short and replaced.
    /// </summary>
    public bool restartOnPlay = true;
    public bool loop;
    /// <summary>
    /// When set, the play lasts for duration even if the parts fall silent earlier, and a loop is
    /// stopped at that time too.
    /// </summary>
    public bool hasDuration;
    public float duration;
    /// <summary>
    /// When false, gathering looks no deeper than the direct children.
    /// </summary>
    public bool useFullHeirarchy;
    /// <summary>
    /// VFXSpawner compares this after adding the new instance: with 50, the 51st live instance
    /// sends the oldest one back.
    /// </summary>
    public int poolLimit = 50;

    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<UIParticleImage> particleImages = new();
    private readonly List<AudioSource> audioSources = new();
    private readonly List<Animator> animators = new();
    private readonly List<LegacyAnimation> legacyAnimations = new();
    private readonly List<Behaviour> renderers = new();
    private readonly List<IVFXAction> actions = new();
    private readonly List<VFXEffect> childEffects = new();
    /// <summary>
    /// Objects claimed by an action through IsHierarchyOwner. Their particles, sounds and renderers
    /// are left out of the lists, so this class neither starts nor stops them.
    /// </summary>
    private readonly HashSet<GameObject> manuallyControlled = new();
    /// <summary>
    /// Ticks only once the parts have started, so the delay is not counted in the duration.
    /// </summary>
    private readonly Timer playTimer = new(1f, Timer.StartState.Expired);
    private readonly Timer delayTimer = new(1f, Timer.StartState.Expired);
    private readonly Timer stopTimeout = new(StopTimeoutSeconds, Timer.StartState.Expired);
    private VFXTarget? sender;
    private VFXTarget? target;
    private Action<VFXEffect>? endCallback;
    private bool isInitialized;
    private bool effectsApplied;
    private bool autoPlayApplied;

    static VFXEffect()
    {
        // A lower order than VFXTag's -29000, because VFXTag.Awake reads the transform map that
        // Awake fills here.
        ExecutionOrder.Set<VFXEffect>(-30000);
        StaticStateReset.Register(() =>
        {
            transformToVFXEffect.Clear();
            delayedStops.Clear();
            staticHook = null;
        });
    }

    /// <summary>Raised when a play ends, after its end callback.</summary>
    public event EventHandler? Stopped;

    /// <summary>Every effect root by its object's transform.</summary>
    public static IReadOnlyDictionary<Transform, VFXEffect> TransformToVFXEffect => transformToVFXEffect;

    public bool IsPlaying { get; private set; }

    /// <summary>Told to stop, waiting for its actions and child effects.</summary>
    public bool IsStopping { get; private set; }

    /// <summary>Handed out by the pool at least once.</summary>
    public bool IsSpawned { get; private set; }

    public int PoolLimit => poolLimit;

    public VFXTarget? Sender => sender;

    public VFXTarget? Target => target;

    /// <summary>The custom actions gathered (after initialisation).</summary>
    public IReadOnlyList<IVFXAction> Actions => actions;

    /// <summary>The particle systems gathered (after initialisation).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Plays on the actor that owns this as a static effect (none for an effect of nobody).</summary>
    public void Play()
    {
        // A failed lookup leaves owner null, and the play then runs without sender or target.
        VFXTarget.StaticEffectToTarget.TryGetValue(this, out VFXTarget? owner);
        Play(owner, owner, null);
    }

    public void Play(VFXTarget? sender, VFXTarget? target, Action<VFXEffect>? endCallback)
    {
        if (IsPlaying)
        {
            // The ignored call's sender, target and callback are dropped, so its endCallback is
            // not invoked.
            if (!IsStopping && !restartOnPlay)
            {
                return;
            }

            // Runs before the new values are stored, so the interrupted play's own callback is the
            // one that fires.
            ForceStop();
        }

        // Must come before StartParts: the first initialisation ends by stopping all parts and
        // would silence a play already started.
        Initialize();
        this.sender = sender;
        this.target = target;
        this.endCallback = endCallback;
        // The start transform is saved before the Setup calls change the placement, since
        // FinishPlay reverts it afterwards.
        SaveStartTransform();
        SetupLocation();
        SetupRotation();
        SetupScale();
        playTimer.Restart(duration);
        delayTimer.Restart(delay);
        effectsApplied = false;
        IsPlaying = true;
        if (delay.NearlyEqual(0f))
        {
            StartParts();
            // An effect with nothing to play ends inside this call, so the callback and Stopped
            // can fire before Play returns.
            if (!AnythingPlays())
            {
                ForceStop();
            }
        }
    }

    /// <summary>Soft stop: the parts end and the play ends once the actions and child effects are done.</summary>
    public void Stop()
    {
        if (IsStopping || !IsPlaying)
        {
            return;
        }

        Initialize();
        // Set before the parts are told to stop, so a nested call to Stop returns at the guard
        // above.
        IsStopping = true;
        StopParts(false);
        // Only actions and child effects can prolong a soft stop; particles and sounds are not
        // waited for.
        if (AnythingInsidePlays())
        {
            stopTimeout.Restart(StopTimeoutSeconds);
        }
        else
        {
            FinishPlay();
        }
    }

    /// <summary>Ends the parts, the actions and the play now.</summary>
    public void ForceStop()
    {
        // Also valid on an idle effect: the parts are stopped, and FinishPlay returns without
        // raising anything.
        Initialize();
        StopParts(true);
        FinishPlay();
    }

    /// <summary>Only the pool calls this.</summary>
    public void Spawn() => IsSpawned = true;

    /// <summary>Gathers the parts, once; every other operation calls it first.</summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        // Set before the work so that an action calling Stop or Play from its Initialize does not
        // start a second gathering.
        isInitialized = true;
        GatherChildEffects(Transform);
        // Must precede the gathering of parts, because it fills manuallyControlled, which
        // GatherParts and GatherPartsBelow consult.
        GatherActions();
        // A claim on the root object excludes the parts of the whole tree, while actions and child
        // effects stay gathered.
        if (!manuallyControlled.Contains(GameObject))
        {
            GatherParts(GameObject);
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform child = Transform.GetChild(i);
                // Activity is tested once, here; a child activated later does not join the effect.
                if (child.GameObject.ActiveSelf)
                {
                    GatherPartsBelow(child);
                }
            }
        }

        CheckSetup();
        for (int i = 0; i < actions.Count; i++)
        {
            // Actions are initialised after the lists are complete, so they can read
            // ParticleSystems and Actions from the effect they receive.
            actions[i].Initialize(this);
        }

        // Brings the parts to rest, hiding renderers and disabling animators until a play starts.
        // FinishPlay is not called, so no end is announced.
        StopParts(true);
    }

    protected override void Awake()
    {
        transformToVFXEffect[Transform] = this;
        // The pattern matches both a missing hook and one no longer active, so one live hook
        // serves all effects.
        if (staticHook is not { IsActive: true })
        {
            staticHook = Tweens.Hook(StaticUpdateId, StaticUpdate);
        }
    }

    protected override void Start() => Initialize();

    /// <summary>
    /// Lets autoPlay fire again after each enabling, not just the first.
    /// </summary>
    protected override void OnEnable() => autoPlayApplied = false;

    protected override void OnDisable()
    {
        // An inactive object gets no Update to finish its play, so the stop is handed to the
        // static hook. Disabling just the component does not queue it.
        if (IsPlaying && !GameObject.ActiveInHierarchy && !delayedStops.Contains(this))
        {
            delayedStops.Add(this);
        }
    }

    protected override void OnDestroy()
    {
        // The entry is removed only if it is this effect's own; a second effect on the same object
        // may have replaced it.
        if (transformToVFXEffect.TryGetValue(Transform, out VFXEffect? registered) && ReferenceEquals(registered, this))
        {
            transformToVFXEffect.Remove(Transform);
        }

        delayedStops.Remove(this);
    }

    protected override void Update()
    {
        // Deciding here rather than in OnEnable gives VFXSpawner time to call Spawn, which it does
        // after instantiating; pooled instances thus skip autoPlay.
        if (!autoPlayApplied)
        {
            autoPlayApplied = true;
            if (autoPlay && !IsSpawned)
            {
                Play(null, null, null);
            }
        }

        if (!IsPlaying)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        if (IsStopping)
        {
            UpdateStopping(deltaTime);
            return;
        }

        // The timer is checked before it is ticked, so the parts start one Update after it runs
        // out: a 0.5 s delay with 0.25 s frames starts them in the third Update.
        if (delay > 0f && !effectsApplied && delayTimer.Expired)
        {
            StartParts();
        }

        delayTimer.Tick(deltaTime);
        if (!effectsApplied)
        {
            return;
        }

        // A loop restarts the parts together once all have ended. It bypasses Play, so the sender,
        // the callback and the running duration are kept.
        if (loop && !AnythingPlays())
        {
            StartParts();
        }

        if (hasDuration)
        {
            if (playTimer.Expired)
            {
                Stop();
            }
        }
        else if (!loop && !AnythingPlays())
        {
            Stop();
        }

        playTimer.Tick(deltaTime);
    }

    protected override void LateUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        // IsPlaying stays true during the delay and the soft stop, so the following goes on in
        // both.
        if (setPositionAlways)
        {
            SetupLocation();
        }

        if (setRotationAlways)
        {
            SetupRotation();
        }
    }

    private static void StaticUpdate(float deltaTime)
    {
        if (delayedStops.Count == 0)
        {
            return;
        }

        // The count is read again on each pass, so an effect queued by an end callback during this
        // loop is handled before the list is cleared.
        for (int i = 0; i < delayedStops.Count; i++)
        {
            VFXEffect effect = delayedStops[i];
            // The entry may have been destroyed or have ended since it was queued. One that was
            // reactivated meanwhile but still plays is stopped all the same.
            if (effect && effect.IsPlaying)
            {
                effect.ForceStop();
            }
        }

        delayedStops.Clear();
    }

    /// <summary>
    /// The component lookup catches effects that are not in the map because their Awake has not run
    /// yet.
    /// </summary>
    private static bool IsEffectRoot(Transform transform) => transformToVFXEffect.ContainsKey(transform) || transform.GameObject.GetComponent<VFXEffect>() != null;

    private void UpdateStopping(float deltaTime)
    {
        stopTimeout.Tick(deltaTime);
        // Past the limit, only actions are forced. Child effects run their own timeout, started by
        // their own Stop, and this effect keeps waiting for them.
        if (stopTimeout.Expired)
        {
            for (int i = 0; i < actions.Count; i++)
            {
                IVFXAction action = actions[i];
                if (action.IsPlaying)
                {
                    Log.Error($"Таймаут остановки IVFXAction ({action.GetType().Name}. Полный путь до эффекта {Transform.GetFullPath()})");
                    action.Stop(this, true);
                }
            }
        }

        if (!AnythingInsidePlays())
        {
            FinishPlay();
        }
    }

    private void FinishPlay()
    {
        stopTimeout.SetToZero();
        // Makes repeated calls harmless: the callback and Stopped fire once per play.
        if (!IsPlaying)
        {
            return;
        }

        // The state is cleared before the notifications, so a handler may call Play at once, and
        // VFXSpawner.Unspawn sees a finished effect it can return.
        IsPlaying = false;
        IsStopping = false;
        effectsApplied = false;
        RevertScale();
        RevertLocation();
        Action<VFXEffect>? callback = endCallback;
        // Cleared before the call; clearing it afterwards would erase a callback stored by a Play
        // made from inside this one.
        endCallback = null;
        callback?.Invoke(this);
        Stopped?.Invoke(this, EventArgs.Empty);
    }

    private void StartParts()
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].Play(true);
        }

        for (int i = 0; i < particleImages.Count; i++)
        {
            particleImages[i].Play();
        }

        for (int i = 0; i < audioSources.Count; i++)
        {
            audioSources[i].Play();
        }

        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].Enabled = true;
        }

        for (int i = 0; i < legacyAnimations.Count; i++)
        {
            legacyAnimations[i].Play();
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = true;
        }

        for (int i = 0; i < actions.Count; i++)
        {
            actions[i].Play(sender, target, this);
        }

        for (int i = 0; i < childEffects.Count; i++)
        {
            // Children get no callback; their end is noticed by polling IsPlaying in
            // AnythingInsidePlays.
            childEffects[i].Play(sender, target, null);
        }

        effectsApplied = true;
    }

    /// <summary>
    /// The force flag reaches only the actions. Child effects get a soft Stop either way and may
    /// still be winding down when this play has ended.
    /// </summary>
    private void StopParts(bool force)
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].Stop(true, true);
        }

        for (int i = 0; i < particleImages.Count; i++)
        {
            particleImages[i].Stop();
        }

        for (int i = 0; i < audioSources.Count; i++)
        {
            audioSources[i].Stop();
        }

        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].Enabled = false;
        }

        for (int i = 0; i < legacyAnimations.Count; i++)
        {
            legacyAnimations[i].Stop();
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = false;
        }

        for (int i = 0; i < actions.Count; i++)
        {
            actions[i].Stop(this, force);
        }

        for (int i = 0; i < childEffects.Count; i++)
        {
            childEffects[i].Stop();
        }
    }

    private bool AnythingPlays()
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            if (particleSystems[i].IsPlaying)
            {
                return true;
            }
        }

        for (int i = 0; i < particleImages.Count; i++)
        {
            if (particleImages[i].IsPlaying)
            {
                return true;
            }
        }

        for (int i = 0; i < audioSources.Count; i++)
        {
            if (IsSourcePlaying(audioSources[i]))
            {
                return true;
            }
        }

        for (int i = 0; i < legacyAnimations.Count; i++)
        {
            if (legacyAnimations[i].IsPlaying)
            {
                return true;
            }
        }

        if (AnythingInsidePlays())
        {
            return true;
        }

        // Nothing here ends by itself: renderers and animators alone play until stopped.
        bool hasEndingParts = particleSystems.Count > 0 || particleImages.Count > 0 || audioSources.Count > 0 || actions.Count > 0 || childEffects.Count > 0 || legacyAnimations.Count > 0;
        // A mesh with a sound ends with the sound, since the sound is an ending part; a mesh alone
        // counts as playing until it is stopped.
        return !hasEndingParts && (animators.Count > 0 || renderers.Count > 0);
    }

    private static bool IsSourcePlaying(AudioSource source)
    {
        if (source.IsPlaying)
        {
            return true;
        }

        AudioClip? clip = source.Clip;
        if (clip == null)
        {
            return false;
        }

        float time = source.Time;
        // A paused source still counts as playing: a 2 s clip halted at 0.5 s does, one at 0 s
        // does not. A paused listener keeps a source alive at any time unless it ignores that
        // pause.
        return (time > 0f && time < clip.Length) || (AudioListener.IsPaused && !source.IgnoreListenerPause);
    }

    private bool AnythingInsidePlays()
    {
        for (int i = 0; i < childEffects.Count; i++)
        {
            if (childEffects[i].IsPlaying)
            {
                return true;
            }
        }

        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i].IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Does not descend into a child effect, which gathers its own subtree. Inactive children are
    /// included here, unlike in the gathering of actions and parts.
    /// </summary>
    private void GatherChildEffects(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            VFXEffect? effect = child.GameObject.GetComponent<VFXEffect>();
            if (effect != null)
            {
                childEffects.Add(effect);
            }
            else if (useFullHeirarchy)
            {
                GatherChildEffects(child);
            }
        }
    }

    private void GatherActions()
    {
        AddActionsOf(GameObject);
        GatherActionsBelow(Transform);
    }

    private void GatherActionsBelow(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            // Skips the whole branch, since a nested effect gathers its own actions.
            if (IsEffectRoot(child) || !child.GameObject.ActiveSelf)
            {
                continue;
            }

            if (useFullHeirarchy)
            {
                // Recursing first puts deeper actions ahead of this child's own; the list order is
                // also the order of Initialize, Play and Stop.
                GatherActionsBelow(child);
            }

            AddActionsOf(child.GameObject);
        }
    }

    private void AddActionsOf(GameObject owner)
    {
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.ComponentAt(i) is not IVFXAction action)
            {
                continue;
            }

            actions.Add(action);
            // IsHierarchyOwner is asked during gathering, before the action's Initialize, so its
            // answer cannot depend on that.
            if (!manuallyControlled.Contains(owner) && action.IsHierarchyOwner())
            {
                manuallyControlled.Add(owner);
            }
        }
    }

    private void GatherPartsBelow(Transform transform)
    {
        // Ends the descent, so a claimed object hides the parts of everything below it as well.
        if (IsEffectRoot(transform) || manuallyControlled.Contains(transform.GameObject))
        {
            return;
        }

        GatherParts(transform.GameObject);
        if (!useFullHeirarchy)
        {
            return;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.GameObject.ActiveSelf)
            {
                GatherPartsBelow(child);
            }
        }
    }

    private void GatherParts(GameObject owner)
    {
        // The effect's own object is exempt from the root test, which it would otherwise fail
        // because it carries this very component.
        if ((owner != GameObject && IsEffectRoot(owner.Transform)) || manuallyControlled.Contains(owner))
        {
            return;
        }

        for (int i = 0; i < owner.ComponentCount; i++)
        {
            switch (owner.ComponentAt(i))
            {
                // A system that shares its object with a UIParticleImage is left to the image, so
                // the two are not driven separately.
                case ParticleSystem system when system.GetComponent<UIParticleImage>() == null:
                    particleSystems.Add(system);
                    break;
                case UIParticleImage image:
                    particleImages.Add(image);
                    break;
                case AudioSource source:
                    audioSources.Add(source);
                    break;
                case Animator animator:
                    animators.Add(animator);
                    break;
                case LegacyAnimation clipPlayer:
                    legacyAnimations.Add(clipPlayer);
                    break;
                case MeshRenderer or TrailRenderer or LineRenderer:
                    // An "or" pattern cannot bind a variable, hence the second fetch and the cast.
                    renderers.Add((Behaviour)owner.ComponentAt(i));
                    break;
                // Lights of other types are not gathered and keep whatever state they have.
                case Light { Type: LightType.Point } light:
                    renderers.Add(light);
                    break;
            }
        }
    }

    /// <summary>
    /// Reports parts set to start by themselves, outside the control of Play; it only logs and
    /// changes no setting.
    /// </summary>
    private void CheckSetup()
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            if (particleSystems[i].PlayOnAwake)
            {
                Log.Error("PlayOnAwake включен. " + particleSystems[i].Transform.GetFullPath());
            }
        }

        for (int i = 0; i < particleImages.Count; i++)
        {
            UIParticlePlayMode mode = particleImages[i].PlayMode;
            if (mode != UIParticlePlayMode.None)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} включен. {1}", mode, particleImages[i].Transform.GetFullPath()));
            }
        }
    }
}
