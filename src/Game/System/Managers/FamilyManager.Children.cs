using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Children: the conditions for another child, making one and releasing the grown child.</summary>
public partial class FamilyManager
{
    /// <summary>Records other than the spouse.</summary>
    public int CurChildCount => CountRecords(id => id != FamilyMemberScheme.Id.Spouse);

    public int AdultChildCount => CountRecords(id => id == FamilyMemberScheme.Id.ChildEndStage);

    public int MaxChildCount => getChildConditions.Count;

    /// <summary>The row for the next child, the last row once every row is used; null without rows.</summary>
    public PlayerFamilyCreator.GetChildCondition? CurGetChildCondition
        => getChildConditions.Count == 0 ? null : getChildConditions[Math.Min(CurChildCount, MaxChildCount - 1)];

    /// <summary>The player level of the next child's condition, at most the last condition's; 0 without conditions.</summary>
    public int LevelForNewChild => CurGetChildCondition?.level ?? 0;

    /// <summary>Gems the next child costs: nothing with automatic making or at the maximum.</summary>
    public int NewChildCost
    {
        get
        {
            if (_autoChildMaking || CurChildCount >= MaxChildCount)
            {
                return 0;
            }

            return CurGetChildCondition?.cost ?? 0;
        }
    }

    /// <summary>The opposite of the only child's gender; with none or several children, either at random.</summary>
    public Gender SelectChildGender()
    {
        FamilyMemberData? onlyChild = null;
        int children = 0;
        for (int i = 0; i < familySaveData.Count; i++)
        {
            if (familySaveData[i].schemeId != FamilyMemberScheme.Id.Spouse)
            {
                onlyChild = familySaveData[i];
                children++;
            }
        }

        if (children == 1)
        {
            return onlyChild!.gender == Gender.Male ? Gender.Female : Gender.Male;
        }

        return GameRandom.Range(0, 2) == 0 ? Gender.Male : Gender.Female;
    }

    /// <summary>
    /// Adds a child record, or at the maximum count turns the last child back into a newborn and pays
    /// the extra-child gems; saves to the device, respawns the player when asked, then rebuilds the
    /// creature population. Refuses while a child grows, without child conditions, and when the
    /// wallet cannot pay the price. Returns whether a child was made.
    /// </summary>
    public bool MakeChild(bool withRespawn)
    {
        if (HasGrowingChild)
        {
            return false;
        }

        if (MaxChildCount == 0)
        {
            Log.Warning("No child is made: the family has no child conditions, so it can have no children.");
            return false;
        }

        int cost = NewChildCost;
        bool isAtMaximum = CurChildCount >= MaxChildCount;
        FamilyMemberData? record = isAtMaximum ? LastChild() : new FamilyMemberData();
        if (record == null)
        {
            return false;
        }

        ResourceManager? wallet = Manager<ResourceManager>.InstanceOrNull;
        if (!isAtMaximum && cost > 0 && (wallet == null || !wallet.ChechHasResources(ResourceType.Gem, cost)))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "No child is made: it costs {0} gems and the wallet holds {1}.", cost, wallet?.GetResourceCount(ResourceType.Gem) ?? 0));
            return false;
        }

        record.schemeId = FamilyMemberScheme.Id.ChildStartStage;
        record.experience = 0f;
        record.gender = SelectChildGender();
        record.skinId = SkinManager.InstanceOrNull?.DefaultSkin?.Id ?? string.Empty;
        if (isAtMaximum)
        {
            ResetChildStage(record);
            wallet?.AddResource(ResourceType.Gem, extraChildCoins, ResourceOrigin.Other);
        }
        else
        {
            if (cost > 0)
            {
                wallet!.SpendResource(ResourceType.Gem, cost);
            }

            familySaveData.Add(record);
        }

        FamilyMemberAdded?.Invoke(this, new FamilyMemberAddedEventArgs(record));
        SaveManager.Instance?.SaveToLocal();
        if (withRespawn && PlayerSpawner.IsPlayerSpawned)
        {
            PlayerSpawner.Respawn();
        }

        if (EnemySpawner.Exists)
        {
            EnemySpawner.Instance?.FullRespawn(false);
        }

        return true;
    }

    /// <summary>Removes the first grown child from the family, its member first; nothing without a grown child.</summary>
    public void ReleaseChild()
    {
        FamilyMemberData? grown = null;
        for (int i = 0; i < familySaveData.Count && grown == null; i++)
        {
            if (familySaveData[i].schemeId == FamilyMemberScheme.Id.ChildEndStage)
            {
                grown = familySaveData[i];
            }
        }

        if (grown == null)
        {
            Log.Warning("No child is released: the family has no grown child.");
            return;
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance is { } spawner && spawner.SaveDataToFamilyMember.TryGetValue(grown, out FamilyMember? member))
        {
            spawner.Unspawn(member);
        }

        familySaveData.Remove(grown);
        FamilyMemberRemoved?.Invoke(this, new FamilyMemberRemovedEventArgs(grown));
    }
}
