using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;

namespace Howlwood.Game;

/// <summary>Starts a menu effect as if it had been running for a while, so it shows fully grown from the first frame.</summary>
public class MenuParticleSystem : Behaviour
{
    /// <summary>Seconds of each step of the head start, short enough for particles to spread over their lives.</summary>
    public const float HeadStartStep = 0.1f;

    public float minTime = 50f;
    public float maxTime = 100f;
    public ParticleSystem? particleSystem;

    protected override void Start()
    {
        if (particleSystem == null)
        {
            return;
        }

        float lead = GameRandom.Range(Math.Min(minTime, maxTime), Math.Max(minTime, maxTime));
        particleSystem.Play(true);
        List<ParticleSystem> systems = particleSystem.GetComponentsInChildren<ParticleSystem>(false);
        for (float done = 0f; done < lead; done += HeadStartStep)
        {
            float step = Math.Min(HeadStartStep, lead - done);
            for (int i = 0; i < systems.Count; i++)
            {
                systems[i].Simulate(step);
            }
        }
    }
}
