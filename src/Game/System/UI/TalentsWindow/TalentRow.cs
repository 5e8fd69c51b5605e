/*
 * Fills one reusable table row from a Talent and switches between two sets of objects, the real
 * ones and the placeholders. TurnOn writes the level text and, for a learned talent, the icon,
 * name and description, then shows one set and hides the other. TurnOff clears Shown and
 * deactivates the row's object, after which TurnOn can fill the row again.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;

namespace Howlwood.Game;

/// <summary>One talent in the talents window: icon, name, level and description, or placeholders while it is not learned.</summary>
public sealed class TalentRow : Behaviour
{
    public Text? levelText;
    public Image? talentIcon;
    public LocalizedText? nameLoc;
    public Text? descriptionText;
    public GameObject? descriptionPanel;
    public GameObject? hiddenIconGO;
    public GameObject? hiddenNameGO;
    public GameObject? hiddenDescriptionPanel;
    public Color positiveFontMaterial = Color.White;
    public Color simpleFontMaterial = Color.White;

    private readonly LocalizationParams descriptionLocParams = new();

    public Talent? Shown { get; private set; }

    public void TurnOn(Talent talent)
    {
        Shown = talent;
        if (levelText != null)
        {
            // A level at or past priorityCount takes the positive colour: 3 of 3 does, 2 of 3 does
            // not.
            levelText.Color = talent.level >= talent.priorityCount ? positiveFontMaterial : simpleFontMaterial;
        }

        bool isOwned = talent.level > 0;
        if (levelText != null)
        {
            // A talent at level 0 shows the fixed text 0/1 whatever its priorityCount; at level 2
            // with priorityCount 5 it shows 2/5.
            levelText.Content = isOwned
                ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", talent.level, talent.priorityCount)
                : "0/1";
        }

        // For an unlearned talent the icon and texts keep what the row showed before, so the
        // switches below must hide them.
        if (isOwned)
        {
            if (talentIcon != null)
            {
                talentIcon.Sprite = TalentIcons.For(talent);
            }

            nameLoc?.SetTerm(TalentTexts.NameTerm(talent));
            if (descriptionText != null)
            {
                descriptionText.Content = TalentTexts.Description(talent, descriptionLocParams);
            }
        }

        talentIcon?.GameObject.SetActive(isOwned);
        nameLoc?.GameObject.SetActive(isOwned);
        descriptionPanel?.SetActive(isOwned);
        hiddenIconGO?.SetActive(!isOwned);
        hiddenNameGO?.SetActive(!isOwned);
        hiddenDescriptionPanel?.SetActive(!isOwned);
        GameObject.SetActive(true);
    }

    public void TurnOff()
    {
        Shown = null;
        GameObject.SetActive(false);
    }
}
