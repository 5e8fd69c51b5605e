/*
 * Checks how the status panels follow the wolf's health, meals, experience and armour. Each test
 * takes its panels from a fresh rig, changes the player through the eater, the input or the
 * manager, and steps frames before reading panels that update per frame. The experience test
 * instead watches two bars frame by frame, because what it checks is the movement and not just the
 * final value.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Frame;

public sealed class StatusPanelsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StatusPanelsRig rig;

    public StatusPanelsTests()
    {
        // Seeding comes before the rig is built, so random draws made during setup repeat from run
        // to run.
        GameRandom.Seed(3);
        rig = new StatusPanelsRig(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The preview is health plus the food's gain, held at the maximum: 50 + 30 gives 80, and 90 +
    /// 30 stops at 100. Harmful food does not lower it, so -10 at 50 still previews 50.
    /// </summary>
    [Theory]
    [InlineData(30f, 50f, 80f)]
    [InlineData(30f, 90f, 100f)]
    [InlineData(-10f, 50f, 50f)]
    public void WhileTheWolfEatsTheHealthBarPreviewsWhatTheMealGives(float foodHealth, float health, float preview)
    {
        Bar bar = rig.Panel<PlayerHealthPanel>().bar!;
        Food food = rig.AddFood(foodHealth);
        rig.Health.SetupCurHealth(health);
        rig.Eater.Eat(food, (_, _) => { });
        rig.Step();

        Assert.True(rig.Eater.IsEating);
        Assert.True(bar.IsPotentialValueActive);
        Assert.Equal(preview, bar.PotentialValue, 0.01f);

        rig.Eater.CancelEat();
        rig.Step();
        Assert.False(bar.IsPotentialValueActive);
    }

    [Fact]
    public void ACancelledMealLeavesTheSatietyBarWithoutANegativeValue()
    {
        Bar bar = rig.Panel<PlayerSatietyPanel>().bar!;
        Food food = rig.AddFood(20f);
        rig.Eater.Eat(food, (_, _) => { });
        rig.Step();
        rig.Eater.CancelEat();
        rig.Step();

        Assert.True(bar.TargetValue >= 0f);
        Assert.True(bar.CurValue >= 0f);
    }

    [Fact]
    public void EatingTurnsTheExperienceStripIntoTheEatingColouredProgressBar()
    {
        PlayerProgressBar progress = rig.Panel<PlayerProgressBar>();
        // The expected colour comes from the panel's own settings, so changing the colour there
        // does not break the test.
        Color eatColor = progress.actionsSettings.First(s => s.id == PlayerProgressBar.ActionId.Eat).color;
        rig.AddFood(20f);
        Assert.True(progress.experienceBar!.GameObject.ActiveSelf);
        Assert.False(progress.progressBar!.GameObject.ActiveSelf);

        // The meal is started through the input event, so the input handler and the food finder
        // take part, unlike the tests that call the eater directly.
        Input.OnEat();
        rig.Step(10);

        Assert.Equal(PlayerProgressBar.ActionId.Eat, progress.CurActionMask);
        Assert.True(progress.progressBar.GameObject.ActiveSelf);
        Assert.False(progress.experienceBar.GameObject.ActiveSelf);
        Assert.Equal(eatColor, progress.progressBarFill!.Color);
        // Ten frames in, the meal must be under way but unfinished, hence a range that excludes
        // both empty and full.
        Assert.InRange(progress.progressBar.CurValue, 0.01f, 0.99f);

        Assert.True(host.StepUntil(() => !rig.Eater.IsEating, 6f));
        // The panel notices the end of the meal on a later update, so one more frame runs before
        // it is read.
        rig.Step();
        Assert.Equal(PlayerProgressBar.ActionId.None, progress.CurActionMask);
        Assert.True(progress.experienceBar.GameObject.ActiveSelf);
        Assert.False(progress.progressBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATwoLevelGainSweepsTheProgressBarOnceAndTheExperiencePanelTwice()
    {
        Bar strip = rig.Panel<PlayerProgressBar>().experienceBar!;
        Bar panel = rig.Panel<PlayerExperiencePanel>().bar!;
        int stripSweeps = 0;
        int panelSweeps = 0;
        float stripBefore = strip.CurValuePart;
        float panelBefore = panel.CurValuePart;
        // A flat curve: every level needs 800.
        Assert.True(rig.Manager.SetLevelUpExperience(800f, 800f, "the test"));
        int level = rig.Manager.level;

        // At 800 a level, 1800 pays for two levels and leaves 200, so from an empty start both
        // bars finish near 0.25.
        rig.Manager.AddExperience(1800f, false, PlayerManager.ExperienceOrigin.Other);
        Assert.Equal(level + 2, rig.Manager.level);
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            // A sweep ends with a drop from full to empty.
            stripSweeps += stripBefore > 0.9f && strip.CurValuePart < 0.1f ? 1 : 0;
            panelSweeps += panelBefore > 0.9f && panel.CurValuePart < 0.1f ? 1 : 0;
            // Comparing neighbouring frames counts a sweep once, at the frame where the bar falls
            // from above 0.9 to below 0.1.
            stripBefore = strip.CurValuePart;
            panelBefore = panel.CurValuePart;
        }

        Assert.Equal(1, stripSweeps);
        Assert.Equal(2, panelSweeps);
        float fraction = rig.Manager.curExperience / rig.Manager.LevelUpExperience;
        Assert.Equal(fraction, strip.CurValuePart, 0.01f);
        Assert.Equal(fraction, panel.CurValuePart, 0.01f);
    }

    /// <summary>
    /// The fraction is dropped before the visibility check: 12.7 reads 12%, while 0.9 becomes 0 and
    /// hides the panel, so no text is compared for it.
    /// </summary>
    [Theory]
    [InlineData(12.7f, true, "12%")]
    [InlineData(0.9f, false, null)]
    [InlineData(50f, true, "50%")]
    public void TheArmourReadsWholePercentCutTowardZeroAndHidesAtZero(float armor, bool isShown, string? text)
    {
        ArmorPanel panel = rig.Panel<ArmorPanel>();
        // No frame is stepped after this, so the panel has to react to the change of the value
        // itself.
        rig.Manager.armor.StartValue = armor;

        Assert.Equal(isShown, panel.GameObject.ActiveSelf);
        if (text != null)
        {
            Assert.Equal(text, panel.armorText!.Content);
        }
    }

    [Fact]
    public void OnlyALossAboveOnePercentInOneFrameFlashesAndAHealReplacesTheFlash()
    {
        ChangeHealthPanel tint = rig.Panel<ChangeHealthPanel>();
        // A loss of 1 from a maximum of 100 is exactly one percent, which is not above the limit
        // and gives no flash.
        rig.Health.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 1f, null);
        rig.Step();
        Assert.Equal(ChangeHealthPanel.EffectType.None, tint.ActiveEffectType);
        Assert.False(tint.panelImage!.Enabled);

        // Neither hit passes one percent alone, but together they take 1.2 in the same frame, so
        // losses are summed per frame.
        rig.Health.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 0.6f, null);
        rig.Health.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 0.6f, null);
        rig.Step();
        Assert.Equal(ChangeHealthPanel.EffectType.Damage, tint.ActiveEffectType);
        Assert.True(tint.panelImage.Enabled);
        float started = tint.NormalizedTime;

        rig.Step(5);
        rig.Health.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 5f, null);
        rig.Step();
        Assert.True(tint.NormalizedTime > started, "a second loss does not restart the flash");

        // The heal takes over at once and starts its own timing: after one frame the normalised
        // time is back to a single frame length. Zero red tells its tint from the damage tint.
        rig.Health.Heal(5f);
        rig.Step();
        Assert.Equal(ChangeHealthPanel.EffectType.Heal, tint.ActiveEffectType);
        Assert.Equal(HeadlessHost.FrameLength, tint.NormalizedTime, 0.001f);
        Assert.Equal(0f, tint.panelImage.Color.r, 0.001f);

        rig.Step(60);
        Assert.Equal(ChangeHealthPanel.EffectType.None, tint.ActiveEffectType);
        Assert.False(tint.panelImage.Enabled);
    }
}
