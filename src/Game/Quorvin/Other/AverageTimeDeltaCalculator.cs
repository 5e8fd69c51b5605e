using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Running average of the scaled frame time over the last <see cref="TimeDeltasCount"/> frames.</summary>
public sealed class AverageTimeDeltaCalculator : Singleton<AverageTimeDeltaCalculator>
{
    private readonly Queue<float> lastTimeDeltas = new();
    private int timeDeltasCount = 10;

    public int TimeDeltasCount
    {
        get => timeDeltasCount;
        set => timeDeltasCount = value;
    }

    public float AverageDeltaTime { get; set; }

    protected override void OnSingletonInitialize()
    {
        AverageDeltaTime = Time.DeltaTime;
    }

    protected override void OnSingletonDestroy()
    {
    }

    protected override void Update()
    {
        // Always divided by the full count, so the first frames read low until the queue fills.
        int count = Math.Max(1, timeDeltasCount);
        lastTimeDeltas.Enqueue(Time.DeltaTime);
        while (lastTimeDeltas.Count > count)
        {
            lastTimeDeltas.Dequeue();
        }

        float sum = 0f;
        foreach (float delta in lastTimeDeltas)
        {
            sum += delta;
        }

        AverageDeltaTime = sum / count;
    }
}
