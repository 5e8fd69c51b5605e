/*
 * Shows one gain as a number with its symbol and reason, and animates it by age. Setup fills the
 * notice from its NumberSpawnArgs; a gem gain of 2 or more is first written as 1 and handed to
 * Add, which raises targetCount and starts the count run and the size change that StepKind then
 * advances. curCount is the number reached so far, targetCount the sum it runs to. An age of
 * float.MaxValue marks an animation as idle, which is how Setup and OnUnspawn stop both.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// A gain as a number: gems, keys or experience with its symbol and its reason. A gem notice runs
/// its number up to what it has gained, and takes further gains of the same reason.
/// </summary>
public class NumberNotice : Notice
{
    public Text? countText;
    public Image? symbol;
    public GameObject? cheerfulBoostIcon;
    public TextGradient colorGradient = new(new Color(1f, 0.95f, 0.6f, 1f), new Color(1f, 0.6f, 0.2f, 1f));
    public GameObject? gratitudeReasonPanel;
    public GameObject? defendReasonPanel;
    public GameObject? giftReasonPanel;
    public GameObject? chestReasonPanel;
    public GameObject? questReasonPanel;

    private int curCount;
    private int targetCount;
    private int runFrom;
    private float runAge = float.MaxValue;
    private float runDuration;
    private float sizeAge = float.MaxValue;
    private float sizeDuration;
    private float sizeFrom = 1f;
    private float sizeTo = 1f;
    private int shownCount = int.MinValue;

    public enum Reason
    {
        Gratitude = 0,
        Defend = 1,
        Gift = 2,
        Chest = 3,
        Quest = 4,
        Other = 5,
    }

    public int CurCount => curCount;

    public int TargetCount => targetCount;

    public bool IsGem => SpawnArguments is NumberSpawnArgs { isGem: true };

    public Reason ReasonProperty => SpawnArguments is NumberSpawnArgs args ? args.reason : Reason.Other;

    /// <summary>Adds to the number: the notice stays longer and its number runs up to the new total.</summary>
    public void Add(int amount)
    {
        ExtendLifetime();
        targetCount += amount;
        NoticeSpawner? spawner = Spawner;
        // Without a spawner, gaps of 1 to 100 map to 0.3 to 1 second: a gap of 34 gives t = 33 /
        // 99 and about 0.53 seconds, and larger gaps stay at 1 second.
        Vector2 countRange = spawner?.CountRange ?? new Vector2(1f, 100f);
        Vector2 timeRange = spawner?.TimeRange ?? new Vector2(0.3f, 1f);
        float t = PopTiming.PositionIn(targetCount - curCount, countRange.X, countRange.Y);
        float duration = timeRange.X + (t * (timeRange.Y - timeRange.X));
        if (spawner?.DoScaleOnAdd ?? true)
        {
            sizeAge = 0f;
            sizeDuration = duration;
            sizeFrom = CurrentSize();
            float s = PopTiming.PositionIn(targetCount, countRange.X, countRange.Y);
            // Grows with the whole total, not with the amount added: by default a total of 100
            // gives s = 1 and size 1.4, a total of 1 gives size 1.
            sizeTo = 1f + (((spawner?.ScaleOnAdd ?? 1.4f) - 1f) * s);
        }

        if (spawner?.SmoothAdd ?? true)
        {
            // A gain that arrives mid-run restarts the run from the number reached, so the count
            // does not jump; targetCount already holds both gains.
            runFrom = curCount;
            runAge = 0f;
            runDuration = duration;
        }
        else
        {
            curCount = targetCount;
            runAge = float.MaxValue;
            ShowCount(curCount, true);
        }
    }

    protected override void Setup()
    {
        var args = (NumberSpawnArgs)SpawnArguments;
        int count = args.count;
        // The extra counts only when its flag is set and it is above 0: 5 with an extra of 3 shows
        // 8, in the gradient.
        bool hasBonus = args.hasExtraCount && args.extraCount > 0;
        SetShown(cheerfulBoostIcon, hasBonus);
        if (hasBonus)
        {
            count += args.extraCount;
        }

        if (countText != null)
        {
            if (hasBonus)
            {
                colorGradient.ApplyTo(countText);
            }
            else
            {
                TextGradient.Clear(countText);
            }

            countText.Transform.LocalScale = Vector3.One;
        }

        if (symbol != null)
        {
            symbol.Sprite = args.symbol;
        }

        runAge = float.MaxValue;
        sizeAge = float.MaxValue;
        sizeFrom = sizeTo = 1f;
        // int.MinValue makes the next ShowCount write its text even when the previous use ended on
        // the same number.
        shownCount = int.MinValue;
        ShowCount(count, count > 0);
        // Add needs a number to climb from, so 8 gems show +1 and then run up by 7; this also
        // extends the lifetime during setup. A count of 1 or less has nothing to run.
        if (args.isGem && count >= 2)
        {
            curCount = targetCount = 1;
            ShowCount(1, true);
            Add(count - 1);
        }
        else
        {
            curCount = targetCount = count;
        }

        // Reason.Other matches none of these, so it hides all five panels.
        SetShown(gratitudeReasonPanel, args.reason == Reason.Gratitude);
        SetShown(defendReasonPanel, args.reason == Reason.Defend);
        SetShown(giftReasonPanel, args.reason == Reason.Gift);
        SetShown(chestReasonPanel, args.reason == Reason.Chest);
        SetShown(questReasonPanel, args.reason == Reason.Quest);
    }

    protected override void StepKind(float deltaTime)
    {
        if (runAge < float.MaxValue)
        {
            runAge += deltaTime;
            float t = runDuration > 0f ? Math.Clamp(runAge / runDuration, 0f, 1f) : 1f;
            // Rounds the part covered so far: from 1 to 11, t = 0.5 gives 1 + 5 = 6, and t = 1
            // lands on targetCount.
            curCount = runFrom + (int)MathF.Round((targetCount - runFrom) * t);
            ShowCount(curCount, true);
            if (t >= 1f)
            {
                runAge = float.MaxValue;
            }
        }

        // Reaching the end does not set this age back to idle; CurrentSize clamps it, so the text
        // keeps sizeTo until the next Add, Setup or unspawn.
        if (sizeAge < float.MaxValue && countText != null)
        {
            sizeAge += deltaTime;
            countText.Transform.LocalScale = new Vector3(CurrentSize());
        }
    }

    protected override void OnUnspawn()
    {
        runAge = float.MaxValue;
        sizeAge = float.MaxValue;
        if (countText != null)
        {
            countText.Transform.LocalScale = Vector3.One;
        }
    }

    private float CurrentSize()
    {
        if (sizeAge >= float.MaxValue)
        {
            return sizeTo;
        }

        float t = sizeDuration > 0f ? Math.Clamp(sizeAge / sizeDuration, 0f, 1f) : 1f;
        return sizeFrom + ((sizeTo - sizeFrom) * t);
    }

    /// <summary>Writes the count only when it changed.</summary>
    private void ShowCount(int count, bool hasPlus)
    {
        if (countText == null || count == shownCount)
        {
            return;
        }

        shownCount = count;
        string digits = count.ToString(CultureInfo.InvariantCulture);
        countText.Content = hasPlus && count > 0 ? "+" + digits : digits;
    }

    /// <summary>A number notice's content.</summary>
    public sealed class NumberSpawnArgs : SpawnArgs
    {
        public int count;
        public bool hasExtraCount;
        public int extraCount;
        public Sprite? symbol;
        public bool isGem;
        public Reason reason = Reason.Other;
    }
}
