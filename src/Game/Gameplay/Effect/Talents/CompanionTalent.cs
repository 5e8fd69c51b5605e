namespace Howlwood.Game;

/// <summary>A talent that acts only while a companion of one ally kind is with the wolf.</summary>
public class CompanionTalent : Talent
{
    /// <summary>The ally kind's id; the watcher is made at the talent's first frame.</summary>
    public string requiredCompanionId = string.Empty;

    private bool isStarted;

    public RequiredCompanion? RequiredCompanion { get; private set; }

    protected override bool TargetActiveState => level > 0 && RequiredCompanion is { IsJoined: true };

    /// <summary>Runs the first-frame start now, if it has not run yet.</summary>
    public void StartWatching()
    {
        if (isStarted)
        {
            return;
        }

        isStarted = true;
        OnCompanionStart();
    }

    protected virtual void OnCompanionStart()
    {
        RequiredCompanion = new RequiredCompanion(requiredCompanionId);
        RequiredCompanion.Initialize();
        RequiredCompanion.Joined += OnCompanionChanged;
        RequiredCompanion.Left += OnCompanionChanged;
        UpdateActiveState();
    }

    protected virtual void OnCompanionTeardown()
    {
        if (RequiredCompanion == null)
        {
            return;
        }

        RequiredCompanion.Release();
        RequiredCompanion.Joined -= OnCompanionChanged;
        RequiredCompanion.Left -= OnCompanionChanged;
    }

    protected override void Start() => StartWatching();

    protected override void OnDestroy()
    {
        if (isStarted)
        {
            OnCompanionTeardown();
        }
    }

    private void OnCompanionChanged(object? sender, EventArgs e) => UpdateActiveState();
}
