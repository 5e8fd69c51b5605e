using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Bobs an object up and down by an offset added to wherever it is. Runs by itself on the scaled
/// frame time while enabled; an owner that drives it with <see cref="Update(float)"/> disables it.
/// </summary>
public sealed class Hovering : Behaviour
{
    public Type type = Type.Sinusoidal;

    /// <summary>Seconds of one full bob, down to up and back.</summary>
    public float cycleTime = 3f;

    public float minimum;
    public float maximum = 1f;

    /// <summary>Follows the game clock instead of its own, so that all such objects bob in step.</summary>
    public bool synchronize;

    private float timeOffset;
    private float curTime;

    public enum Type
    {
        FixedSpeed = 0,
        Sinusoidal = 1,
    }

    public float CurHoveringHeight { get; private set; }

    /// <summary>Setting it shifts the clock by the change, so the hover jumps ahead or back at once.</summary>
    public float TimeOffset
    {
        get => timeOffset;
        set
        {
            curTime += value - timeOffset;
            timeOffset = value;
            UpdatePosition();
        }
    }

    public float TimeOfCurCycle => (float)((synchronize ? Time.GameTime : curTime) % cycleTime);

    public void Restart()
    {
        curTime = timeOffset;
        UpdatePosition();
    }

    public void SetToStartPosition()
    {
        curTime = 0f;
        UpdatePosition();
    }

    public void Update(float deltaTime)
    {
        curTime += deltaTime;
        UpdatePosition();
    }

    protected override void Start()
    {
        curTime = timeOffset;
        UpdatePosition();
    }

    protected override void Update() => Update(Time.DeltaTime);

    private void UpdatePosition()
    {
        float phase = cycleTime.NearlyEqual(0f) ? 0f : TimeOfCurCycle / cycleTime;
        float height = CurHoveringHeight;
        switch (type)
        {
            case Type.FixedSpeed:
                height = phase < 0.5f
                    ? Mathf.Lerp(minimum, maximum, 2f * phase)
                    : Mathf.Lerp(maximum, minimum, (2f * phase) - 1f);
                break;
            case Type.Sinusoidal:
                float smoothed = phase < 0.5f
                    ? MathUtils.SinSmoothing(2f * phase)
                    : 1f - MathUtils.SinSmoothing((2f * phase) - 1f);
                height = minimum + ((maximum - minimum) * smoothed);
                break;
        }

        Transform.Position += Vector3.UnitY * (height - CurHoveringHeight);
        CurHoveringHeight = height;
    }
}
