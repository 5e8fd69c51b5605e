using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A long-term goal with progress that only rises and stops at its target. Each kind reads the game's
/// state at its start, counts its events, and changes progress only through <see cref="CurProgress"/>.
/// </summary>
public abstract class Achievement : Behaviour
{
    public float curProgress;
    public float targetProgress = 1f;
    public string description = string.Empty;

    /// <summary>The platform's identifier; also the key the manager saves the progress under.</summary>
    public string androidId = string.Empty;

    private bool isStarted;

    public float CurProgress
    {
        get => curProgress;
        set
        {
            float current = MathF.Max(curProgress, 0f);
            curProgress = value < current ? current : MathF.Min(value, targetProgress);
            Manager<AchievementManager>.Instance?.UpdateProgress(this);
        }
    }

    public float CurProgressPerc => targetProgress > 0f ? curProgress / targetProgress * 100f : 0f;

    public float TargetProgress => targetProgress;

    public bool IsMaxProgress => curProgress.NearlyEqual(targetProgress) || curProgress > targetProgress;

    public string Id => androidId;

    public string Description => description;

    /// <summary>The translated name; the object's name when the tables lack it.</summary>
    public string DisplayName => LocalizationManager.TryGetTranslation("AchievementNames/" + Name, out string text) ? text : Name;

    /// <summary>The translated description; the written one when the tables lack it.</summary>
    public string DisplayDescription => LocalizationManager.TryGetTranslation("AchievementDescriptions/" + Name, out string text) ? text : description;

    /// <summary>Takes a loaded value as it is, lower or not, without telling the manager.</summary>
    public void Load(float progress) => curProgress = Math.Clamp(progress, 0f, MathF.Max(targetProgress, 0f));

    /// <summary>Reads the game's state into the progress and subscribes to what the kind counts.</summary>
    protected abstract void OnInitializeAchievement();

    protected abstract void OnDestroyAchievement();

    protected override void Start()
    {
        isStarted = true;
        OnInitializeAchievement();
    }

    protected override void OnDestroy()
    {
        if (isStarted)
        {
            OnDestroyAchievement();
        }
    }
}
