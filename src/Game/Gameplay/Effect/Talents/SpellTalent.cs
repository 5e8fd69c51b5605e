namespace Howlwood.Game;

/// <summary>A talent tied to one spell; what it changes is given by its modifiers.</summary>
public class SpellTalent : Talent
{
    public string spellId = string.Empty;

    private SpellData? spellData;

    /// <summary>The spell's settings; looked up again on each read until found.</summary>
    public SpellData? SpellData
    {
        get
        {
            if (spellData == null && SpellManager.InstanceOrNull is { } manager)
            {
                IReadOnlyList<SpellData> datas = manager.SpellDatas;
                for (int i = 0; i < datas.Count; i++)
                {
                    if (datas[i].Id == spellId)
                    {
                        spellData = datas[i];
                        break;
                    }
                }
            }

            return spellData;
        }
    }
}
