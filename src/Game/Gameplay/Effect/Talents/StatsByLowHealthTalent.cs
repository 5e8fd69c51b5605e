namespace Howlwood.Game;

/// <summary>With its companion by, the talent's modifiers apply only while the wolf's health is below a threshold.</summary>
public class StatsByLowHealthTalent : CompanionTalent
{
    /// <summary>Percent of the maximum health; the threshold itself does not count as below.</summary>
    public float healthThreshold = 30f;

    private float prevHealthPart;

    private static float HealthPart => PlayerManager.InstanceOrNull?.CurHealthPart ?? 1f;

    protected override bool TargetActiveState => base.TargetActiveState && HealthPart < healthThreshold / 100f;

    protected override void OnCompanionStart()
    {
        base.OnCompanionStart();
        prevHealthPart = HealthPart;
    }

    protected override void Update()
    {
        if (level <= 0)
        {
            return;
        }

        float health = HealthPart;
        if (health != prevHealthPart)
        {
            UpdateActiveState();
        }

        prevHealthPart = health;
    }
}
