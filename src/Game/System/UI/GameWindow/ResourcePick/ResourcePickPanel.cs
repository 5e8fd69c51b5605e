/*
 * Runs the life of one pickup label, from Spawn through Step to Unspawn. Spawn resets the state
 * left from an earlier use and takes the callback that returns the panel to its pool. Step then
 * derives position, alpha and text scale from the time since the spawn, reading its settings from
 * the ResourcePickPanelSpawner or using fixed values when there is none.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// "+N" with a resource's icon for a pickup: it rises, fades and goes back to the pool; for a short
/// while after it appears, further pickups of its type add to it.
/// </summary>
public class ResourcePickPanel : Behaviour
{
    private bool isInitialized;
    private Image? icon;
    private CanvasGroup? canvasGroup;
    private Text? amountText;
    private Action<ResourcePickPanel>? unspawnCallback;
    private Vector2 startPosition;
    private float age;
    /// <summary>
    /// Time since the last added pickup; float.MaxValue means that no punch is running.
    /// </summary>
    private float increaseAge = float.MaxValue;
    private bool isLive;

    public ResourceType ResourceType { get; private set; }

    public int Amount { get; private set; }

    /// <summary>
    /// Runs from 0 at Spawn to 1; the spawner adds pickups to this panel only while it is below 1.
    /// It starts at 1, so a panel not yet spawned takes none.
    /// </summary>
    public float AccumulateTimeNormalized { get; private set; } = 1f;

    public bool IsLive => isLive;

    public Vector2 AnchoredPosition => RectTransform.Of(GameObject).AnchoredPosition;

    public Text? AmountText => amountText;

    private static ResourcePickPanelSpawner? Spawner => ResourcePickPanelSpawner.Exists ? ResourcePickPanelSpawner.Instance : null;

    public void Spawn(ResourceType resourceType, int amount, Action<ResourcePickPanel> callback)
    {
        // The components are looked up on the first spawn and kept for later trips through the
        // pool.
        if (!isInitialized)
        {
            isInitialized = true;
            icon = GameObject.GetComponentInChildren<Image>(true);
            canvasGroup = GameObject.GetComponentInChildren<CanvasGroup>(true);
            amountText = GameObject.GetComponentInChildren<Text>(true);
        }

        unspawnCallback = callback;
        ResourceType = resourceType;
        Amount = amount;
        if (icon != null)
        {
            icon.Sprite = UIManager.InstanceOrNull?.GetResourceSprite(resourceType);
        }

        UpdateAmount();
        // The flight is measured from here, so the caller must place the panel before calling
        // Spawn.
        startPosition = AnchoredPosition;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }

        AccumulateTimeNormalized = 0f;
        age = 0f;
        increaseAge = float.MaxValue;
        if (amountText != null)
        {
            // A panel may have gone to the pool in the middle of a punch, with its text still
            // enlarged.
            amountText.Transform.LocalScale = Vector3.One;
        }

        isLive = true;
    }

    /// <summary>Adds a pickup: the amount text punches; the flight, fade and lifetime go on unchanged.</summary>
    public void IncreaseAmount(int delta)
    {
        // The amount never falls below 1: 3 with a delta of -5 shows "+1".
        Amount = Math.Max(1, Amount + delta);
        increaseAge = 0f;
        if (amountText != null)
        {
            amountText.Transform.LocalScale = Vector3.One;
        }

        UpdateAmount();
    }

    public void UpdateAmount()
    {
        if (amountText != null)
        {
            amountText.Content = "+" + Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Unspawn()
    {
        // A second call does nothing, so the panel is not put into the pool twice.
        if (!isLive)
        {
            return;
        }

        isLive = false;
        increaseAge = float.MaxValue;
        Action<ResourcePickPanel>? callback = unspawnCallback;
        // Cleared before the call, so a Spawn made from within the callback keeps the callback it
        // sets.
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    public void Step(float deltaTime)
    {
        if (!isLive)
        {
            return;
        }

        ResourcePickPanelSpawner? spawner = Spawner;
        float accumulateTime = spawner?.AccumulateTime ?? 0.3f;
        // With a window of 0.3 seconds a step of 0.1 adds a third; a window of zero or less closes
        // on the first step.
        AccumulateTimeNormalized = accumulateTime > 0f ? MathF.Min(1f, AccumulateTimeNormalized + (deltaTime / accumulateTime)) : 1f;
        age += deltaTime;
        if (increaseAge < float.MaxValue)
        {
            increaseAge += deltaTime;
        }

        float moveTime = spawner?.MoveTime ?? 1f;
        float t = moveTime > 0f ? Math.Clamp(age / moveTime, 0f, 1f) : 1f;
        // Speed times duration is the full height, 200 by default, and the easing gives the share
        // reached so far. Measuring from startPosition each time keeps rounding errors from adding
        // up.
        float rise = (spawner?.MoveSpeed ?? 200f) * moveTime * Easing.Evaluate(spawner?.MoveEase ?? Ease.InExpo, t);
        RectTransform.Of(GameObject).AnchoredPosition = startPosition + new Vector2(0f, rise);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = PopTiming.Fade(age, spawner?.FadeDelay ?? 0.5f, spawner?.FadeTime ?? 0.5f);
        }

        if (amountText != null && increaseAge < float.MaxValue)
        {
            // Punch takes the extra above normal size, so a scale of 1.4 is passed as 0.4 and
            // added back to 1 below.
            float punch = PopTiming.Punch(increaseAge, spawner?.AccumulationTime ?? 0.2f, (spawner?.AccumulationScale ?? 1.4f) - 1f);
            amountText.Transform.LocalScale = new Vector3(1f + punch);
        }

        if (age >= (spawner?.LifeTime ?? 1f))
        {
            Unspawn();
        }
    }

    protected override void Update() => Step(Time.DeltaTime);
}
