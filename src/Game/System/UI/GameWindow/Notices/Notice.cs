using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// One message of the notices column: it punches in, fades out after its delay and goes back to
/// its pool at the end of its lifetime. Each kind fills itself from its spawn arguments.
/// </summary>
public abstract class Notice : Behaviour
{
    /// <summary>How far a notice's text rises over the reason line under it, canvas units.</summary>
    public const float ReasonLift = 14f;

    private bool isInitialized;
    private CanvasGroup? canvasGroup;
    private Action<Notice>? unspawnCallback;
    private float age;
    private float extendedAt;
    private bool isLive;

    public SpawnArgs SpawnArguments { get; private set; } = SpawnArgs.Empty;

    public bool IsLive => isLive;

    /// <summary>Seconds since the notice was spawned.</summary>
    public float Age => age;

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    protected static NoticeSpawner? Spawner => NoticeSpawner.Exists ? NoticeSpawner.Instance : null;

    private static float Lifetime => Spawner?.Lifetime ?? 3f;

    public void Spawn(SpawnArgs spawnArgs, Action<Notice> callback)
    {
        SpawnArguments = spawnArgs;
        if (!isInitialized)
        {
            isInitialized = true;
            canvasGroup = GameObject.GetComponentInChildren<CanvasGroup>(true);
        }

        unspawnCallback = callback;
        age = 0f;
        extendedAt = 0f;
        isLive = true;
        SetAlpha(1f);
        Setup();
    }

    /// <summary>Starts the fade and the lifetime again from now; the punch goes on.</summary>
    public void ExtendLifetime()
    {
        extendedAt = age;
        SetAlpha(1f);
    }

    public void Unspawn()
    {
        if (!isLive)
        {
            return;
        }

        isLive = false;
        Transform.LocalScale = Vector3.One;
        OnUnspawn();
        Action<Notice>? callback = unspawnCallback;
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    public void Step(float deltaTime)
    {
        if (!isLive)
        {
            return;
        }

        age += deltaTime;
        NoticeSpawner? spawner = Spawner;
        float punch = PopTiming.Punch(age, spawner?.PunchDuration ?? 0.2f, (spawner?.PunchScale ?? 1.4f) - 1f);
        Transform.LocalScale = new Vector3(1f + punch);
        SetAlpha(PopTiming.Fade(age - extendedAt, spawner?.FadeDelay ?? 2.5f, spawner?.FadeTime ?? 0.3f));
        StepKind(deltaTime);
        if (age - extendedAt >= Lifetime)
        {
            Unspawn();
        }
    }

    /// <summary>Shows the spawn arguments.</summary>
    protected abstract void Setup();

    protected virtual void OnUnspawn()
    {
    }

    protected virtual void StepKind(float deltaTime)
    {
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>
    /// A reason line ("from a chest") sits under the notice's text: the text moves up by
    /// <see cref="ReasonLift"/> while one shows and back when none does.
    /// </summary>
    protected static void MakeRoomForReason(Text? text, params GameObject?[] reasons)
    {
        if (text == null)
        {
            return;
        }

        bool hasReason = false;
        foreach (GameObject? reason in reasons)
        {
            hasReason |= reason != null && reason.ActiveSelf;
        }

        RectTransform box = text.RectTransform;
        box.AnchoredPosition = new System.Numerics.Vector2(box.AnchoredPosition.X, hasReason ? ReasonLift : 0f);
    }

    protected static void SetShown(GameObject? go, bool isShown)
    {
        if (go != null && go.ActiveSelf != isShown)
        {
            go.SetActive(isShown);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }

    /// <summary>What a notice is spawned with; the plain kinds need nothing.</summary>
    public class SpawnArgs
    {
        public static readonly SpawnArgs Empty = new();
    }
}
