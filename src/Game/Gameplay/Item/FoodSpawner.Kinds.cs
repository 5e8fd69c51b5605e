using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Which kind comes next: each kind kept near its target share of the food on the map.</summary>
public partial class FoodSpawner
{
    /// <summary>The unblocked kind whose share of the records lags most behind its target share; none when every kind is blocked.</summary>
    public ItemTypeId ChooseFoodType()
    {
        float sum = PrioritySum(true);
        if (sum <= 0f && !isZeroSumReported && targetFoodPriorities.Count > 0)
        {
            ReportZeroSum();
        }

        int total = SpawnDatas.Count;
        float lowest = float.MaxValue;
        tempFoodTypes.Clear();
        for (int i = 0; i < targetFoodPriorities.Count; i++)
        {
            FoodPriority entry = targetFoodPriorities[i];
            if (blockedFoodTypes.Contains(entry.Id))
            {
                continue;
            }

            // A zero sum leaves every share at 0, so the kinds tie and one is drawn uniformly.
            float share = sum > 0f ? entry.Priority / sum : 0f;
            float score;
            if (FloatExt.NearlyEqual(share, 0f))
            {
                score = float.MaxValue;
            }
            else if (total == 0)
            {
                score = 0f;
            }
            else
            {
                score = (GetSpawnedCount(entry.Id) / (float)total) / share;
            }

            if (score < lowest && !FloatExt.NearlyEqual(score, lowest))
            {
                lowest = score;
                tempFoodTypes.Clear();
                tempFoodTypes.Add(entry.Id);
            }
            else if (FloatExt.NearlyEqual(score, lowest))
            {
                tempFoodTypes.Add(entry.Id);
            }
        }

        ItemTypeId chosen = tempFoodTypes.Count > 0 ? tempFoodTypes[random.Next(tempFoodTypes.Count)] : ItemTypeId.None;
        tempFoodTypes.Clear();
        return chosen;
    }

    private float PrioritySum(bool skipBlocked)
    {
        float sum = 0f;
        for (int i = 0; i < targetFoodPriorities.Count; i++)
        {
            FoodPriority entry = targetFoodPriorities[i];
            if (!skipBlocked || !blockedFoodTypes.Contains(entry.Id))
            {
                sum += MathF.Max(0f, entry.Priority);
            }
        }

        return sum;
    }

    private void ReportZeroSum()
    {
        isZeroSumReported = true;
        Log.Warning("Food priorities add up to 0: every kind is drawn alike.");
    }

    /// <summary>A kind and its weight in the target mix.</summary>
    [Serializable]
    public sealed class FoodPriority
    {
        public ItemTypeId id;
        public float priority = 25f;

        public FoodPriority()
        {
        }

        public FoodPriority(ItemTypeId id, float priority)
        {
            this.id = id;
            this.priority = priority;
        }

        public ItemTypeId Id => id;

        public float Priority => priority;
    }
}
