using Howlwood.Engine.Core;

namespace Howlwood.Engine.Effects;

/// <summary>
/// Steps the live particle systems after Update (scaled time, or real time for those that ask)
/// and lets trails record their points after LateUpdate, when everything has moved. Also the
/// lists the desktop draws from. Stepping allocates nothing.
/// </summary>
public sealed class EffectSystem : RuntimeSystem
{
    private static EffectSystem? instance;
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<LineRenderer> lines = new();

    public override int Order => 60;

    /// <summary>The live system, added to the runtime (again after a reset) on first use.</summary>
    public static EffectSystem Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new EffectSystem();
                Runtime.AddSystem(instance);
            }

            return instance;
        }
    }

    /// <summary>The enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The enabled trails.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>The enabled lines.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    public override void AfterUpdate()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;

        // From the end: a system switched off while stepping leaves the list behind the cursor.
        for (int i = particleSystems.Count - 1; i >= 0; i--)
        {
            if (i >= particleSystems.Count)
            {
                continue;
            }

            ParticleSystem system = particleSystems[i];
            system.Simulate(system.UseUnscaledTime ? unscaled : scaled);
        }
    }

    public override void AfterLateUpdate()
    {
        double time = Time.GameTime;
        for (int i = 0; i < trails.Count; i++)
        {
            trails[i].Record(time);
        }
    }

    public override void OnReset()
    {
        particleSystems.Clear();
        trails.Clear();
        lines.Clear();
        instance = null;
    }

    internal void Add(ParticleSystem system) => particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => SwapRemove(particleSystems, system);

    internal void Add(TrailRenderer trail) => trails.Add(trail);

    internal void Remove(TrailRenderer trail) => SwapRemove(trails, trail);

    internal void Add(LineRenderer line) => lines.Add(line);

    internal void Remove(LineRenderer line) => SwapRemove(lines, line);

    private static void SwapRemove<T>(List<T> list, T item)
        where T : class
    {
        int index = list.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }
}
