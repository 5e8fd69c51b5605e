using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The experience bar toward the next level. A gain that brings level-ups sweeps the bar to full
/// once per level before it settles on the new fraction; gains during the sweeps only add sweeps.
/// </summary>
public class PlayerExperiencePanel : PlayerStatusPanel
{
    public Bar? bar;

    private int notProcessedLevelUps;

    /// <summary>Full sweeps still to show.</summary>
    public int NotProcessedLevelUps => notProcessedLevelUps;

    protected override void InitializePanel()
    {
        UpdateExperienceUI(true);
        Subscribe(() => PlayerManager.GotExperience += OnGotExperience, () => PlayerManager.GotExperience -= OnGotExperience);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnd, () => SaveManager.LoadEnded -= OnLoadEnd);
        Subscribe(() => RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded, () => RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded);
    }

    protected override void OnPlayerSpawned(Player player) => UpdateExperienceUI(true);

    protected override void Update()
    {
        if (bar != null && notProcessedLevelUps > 0 && bar.CurValue.NearlyEqual(1f))
        {
            OnEndProcessLevelUp();
        }
    }

    /// <summary>The fraction of the next level's requirement; 0 when the requirement is not positive.</summary>
    public static float ExperienceFraction(PlayerManager? manager)
    {
        if (manager == null)
        {
            return 0f;
        }

        float needed = manager.LevelUpExperience;
        return needed > 0f ? manager.curExperience / needed : 0f;
    }

    private void UpdateExperienceUI(bool instantly)
    {
        if (bar == null)
        {
            return;
        }

        if (notProcessedLevelUps > 0 && !instantly)
        {
            bar.SetValue(1f, 1f, true);
            return;
        }

        notProcessedLevelUps = 0;
        float fraction = ExperienceFraction(PlayerManager.InstanceOrNull);
        if (instantly)
        {
            bar.SetValueInstantly(fraction, 1f);
        }
        else
        {
            bar.SetValue(fraction, 1f);
        }
    }

    private void OnEndProcessLevelUp()
    {
        notProcessedLevelUps--;
        bar!.SetValueInstantly(0f, 1f);
        UpdateExperienceUI(false);
    }

    private void OnGotExperience(object? sender, PlayerManager.GotExperienceEventArgs e)
    {
        bool wasIdle = notProcessedLevelUps == 0;
        notProcessedLevelUps += Math.Max(0, e.levelUps);
        if (wasIdle)
        {
            UpdateExperienceUI(false);
        }
    }

    private void OnLoadEnd(object? sender, SaveManager.LoadEndedArgs e)
    {
        if (notProcessedLevelUps == 0)
        {
            UpdateExperienceUI(false);
        }
    }

    // The curve may have changed: pending sweeps are dropped and the bar jumps to the fraction.
    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs e) => UpdateExperienceUI(true);
}
