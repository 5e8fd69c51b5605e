/*
 * Runs a layered state machine over a controller's definitions, holding what changes at run time:
 * one float per parameter and one LayerRuntime per layer. Assigning Controller builds both arrays
 * and the hook instances, and nearly everything else relies on them matching that controller by
 * index. A step enters the default state if needed, advances times, completes a finished blend,
 * tries transitions, writes curve values into parameters and then calls the update hooks. Play and
 * CrossFade change the same layer state outside a step. A non-null Next is what marks a blend in
 * progress.
 */
using System.Diagnostics.CodeAnalysis;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps parameter values, the current and next state
/// of every layer with their normalised times, runs transitions and the state hooks. Stepped by
/// the engine after Update; <see cref="Update(float)"/> advances it by hand.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Hashes already warned about. The expected type is not part of the key, so a hash is reported
    /// once per animator even if it is later misused through a different setter.
    /// </summary>
    private readonly HashSet<int> warnedParameters = new();
    private readonly List<Rendering.MeshRenderer> rendererBuffer = new();
    private AnimatorController? controller;
    /// <summary>
    /// Parallel to the controller's Parameters. Every type is stored as a float: bools and triggers
    /// are set as 1 or 0, and integers are rounded when read.
    /// </summary>
    private float[] values = Array.Empty<float>();
    /// <summary>
    /// Parallel to the controller's Layers and empty while there is no controller, so a layer index
    /// that passes IsLayer also implies a non-null controller.
    /// </summary>
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    private int frameInterval = 1;
    private bool isRegistered;

    /// <summary>Raised after each step of this animator (pose readers, tests).</summary>
    public event Action<Animator>? Stepped;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Must come before Rebuild, which replaces the layers array holding the old hook
            // instances; after that they could no longer be reached for their OnDestroy call.
            ReleaseHooks();
            controller = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>
    /// Steps the animator on one frame of this many, with the time of the frames between (a distant
    /// model's level of detail); 1, the default, steps every frame.
    /// </summary>
    public int FrameInterval
    {
        get => frameInterval;
        // Zero and negative values become 1, which also keeps the modulo in StepFrame from
        // dividing by zero.
        set => frameInterval = Math.Max(1, value);
    }

    /// <summary>Which frame of the interval is stepped, so that a crowd's animators do not all step on the same frame.</summary>
    public int FramePhase { get; set; }

    /// <summary>Time of the frames skipped by <see cref="FrameInterval"/>, given to the next step.</summary>
    internal float PendingDeltaTime;

    /// <summary>
    /// Keep the states and parameter values while disabled. Off by default: re-enabling starts
    /// again from the default states with default values, and the states left that way get no exit hooks.
    /// </summary>
    public bool IsStateKeptOnDisable { get; set; }

    public int LayerCount => layers.Length;

    public int ParameterCount => controller?.Parameters.Count ?? 0;

    public IReadOnlyList<AnimatorParameter> Parameters => controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public static int StringToHash(string name) => AnimatorHashing.StringToHash(name);

    // Parameters.
    public void SetFloat(string name, float value) => SetFloat(AnimatorHashing.StringToHash(name), value);

    public void SetFloat(int hash, float value) => SetValue(hash, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => GetFloat(AnimatorHashing.StringToHash(name));

    public float GetFloat(int hash) => GetValue(hash);

    public void SetInteger(string name, int value) => SetInteger(AnimatorHashing.StringToHash(name), value);

    public void SetInteger(int hash, int value) => SetValue(hash, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => GetInteger(AnimatorHashing.StringToHash(name));

    /// <summary>
    /// Rounds instead of truncating, because a curve can leave a fractional value in the parameter:
    /// 2.7 reads as 3. Halves go to the even number, so 2.5 reads as 2.
    /// </summary>
    public int GetInteger(int hash) => (int)MathF.Round(GetValue(hash));

    public void SetBool(string name, bool value) => SetBool(AnimatorHashing.StringToHash(name), value);

    public void SetBool(int hash, bool value) => SetValue(hash, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => GetBool(AnimatorHashing.StringToHash(name));

    public bool GetBool(int hash) => GetValue(hash) != 0f;

    public void SetTrigger(string name) => SetTrigger(AnimatorHashing.StringToHash(name));

    public void SetTrigger(int hash) => SetValue(hash, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(AnimatorHashing.StringToHash(name));

    public void ResetTrigger(int hash) => SetValue(hash, 0f, AnimatorParameterType.Trigger);

    public bool HasParameter(string name) => HasParameter(AnimatorHashing.StringToHash(name));

    public bool HasParameter(int hash) => controller != null && controller.IndexOfParameter(hash) >= 0;

    // State queries.
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!IsLayer(layer))
        {
            return default;
        }

        // Before the first step the layer is about to play its default state.
        LayerRuntime l = layers[layer];
        AnimatorState? current = l.Current ?? controller!.Layers[layer].DefaultState;
        // The multiplier is looked up now, so the info shows the speed parameter's present value
        // and not the one used in the last step.
        return new AnimatorStateInfo(current, l.CurrentTime, SpeedMultiplierOf(current));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!IsLayer(layer) || layers[layer].Next == null)
        {
            return default;
        }

        LayerRuntime l = layers[layer];
        return new AnimatorStateInfo(l.Next, l.NextTime, SpeedMultiplierOf(l.Next));
    }

    public bool IsInTransition(int layer) => IsLayer(layer) && layers[layer].Next != null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!IsLayer(layer) || layers[layer].Next == null)
        {
            return default;
        }

        LayerRuntime l = layers[layer];
        return new AnimatorTransitionInfo(l.Transition, TransitionProgress(l), l.TransitionLength);
    }

    public string GetCurrentClipName(int layer) => IsLayer(layer) ? layers[layer].Current?.ClipName ?? string.Empty : string.Empty;

    public string GetNextClipName(int layer) => IsLayer(layer) ? layers[layer].Next?.ClipName ?? string.Empty : string.Empty;

    /// <summary>Fills <paramref name="results"/> with the clips of the layer's current state and their blend weights.</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> results)
    {
        results.Clear();
        if (IsLayer(layer) && layers[layer].Current != null)
        {
            AnimatorState state = layers[layer].Current!;
            // The two weights of a blend add up to 1: 0.1 s into a 0.4 s blend, the current clip
            // gets 0.75 and the next one 0.25. Without a blend the progress is 0, so the current
            // clip gets 1.
            results.Add(new AnimatorClipInfo(state.ClipName, state.Length, 1f - TransitionProgress(layers[layer])));
        }
    }

    /// <summary>Fills <paramref name="results"/> with the clips of the state the layer blends into; empty when none.</summary>
    public void GetNextAnimatorClipInfo(int layer, List<AnimatorClipInfo> results)
    {
        results.Clear();
        if (IsLayer(layer) && layers[layer].Next != null)
        {
            AnimatorState state = layers[layer].Next!;
            results.Add(new AnimatorClipInfo(state.ClipName, state.Length, TransitionProgress(layers[layer])));
        }
    }

    /// <summary>Switches at once to a state, leaving the current (and next) one.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
        => Play(AnimatorHashing.StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!TryFindState(stateHash, layer, out AnimatorState? state))
        {
            return;
        }

        LayerRuntime l = layers[layer];
        // Exit hooks run while the layer still holds the old states, the blend target first and
        // then its source. They get no last update here, unlike states left during a step.
        if (l.HasEntered)
        {
            if (l.Next != null)
            {
                CallHooks(layer, l.Next, l.NextTime, HookCall.Exit);
            }

            CallHooks(layer, l.Current, l.CurrentTime, HookCall.Exit);
        }
        else
        {
            // Not stepped yet: the default state never played, so it is neither entered nor left.
            l.HasEntered = true;
        }

        l.Current = state;
        // NaN and infinity start the state at 0. Finite values are kept as given, so 1.5 starts a
        // looping state in the middle of its second pass.
        l.CurrentTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        ClearTransition(l);
        CallHooks(layer, state, l.CurrentTime, HookCall.Enter);
    }

    /// <summary>Blends to a state over a share of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedOffset = 0f)
    {
        if (IsLayer(layer))
        {
            // Enters the default state first, so that a call before the first step has a current
            // state whose length can scale the duration. For example, 0.25 of a 2 s state gives a
            // 0.5 s blend; with no current state the length counts as 1 s.
            EnsureEntered(layer);
            float length = layers[layer].Current?.Length ?? 1f;
            CrossFadeInFixedTime(AnimatorHashing.StringToHash(stateName), normalizedDuration * length, layer, normalizedOffset);
        }
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0, float normalizedOffset = 0f)
        => CrossFadeInFixedTime(AnimatorHashing.StringToHash(stateName), seconds, layer, normalizedOffset);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = 0, float normalizedOffset = 0f)
    {
        if (!TryFindState(stateHash, layer, out AnimatorState? state))
        {
            return;
        }

        EnsureEntered(layer);
        LayerRuntime l = layers[layer];
        // A layer holds only one blend. One already running is cut short: its source exits, and
        // its target becomes the source of the new blend at the time it has reached.
        if (l.Next != null)
        {
            CallHooks(layer, l.Current, l.CurrentTime, HookCall.Exit);
            l.Current = l.Next;
            l.CurrentTime = l.NextTime;
            ClearTransition(l);
        }

        // No transition definition lies behind a scripted blend, so null is stored. With zero
        // seconds the current state gets its exit hook without a last update, as this is not a
        // step.
        BeginTransition(layer, null, state, seconds, normalizedOffset, isStepping: false);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds at once (also while disabled).</summary>
    public void Update(float deltaTime) => StepFrame(deltaTime);

    /// <summary>Back to the default states and parameter values, without exit hooks; the hook instances stay.</summary>
    public void ResetState()
    {
        if (controller == null)
        {
            return;
        }

        for (int i = 0; i < values.Length; i++)
        {
            AnimatorParameter p = controller.Parameters[i];
            // Triggers start unset whatever their DefaultValue says, so a reset cannot fire a
            // transition through a trigger.
            values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }

        for (int layer = 0; layer < layers.Length; layer++)
        {
            LayerRuntime l = layers[layer];
            // Makes the next step or cross-fade enter the default state again, with its enter
            // hooks. Clearing Current matters too, since EnsureEntered fills it only when it is
            // null.
            l.HasEntered = false;
            l.Current = null;
            l.CurrentTime = 0f;
            ClearTransition(l);
        }
    }

    /// <summary>Steps now, or keeps the time for a later frame of <see cref="FrameInterval"/>.</summary>
    internal void StepFrame(float deltaTime, int frame)
    {
        // With an interval of 3 and a phase of 1, frames 2, 5 and 8 are stepped. The unsigned
        // casts keep the remainder from being negative when the phase makes the sum negative.
        if (frameInterval > 1 && (uint)(frame + FramePhase) % (uint)frameInterval != 0)
        {
            // Unusable times add nothing, since a single NaN would spoil the sum for the step that
            // receives it.
            PendingDeltaTime += float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
            return;
        }

        float pending = PendingDeltaTime;
        // Emptied before the step, so time handed to a step that returns early, such as a culled
        // one, is dropped and not carried on. Three frames of 0.02 s at an interval of 3 arrive as
        // one step of 0.06 s.
        PendingDeltaTime = 0f;
        StepFrame(deltaTime + pending);
    }

    internal void StepFrame(float deltaTime)
    {
        // A time of zero passes: nothing advances, but transitions are still tried and update
        // hooks still run.
        if (controller == null || !float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            return;
        }

        // A culled animator stands still entirely. No time is saved up for it, set triggers stay
        // set, and neither hooks nor Stepped are called.
        if (CullingMode == AnimatorCullingMode.CullCompletely && !IsAnyRendererVisible())
        {
            return;
        }

        // Speed scales blend progress as well as state times. At 0 both stand still, yet a
        // transition whose conditions hold can still fire.
        float dt = deltaTime * Speed;
        for (int layer = 0; layer < layers.Length; layer++)
        {
            StepLayer(layer, dt);
        }

        // Raised once, after all layers, so listeners see the finished step. A step that returned
        // early above does not raise it.
        Stepped?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        // The flag keeps the animator in the system's list only once, as the list itself does not
        // reject duplicates and a second entry would step it twice per frame.
        if (!isRegistered)
        {
            AnimationSystem.Instance.Add(this);
            isRegistered = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (isRegistered)
        {
            AnimationSystem.Instance.Remove(this);
            isRegistered = false;
        }

        if (!IsStateKeptOnDisable)
        {
            ResetState();
        }
    }

    /// <summary>
    /// Disabling leaves the hook instances alone, so they are released here or when the controller
    /// is replaced.
    /// </summary>
    protected internal override void OnDestroy() => ReleaseHooks();

    private void StepLayer(int layer, float dt)
    {
        LayerRuntime l = layers[layer];
        // Has to run before Current is read, because on the first step this call is what sets it.
        EnsureEntered(layer);
        AnimatorState? current = l.Current;
        if (current == null)
        {
            return;
        }

        // Times are normalised: 0.1 s at speed 2 in a 0.8 s state adds 0.25. They are not wrapped,
        // so a looping state counts its passes, and 2.25 is a quarter into the third.
        l.CurrentTime += dt * EffectiveSpeed(current) / current.Length;
        if (l.Next != null)
        {
            l.NextTime += dt * EffectiveSpeed(l.Next) / l.Next.Length;
            // Counted in seconds without the states' own speeds, so a fast or slow state does not
            // change how long the blend takes.
            l.TransitionElapsed += dt;
            // Completed before transitions are tried, so the state just reached can already fire
            // its own transitions in this same step.
            if (l.TransitionElapsed >= l.TransitionLength)
            {
                UpdateAndExit(layer, current, l.CurrentTime);
                l.Current = l.Next;
                l.CurrentTime = l.NextTime;
                ClearTransition(l);
            }
        }

        // Transitions come before curves, so conditions see the curve values of an earlier step,
        // while the update hooks below see the new ones. Current is read afresh afterwards because
        // an instant transition may have replaced it; that state then gets enter and update in one
        // step.
        TryTransitions(layer);
        ApplyCurves(l);

        CallHooks(layer, l.Current, l.CurrentTime, HookCall.Update);
        if (l.Next != null)
        {
            CallHooks(layer, l.Next, l.NextTime, HookCall.Update);
        }
    }

    /// <summary>
    /// Fires at most one transition per call, the first match in list order. Any-state transitions
    /// are tried first and may interrupt a blend; the current state's own transitions wait until no
    /// blend is running.
    /// </summary>
    private void TryTransitions(int layer)
    {
        LayerRuntime l = layers[layer];
        AnimatorLayer definition = controller!.Layers[layer];
        IReadOnlyList<AnimatorTransition> any = definition.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            // During a blend the target counts as the playing state. Otherwise a condition that
            // stays true would restart the blend into the same destination on every step.
            AnimatorState? playing = l.Next ?? l.Current;
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, playing))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                if (l.Next != null)
                {
                    // An interruption: the blend's source leaves now, the target becomes the source.
                    UpdateAndExit(layer, l.Current, l.CurrentTime);
                    l.Current = l.Next;
                    l.CurrentTime = l.NextTime;
                    ClearTransition(l);
                }

                // Any swap above has already happened, so a relative duration is measured against
                // the state that was being blended into.
                Fire(layer, t);
                return;
            }
        }

        if (l.Next != null || l.Current == null)
        {
            return;
        }

        IReadOnlyList<AnimatorTransition> own = l.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            // Compared with the unwrapped time, so this is a threshold and not a moment in each
            // pass: with an exit time of 0.75, a looping state at 1.2 qualifies as well.
            if (t.HasExitTime && l.CurrentTime < t.ExitTime)
            {
                continue;
            }

            // ConditionsHold is true for an empty list, so without this check such a transition
            // would leave the state as soon as it is tried.
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Fire(layer, t);
                return;
            }
        }
    }

    private void Fire(int layer, AnimatorTransition transition)
    {
        // Cleared before BeginTransition calls any hook, so a trigger that a hook sets again there
        // survives for a later step.
        ConsumeTriggers(transition);
        LayerRuntime l = layers[layer];
        // A fixed duration is already in seconds. Otherwise it is a share of the source state:
        // 0.25 of a 2 s state blends for 0.5 s.
        float seconds = transition.HasFixedDuration
            ? transition.Duration
            : transition.Duration * (l.Current?.Length ?? 1f);
        BeginTransition(layer, transition, transition.Destination, seconds, transition.Offset, isStepping: true);
    }

    private void BeginTransition(int layer, AnimatorTransition? transition, AnimatorState destination, float seconds, float offset, bool isStepping)
    {
        LayerRuntime l = layers[layer];
        // Written as a negation so that NaN takes the instant path along with zero and negative
        // values.
        if (!(seconds > 0f))
        {
            // An instant switch leaves before it enters, so a state that restarts itself ends
            // its old visit before the new one begins (one hook instance serves both).
            if (isStepping)
            {
                UpdateAndExit(layer, l.Current, l.CurrentTime);
            }
            else
            {
                CallHooks(layer, l.Current, l.CurrentTime, HookCall.Exit);
            }

            // Stored before the enter hooks are called, so a hook that queries the animator finds
            // the new state and no blend.
            l.Current = destination;
            l.CurrentTime = offset;
            ClearTransition(l);
            CallHooks(layer, destination, offset, HookCall.Enter);
            return;
        }

        // The source stays in Current and gets no exit hook yet; that comes when the blend
        // completes or is interrupted. Until then both states advance and get update hooks.
        l.Transition = transition;
        l.Next = destination;
        l.NextTime = offset;
        l.TransitionElapsed = 0f;
        l.TransitionLength = seconds;
        CallHooks(layer, destination, offset, HookCall.Enter);
    }

    /// <summary>
    /// A state left during a step sees this step's time in one last update before its exit, so
    /// progress hooks (a hit frame) always run before the end hooks.
    /// </summary>
    private void UpdateAndExit(int layer, AnimatorState? state, float normalizedTime)
    {
        CallHooks(layer, state, normalizedTime, HookCall.Update);
        CallHooks(layer, state, normalizedTime, HookCall.Exit);
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds. A parameter the controller lacks counts
    /// as 0, so IfNot is true for it, and so is Less with a threshold of 1.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        IReadOnlyList<AnimatorCondition> conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            int index = controller!.IndexOfParameter(c.ParameterHash);
            float value = index >= 0 ? values[index] : 0f;
            // Equality allows for float error, because integers are stored as floats and curves
            // can write inexact values: 2.000005 equals 2, while 2.001 does not.
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > c.Threshold,
                AnimatorConditionMode.Less => value < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(value - c.Threshold) < 1e-5f,
                AnimatorConditionMode.NotEqual => MathF.Abs(value - c.Threshold) >= 1e-5f,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Resets only the triggers named by the transition that fired. Bools keep their value, and
    /// triggers used by other transitions stay set.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition transition)
    {
        IReadOnlyList<AnimatorCondition> conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int index = controller!.IndexOfParameter(conditions[i].ParameterHash);
            if (index >= 0 && controller.Parameters[index].Type == AnimatorParameterType.Trigger)
            {
                values[index] = 0f;
            }
        }
    }

    /// <summary>
    /// Only the current state's curves are applied, even during a blend; the target's begin once it
    /// becomes current. They overwrite values set through the setters, without a type check.
    /// </summary>
    private void ApplyCurves(LayerRuntime l)
    {
        AnimatorState? state = l.Current;
        if (state == null || state.Curves.Count == 0)
        {
            return;
        }

        float t = l.CurrentTime;
        // A looping state uses the fraction of its time, so 2.25 samples at 0.25 and, played
        // backwards, -0.25 samples at 0.75. Other states hold the curve's end: 1.4 samples at 1.
        float local = state.IsLooping ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < state.Curves.Count; i++)
        {
            int index = controller!.IndexOfParameter(state.Curves[i].ParameterHash);
            if (index >= 0)
            {
                values[index] = state.Curves[i].Curve.Evaluate(local);
            }
        }
    }

    private float EffectiveSpeed(AnimatorState state) => state.Speed * SpeedMultiplierOf(state);

    /// <summary>
    /// A hash of 0 means the state has no speed parameter. A missing parameter gives 1 and not the
    /// usual 0, so the state plays on instead of freezing.
    /// </summary>
    private float SpeedMultiplierOf(AnimatorState? state)
    {
        if (state == null || state.SpeedParameterHash == 0 || controller == null)
        {
            return 1f;
        }

        int index = controller.IndexOfParameter(state.SpeedParameterHash);
        return index >= 0 ? values[index] : 1f;
    }

    private void EnsureEntered(int layer)
    {
        LayerRuntime l = layers[layer];
        if (l.HasEntered)
        {
            return;
        }

        // Set before the hooks run, so an enter hook that calls Play or CrossFade finds the layer
        // entered and does not start the default state a second time.
        l.HasEntered = true;
        l.Current ??= controller?.Layers[layer].DefaultState;
        CallHooks(layer, l.Current, l.CurrentTime, HookCall.Enter);
    }

    /// <summary>
    /// Every hook call goes through here. States without hooks have a null slot and return early,
    /// as do null states.
    /// </summary>
    private void CallHooks(int layer, AnimatorState? state, float normalizedTime, HookCall call)
    {
        if (state == null)
        {
            return;
        }

        LayerRuntime l = layers[layer];
        int index = controller!.Layers[layer].IndexOf(state);
        if (index < 0 || l.Hooks[index] == null)
        {
            return;
        }

        // Built once before the loop, so all hooks of the state get the same times and speed even
        // if one of them changes the animator.
        var info = new AnimatorStateInfo(state, normalizedTime, SpeedMultiplierOf(state));
        // Held in a local, so the loop can finish even if a hook replaces the controller and the
        // slot is set to null.
        StateMachineBehaviour[] hooks = l.Hooks[index]!;
        for (int i = 0; i < hooks.Length; i++)
        {
            try
            {
                switch (call)
                {
                    case HookCall.Enter:
                        hooks[i].OnStateEnter(this, info, layer);
                        break;
                    case HookCall.Update:
                        hooks[i].OnStateUpdate(this, info, layer);
                        break;
                    default:
                        hooks[i].OnStateExit(this, info, layer);
                        break;
                }
            }
            catch (Exception exception)
            {
                // Logged and swallowed for each hook, so a failing one stops neither the remaining
                // hooks nor the step.
                Log.Exception(exception);
            }
        }
    }

    private static float TransitionProgress(LayerRuntime l)
    {
        if (l.Next == null)
        {
            return 0f;
        }

        // Clamped because the elapsed time can go below zero when Speed is negative. The fallback
        // avoids a division by zero.
        return l.TransitionLength > 0f ? Math.Clamp(l.TransitionElapsed / l.TransitionLength, 0f, 1f) : 1f;
    }

    private static void ClearTransition(LayerRuntime l)
    {
        l.Next = null;
        l.NextTime = 0f;
        l.Transition = null;
        l.TransitionElapsed = 0f;
        l.TransitionLength = 0f;
    }

    /// <summary>
    /// An invalid layer fails silently, while an unknown state in a valid layer logs a warning on
    /// each call.
    /// </summary>
    private bool TryFindState(int hash, int layer, [NotNullWhen(true)] out AnimatorState? state)
    {
        state = null;
        if (!IsLayer(layer))
        {
            return false;
        }

        state = controller!.Layers[layer].FindState(hash);
        if (state == null)
        {
            Log.Warning($"Animator on '{Name}' has no state with hash {hash} in layer {layer}.");
            return false;
        }

        return true;
    }

    private bool IsLayer(int layer) => layer >= 0 && layer < layers.Length;

    private void SetValue(int hash, float value, AnimatorParameterType expected)
    {
        int index = controller?.IndexOfParameter(hash) ?? -1;
        // Setters demand the exact type, so SetBool on a trigger only warns and leaves the value
        // as it was. GetValue makes no such check and returns 0 for an unknown hash without a
        // warning.
        if (index < 0 || controller!.Parameters[index].Type != expected)
        {
            WarnParameter(hash, expected);
            return;
        }

        values[index] = value;
    }

    private float GetValue(int hash)
    {
        int index = controller?.IndexOfParameter(hash) ?? -1;
        return index >= 0 ? values[index] : 0f;
    }

    private void WarnParameter(int hash, AnimatorParameterType expected)
    {
        if (warnedParameters.Add(hash))
        {
            Log.Warning($"Animator on '{Name}' has no {expected} parameter with hash {hash}.");
        }
    }

    private bool IsAnyRendererVisible()
    {
        GameObject.GetComponentsInChildren(false, rendererBuffer);
        // An animator with no renderers below it counts as visible; otherwise CullCompletely would
        // stop it for good. The loop ends at the first visible renderer.
        bool isVisible = rendererBuffer.Count == 0;
        for (int i = 0; i < rendererBuffer.Count && !isVisible; i++)
        {
            isVisible = rendererBuffer[i].IsVisible;
        }

        rendererBuffer.Clear();
        return isVisible;
    }

    private void Rebuild()
    {
        if (controller == null)
        {
            values = Array.Empty<float>();
            layers = Array.Empty<LayerRuntime>();
            return;
        }

        values = new float[controller.Parameters.Count];

        layers = new LayerRuntime[controller.Layers.Count];
        for (int layer = 0; layer < layers.Length; layer++)
        {
            AnimatorLayer definition = controller.Layers[layer];
            var runtime = new LayerRuntime(definition.States.Count);
            for (int s = 0; s < definition.States.Count; s++)
            {
                IReadOnlyList<Func<StateMachineBehaviour>> factories = definition.States[s].HookFactories;
                if (factories.Count == 0)
                {
                    continue;
                }

                var hooks = new StateMachineBehaviour[factories.Count];
                for (int h = 0; h < hooks.Length; h++)
                {
                    // Factories run once per rebuild and not per visit, so fields in a hook carry
                    // over from one visit of its state to the next.
                    hooks[h] = factories[h]();
                }

                // Slots follow the order of the layer's States, and CallHooks finds them again
                // through the layer's IndexOf, so both must agree.
                runtime.Hooks[s] = hooks;
            }

            layers[layer] = runtime;
        }

        // Comes last because it walks the new arrays to fill in parameter defaults. No hooks are
        // called here; the default states are entered later.
        ResetState();
    }

    private void ReleaseHooks()
    {
        for (int layer = 0; layer < layers.Length; layer++)
        {
            StateMachineBehaviour[]?[] hooks = layers[layer].Hooks;
            for (int s = 0; s < hooks.Length; s++)
            {
                StateMachineBehaviour[]? list = hooks[s];
                if (list == null)
                {
                    continue;
                }

                for (int h = 0; h < list.Length; h++)
                {
                    try
                    {
                        list[h].OnDestroy();
                    }
                    catch (Exception exception)
                    {
                        Log.Exception(exception);
                    }
                }

                // Marks the hooks as released, so a later call does not destroy them twice and
                // CallHooks skips the state from now on.
                hooks[s] = null;
            }
        }
    }

    private enum HookCall
    {
        Enter,
        Update,
        Exit,
    }

    private sealed class LayerRuntime
    {
        public LayerRuntime(int stateCount)
        {
            Hooks = new StateMachineBehaviour[]?[stateCount];
        }

        public StateMachineBehaviour[]?[] Hooks { get; }

        /// <summary>
        /// False until the default state's enter hooks have been due or Play has replaced it. It
        /// tells a layer that never started from one that simply has no current state.
        /// </summary>
        public bool HasEntered { get; set; }

        public AnimatorState? Current { get; set; }

        public float CurrentTime { get; set; }

        public AnimatorState? Next { get; set; }

        public float NextTime { get; set; }

        public AnimatorTransition? Transition { get; set; }

        public float TransitionElapsed { get; set; }

        /// <summary>
        /// In seconds, like TransitionElapsed, whereas CurrentTime and NextTime are in state
        /// lengths.
        /// </summary>
        public float TransitionLength { get; set; }
    }
}
