using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Chooses among an actor's animator triggers (attack, take-damage or die variants) so that each
/// plays once, in random order, before any repeats.
/// </summary>
public sealed class AnimatorTriggerSelector
{
    public List<TriggerInfo> triggerInfos = new();

    private readonly List<TriggerInfo> unused = new();

    public AnimatorTriggerSelector()
    {
    }

    public AnimatorTriggerSelector(params string[] triggers)
    {
        for (int i = 0; i < triggers.Length; i++)
        {
            triggerInfos.Add(new TriggerInfo(triggers[i]));
        }
    }

    /// <summary>The next trigger to set, or null without triggers (or when every one was marked from outside).</summary>
    public string? GetPriorityTrigger()
    {
        if (triggerInfos.Count == 0)
        {
            return null;
        }

        if (triggerInfos.Count == 1)
        {
            return triggerInfos[0].trigger;
        }

        unused.Clear();
        for (int i = 0; i < triggerInfos.Count; i++)
        {
            if (!triggerInfos[i].isUsed)
            {
                unused.Add(triggerInfos[i]);
            }
        }

        if (unused.Count == 0)
        {
            return null;
        }

        TriggerInfo chosen = unused[GameRandom.Range(0, unused.Count)];
        unused.Clear();
        chosen.isUsed = true;

        bool isAllUsed = true;
        for (int i = 0; i < triggerInfos.Count && isAllUsed; i++)
        {
            isAllUsed = triggerInfos[i].isUsed;
        }

        if (isAllUsed)
        {
            for (int i = 0; i < triggerInfos.Count; i++)
            {
                triggerInfos[i].isUsed = false;
            }
        }

        return chosen.trigger;
    }

    public sealed class TriggerInfo
    {
        public string trigger;
        public bool isUsed;

        public TriggerInfo(string trigger)
        {
            this.trigger = trigger;
        }
    }
}
