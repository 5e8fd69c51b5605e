using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The icon of one spell, buff or companion: its picture, the bar of what is left, a spell's level
/// badge and working look, a companion's effect pictures. Pressed, it explains its effect.
/// </summary>
public class EffectPanel : Behaviour, IGuideIdContainer
{
    public const string RightSpellPanelId = "RightSpellPanel";

    public Image? icon;
    public GameObject? levelPanel;
    public Text? levelText;
    public Image? fill;
    public Image? disabledFill;
    public Bar? bar;
    public Image? buffIcon;
    public Image? improveBuffIcon;

    private readonly List<string> guideStrIds = new();
    private bool isWatchingRightSpell;

    public event EventHandler? GuideStrIdsChanged;

    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    /// <summary>The icon's press.</summary>
    public void OpenDescription()
    {
        BuffsAndSpellsPanel? spells = Transform.Parent?.GameObject.GetComponent<BuffsAndSpellsPanel>();
        if (spells != null)
        {
            spells.OpenEffectDescription(this);
            return;
        }

        CompanionsPanel.Instance?.OpenEffectDescription(this);
    }

    /// <summary>Shows the picture on the image; an image without one is hidden, not drawn as a blank box.</summary>
    public static void Show(Image? image, Sprite? sprite, bool isWanted = true)
    {
        if (image == null)
        {
            return;
        }

        image.Sprite = sprite;
        image.GameObject.SetActive(isWanted && sprite != null);
    }

    /// <summary>Shows the working or the waiting fill.</summary>
    public void SetWorking(bool isWorking)
    {
        if (fill != null && fill.GameObject.ActiveSelf != isWorking)
        {
            fill.GameObject.SetActive(isWorking);
        }

        if (disabledFill != null && disabledFill.GameObject.ActiveSelf == isWorking)
        {
            disabledFill.GameObject.SetActive(!isWorking);
        }
    }

    /// <summary>The level badge shows from level 2 on.</summary>
    public void SetLevel(int level)
    {
        if (levelPanel != null)
        {
            levelPanel.SetActive(level > 1);
        }

        if (levelText != null)
        {
            levelText.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnRightSpellPanelChanged(object? sender, EventArgs e)
    {
        if (ReferenceEquals(BuffsAndSpellsPanel.RightSpellPanel, this))
        {
            if (guideStrIds.Contains(RightSpellPanelId))
            {
                return;
            }

            guideStrIds.Add(RightSpellPanelId);
            GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
            return;
        }

        if (guideStrIds.Count > 0)
        {
            guideStrIds.Clear();
            GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    // The waiting fill stands over the bar's own fill and follows its share.
    protected override void LateUpdate()
    {
        if (disabledFill != null && fill != null && disabledFill.GameObject.ActiveSelf)
        {
            disabledFill.FillAmount = fill.FillAmount;
        }
    }

    protected override void Start()
    {
        if (isWatchingRightSpell)
        {
            return;
        }

        isWatchingRightSpell = true;
        Subscribe(() => BuffsAndSpellsPanel.RightSpellPanelChanged += OnRightSpellPanelChanged, () => BuffsAndSpellsPanel.RightSpellPanelChanged -= OnRightSpellPanelChanged);
        OnRightSpellPanelChanged(null, EventArgs.Empty);
    }
}
