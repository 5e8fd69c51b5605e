/*
 * Fills a talent or reward view from values its caller has already resolved. Setup writes each
 * text and the icon into whichever widgets are assigned, then looks up colours by quality through
 * TryFind in two separate lists, one for talent titles and one for the glow images. Nothing is
 * remembered between calls except what the widgets themselves hold.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>Presents one talent or reward: title, rarity, description, icon and a glow in its quality's colour.</summary>
public sealed class EntityViewActionPanel : Behaviour
{
    public Text? titleText;
    public Text? rarityText;
    public Text? descriptionText;
    public Image? image;
    public List<Image> qualityGlowBacks = new();
    public List<QualityGlowColor> qualityGlowColors = new();

    /// <summary>The title's colour for a talent of each quality; a reward's title keeps the panel's ink.</summary>
    public List<QualityGlowColor> talentTitleColors = new();

    public Color plainTitleColor = Color.White;

    private readonly LocalizationParams descriptionLocParams = new();

    public LocalizationParams DescriptionLocParams => descriptionLocParams;

    public void Setup(Quality quality, string title, string description, string rarity, Sprite? icon, bool isTalent)
    {
        if (titleText != null)
        {
            titleText.Content = title;
            // A talent whose quality has no entry in the list falls back to the plain colour, just
            // as a reward does.
            titleText.Color = isTalent && TryFind(talentTitleColors, quality, out Color titleColor) ? titleColor : plainTitleColor;
        }

        if (descriptionText != null)
        {
            descriptionText.Content = description;
        }

        if (rarityText != null)
        {
            rarityText.Content = rarity;
        }

        if (image != null)
        {
            image.Sprite = icon;
            // With no icon the image is switched off, and a later call with an icon switches it on
            // again.
            image.Enabled = icon != null;
        }

        // A quality without an entry leaves the glow images in the colour they already had, so a
        // reused panel keeps its previous tint.
        if (TryFind(qualityGlowColors, quality, out Color glow))
        {
            for (int i = 0; i < qualityGlowBacks.Count; i++)
            {
                qualityGlowBacks[i].Color = glow;
            }
        }
    }

    /// <summary>
    /// Scans in list order, so the first of duplicate entries wins; the white given on failure is
    /// used by neither lookup in Setup.
    /// </summary>
    private static bool TryFind(List<QualityGlowColor> colors, Quality quality, out Color color)
    {
        for (int i = 0; i < colors.Count; i++)
        {
            if (colors[i].quality == quality)
            {
                color = colors[i].color;
                return true;
            }
        }

        color = Color.White;
        return false;
    }
}
