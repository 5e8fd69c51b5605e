/*
 * Lists the talents of one quality at a time in a pool of rows that grows on demand. OnOpen copies
 * the talents out of TalentManager, sorts them and clears isTalentQualityChosen; Update then
 * selects the Simple tab through SelectTalentType, the same path a click takes. SelectTalentType
 * saves the scroll position of the tab being left, refills the rows, rebuilds the layout and
 * restores the position of the new tab. OnClose saves the position as well.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Every talent of one quality per tab, the most recently levelled first; a talent not learned
/// shows placeholders. Each tab keeps its scroll position while the game runs.
/// </summary>
public class TalentsWindow : WindowSingleton<TalentsWindow>
{
    public List<QualityAndTalentTypeButton> talentTypeButtons = new();
    public List<QualityBackground> backgrounds = new();
    public Prefab? rowTemplate;
    public GameObject? tableContentGO;
    public ScrollRect? scrollRect;
    public Scrollbar? scrollbar;

    /// <summary>
    /// Rebuilt only in OnOpen, so levels gained while the window is open change neither its entries
    /// nor their order.
    /// </summary>
    private readonly List<Talent> talentsSortedByLastLevelUpLevel = new();
    private readonly List<TalentRow> talentRows = new();
    private readonly Dictionary<Quality, float> qualityToScrollbarValue = new();
    private Quality curTalentsQuality;
    /// <summary>
    /// False from OnOpen until a tab is selected. While it is false StoreScroll writes nothing, and
    /// Update keeps looking for the Simple tab.
    /// </summary>
    private bool isTalentQualityChosen;

    public Quality CurTalentsQuality => curTalentsQuality;

    public IReadOnlyList<TalentRow> Rows => talentRows;

    public IReadOnlyList<Talent> SortedTalents => talentsSortedByLastLevelUpLevel;

    /// <summary>Back to the main menu.</summary>
    public void Back() => MenuWindow.Instance?.Open();

    public void SelectTalentType(TalentTypeButton button)
    {
        // Has to run before curTalentsQuality changes, or the old tab's position would be saved
        // under the new quality.
        StoreScroll();
        Quality? found = null;
        foreach (QualityAndTalentTypeButton entry in talentTypeButtons)
        {
            if (ReferenceEquals(entry.talentTypeButton, button))
            {
                found = entry.quality;
            }
        }

        // A button that no entry refers to leaves the current tab and its rows as they are.
        if (found is not Quality quality)
        {
            return;
        }

        curTalentsQuality = quality;
        foreach (QualityAndTalentTypeButton entry in talentTypeButtons)
        {
            entry.talentTypeButton?.SetSelectState(entry.quality == quality);
        }

        // The new tab may need fewer rows than the last: going from 8 talents to 5 must leave the
        // last three rows hidden.
        for (int i = 0; i < talentRows.Count; i++)
        {
            talentRows[i].TurnOff();
        }

        int row = 0;
        foreach (Talent talent in talentsSortedByLastLevelUpLevel)
        {
            if (talent.Quality != quality)
            {
                continue;
            }

            if (row >= talentRows.Count)
            {
                // When no row can be made the list is cut short here, but the layout, scroll and
                // background below are still updated.
                if (!AddRow())
                {
                    break;
                }
            }

            talentRows[row++].TurnOn(talent);
        }

        RectTransform? content = tableContentGO?.GetComponent<RectTransform>();
        if (content != null)
        {
            // Switching rows changes the content's height, so the layout is rebuilt at once,
            // before ContentSize is read and the scroll position restored.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }

        if (scrollRect != null)
        {
            float contentHeight = scrollRect.ContentSize.Y;
            if (scrollbar != null)
            {
                // The handle's size is the share of the content that fits: a viewport of 300 over
                // content of 1200 gives 0.25. Content shorter than the viewport is clamped to 1,
                // and a height of zero gives 1 without dividing.
                scrollbar.Size = contentHeight > 0f ? Math.Clamp(scrollRect.ViewportSize.Y / contentHeight, 0f, 1f) : 1f;
            }

            scrollRect.VerticalNormalizedPosition = qualityToScrollbarValue.GetValueOrDefault(quality, 1f);
        }

        foreach (QualityBackground background in backgrounds)
        {
            background.backgroundGO?.SetActive(background.quality == quality);
        }

        isTalentQualityChosen = true;
    }

    protected override void OnWindowInitialize()
    {
        if (tableContentGO != null)
        {
            // Children already under the content are not in talentRows, so TurnOff would never
            // reach them; they are hidden once here.
            Transform content = tableContentGO.Transform;
            for (int i = 0; i < content.ChildCount; i++)
            {
                content.GetChild(i).GameObject.SetActive(false);
            }
        }

        foreach (Quality quality in (ReadOnlySpan<Quality>)[Quality.Simple, Quality.Rare, Quality.Hero])
        {
            qualityToScrollbarValue[quality] = 1f;
        }
    }

    protected override void OnWindowDestroy()
    {
    }

    protected override void OnOpen()
    {
        // Makes Update select the Simple tab on each opening, and keeps that first selection from
        // overwriting a saved scroll position.
        isTalentQualityChosen = false;
        talentsSortedByLastLevelUpLevel.Clear();
        TalentManager? manager = TalentManager.InstanceOrNull;
        if (manager != null)
        {
            foreach (KeyValuePair<Talent, int> entry in manager.TalentToLastLevelUpLevel)
            {
                talentsSortedByLastLevelUpLevel.Add(entry.Key);
            }

            IReadOnlyDictionary<Talent, int> levels = manager.TalentToLastLevelUpLevel;
            // Comparing b with a puts the highest level first: 3, 9, 5 becomes 9, 5, 3. List.Sort
            // is not stable, so talents with equal levels may come in any order.
            talentsSortedByLastLevelUpLevel.Sort((a, b) => levels[b].CompareTo(levels[a]));
        }
    }

    protected override void OnClose() => StoreScroll();

    protected override void Update()
    {
        if (!isTalentQualityChosen)
        {
            foreach (QualityAndTalentTypeButton entry in talentTypeButtons)
            {
                if (entry.quality == Quality.Simple && entry.talentTypeButton != null)
                {
                    SelectTalentType(entry.talentTypeButton);
                    return;
                }
            }
        }
    }

    private void StoreScroll()
    {
        if (isTalentQualityChosen && scrollRect != null)
        {
            qualityToScrollbarValue[curTalentsQuality] = scrollRect.VerticalNormalizedPosition;
        }
    }

    private bool AddRow()
    {
        if (rowTemplate == null || tableContentGO == null)
        {
            return false;
        }

        GameObject made = rowTemplate.Instantiate(tableContentGO.Transform);
        TalentRow? row = made.GetComponent<TalentRow>();
        if (row == null)
        {
            Log.Error("Talents window: the row template has no TalentRow");
            return false;
        }

        // Only an instance with a TalentRow joins the pool. Rows stay in it and are reused by
        // later tabs, so the pool grows to the longest list shown.
        talentRows.Add(row);
        return true;
    }
}
