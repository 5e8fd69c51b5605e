/*
 * Pairs a state with the time and speed multiplier given at construction. Those two numbers stay
 * fixed, but the other values are read from the state on each access, so a later change to its
 * speed or tag shows here too. Without a state, they fall back to 0 or false.
 */
namespace Howlwood.Engine.Animation;

/// <summary>What a layer plays: hashes, length, speed and normalised time (1 = one full play; grows past 1 when looping).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    public AnimatorState? State { get; }

    public bool IsValid => State != null;

    public int ShortNameHash => State?.NameHash ?? 0;

    public int FullPathHash => State?.FullPathHash ?? 0;

    public int TagHash => State?.TagHash ?? 0;

    public float NormalizedTime { get; }

    public float Length => State?.Length ?? 0f;

    /// <summary>
    /// The state's own speed, without SpeedMultiplier applied.
    /// </summary>
    public float Speed => State?.Speed ?? 0f;

    public float SpeedMultiplier { get; }

    public bool IsLooping => State?.IsLooping ?? false;

    public bool IsName(string name) => State != null && (State.NameHash == AnimatorHashing.StringToHash(name) || State.FullPathHash == AnimatorHashing.StringToHash(name));

    public bool IsTag(string tag) => State != null && State.TagHash == AnimatorHashing.StringToHash(tag);
}
