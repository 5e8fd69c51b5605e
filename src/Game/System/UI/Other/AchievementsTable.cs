/*
 * Shows achievements as rows under a content transform, with row and achievement matched by their
 * position in the two lists. Enabling first makes the rows from the template, then copies the
 * current progress and texts into them. The row list is kept between enablings, so later ones only
 * refresh what the rows show.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Lists every achievement; builds its rows once and fills them at every enabling.</summary>
public class AchievementsTable : Behaviour
{
    public Prefab? rowTemplate;
    public Transform? contentTransform;

    /// <summary>The count's colour while an achievement is in progress, and once it is complete.</summary>
    public Color simpleFontMaterial = Color.White;
    public Color positiveFontMaterial = Color.White;

    private readonly List<AchievementRow> rows = new();
    private bool isInitialized;

    /// <summary>
    /// Without a manager this is an empty list, so the loops below need no null check.
    /// </summary>
    public IReadOnlyList<Achievement> Achievements => Manager<AchievementManager>.InstanceOrNull?.Achievements ?? (IReadOnlyList<Achievement>)Array.Empty<Achievement>();

    public IReadOnlyList<AchievementRow> Rows => rows;

    protected override void OnEnable()
    {
        InitializeRows();
        SetupRows();
    }

    private void InitializeRows()
    {
        // A missing template or content leaves the flag unset, so the next enabling tries again.
        if (isInitialized || rowTemplate == null || contentTransform == null)
        {
            return;
        }

        // Hides what already lies under the content; this must come before the rows are made, or
        // it would hide them too.
        for (int i = 0; i < contentTransform.ChildCount; i++)
        {
            contentTransform.GetChild(i).GameObject.SetActive(false);
        }

        foreach (Achievement achievement in Achievements)
        {
            GameObject row = rowTemplate.Instantiate(contentTransform);
            row.SetActive(true);
            if (row.GetComponent<AchievementRow>() is { } component)
            {
                rows.Add(component);
            }
        }

        isInitialized = true;
    }

    private void SetupRows()
    {
        IReadOnlyList<Achievement> achievements = Achievements;
        // Stops at the shorter list, so neither index runs out of range.
        for (int i = 0; i < rows.Count && i < achievements.Count; i++)
        {
            AchievementRow row = rows[i];
            Achievement achievement = achievements[i];
            row.Achievement = achievement;
            if (row.countText != null)
            {
                // The cast drops any fraction: progress 2.9 of 10 reads 2/10. The colour follows
                // IsMaxProgress, not this rounded count.
                row.countText.Content = NumberText.Format("{0}/{1}", (int)achievement.CurProgress, achievement.TargetProgress);
                row.countText.Color = achievement.IsMaxProgress ? positiveFontMaterial : simpleFontMaterial;
            }

            if (row.nameText != null)
            {
                row.nameText.Content = achievement.DisplayName;
            }

            if (row.descriptionText != null)
            {
                row.descriptionText.Content = achievement.DisplayDescription;
            }
        }
    }
}
