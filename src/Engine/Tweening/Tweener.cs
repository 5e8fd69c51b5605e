using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// Steps every top-level tween once per frame, after Update, on the scaled or the real frame
/// time. Tweens made during the step start on the next frame. A tween whose setter throws is
/// logged and killed. Stepping allocates nothing.
/// </summary>
internal sealed class Tweener : RuntimeSystem
{
    private static Tweener? instance;
    private readonly List<Tween> tweens = new();

    public override int Order => 50;

    /// <summary>The live system, added to the runtime (again after a reset) on first use.</summary>
    public static Tweener Instance
    {
        get
        {
            instance ??= new Tweener();
            Runtime.AddSystem(instance);
            return instance;
        }
    }

    /// <summary>The system if it exists; queries use it so that asking does not create it.</summary>
    public static Tweener? Existing => instance;

    public int Count => tweens.Count;

    public Tween this[int index] => tweens[index];

    public void Add(Tween tween) => tweens.Add(tween);

    public void EnsureCapacity(int capacity)
    {
        if (tweens.Capacity < capacity)
        {
            tweens.Capacity = capacity;
        }
    }

    public override void AfterUpdate()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;

        // Only the tweens that existed when the step began; callbacks may add more.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = tweens[i];
            if (!tween.IsActive || tween.Parent != null)
            {
                continue;
            }

            if (tween.IsTargetDestroyed)
            {
                tween.KillSilently();
                continue;
            }

            try
            {
                tween.Step(tween.IsIndependentUpdate ? unscaled : scaled);
            }
            catch (Exception exception)
            {
                // A setter that throws would throw every frame: log it once and drop the tween.
                Log.Exception(exception);
                tween.KillSilently();
            }
        }

        Compact();
    }

    public override void OnReset()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].KillSilently();
        }

        tweens.Clear();
        instance = null;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween tween = tweens[i];
            if (tween.IsActive && tween.Parent == null)
            {
                tweens[kept++] = tween;
            }
        }

        if (kept < tweens.Count)
        {
            tweens.RemoveRange(kept, tweens.Count - kept);
        }
    }
}
