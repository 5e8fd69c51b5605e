using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;

namespace Howlwood.Game.Tests.EventEffects;

/// <summary>Effect templates that write down every play: which template, on which target, from which sender.</summary>
internal sealed class EffectLog
{
    public List<Entry> Plays { get; } = new();

    /// <summary>A template that plays until stopped.</summary>
    public Prefab Lasting(string name) => new(name, root =>
    {
        root.AddComponent<VFXEffect>();
        new GameObject("Record", root.Transform).AddComponent<RecordAction>().Log = (this, name);
    });

    /// <summary>A template that ends by itself once its half-second burst has faded.</summary>
    public Prefab OneShot(string name) => new(name, root =>
    {
        root.AddComponent<VFXEffect>();
        new GameObject("Record", root.Transform).AddComponent<RecordAction>().Log = (this, name);
        ParticleSystem system = new GameObject("Burst", root.Transform).AddComponent<ParticleSystem>();
        system.BurstCount = 4;
        system.RateOverTime = 0f;
        system.Duration = 0.1f;
        system.StartLifetimeMin = 0.5f;
        system.StartLifetimeMax = 0.5f;
    });

    /// <summary>The names played on the target, in order.</summary>
    public List<string> On(VFXTarget target)
    {
        var names = new List<string>();
        foreach (Entry entry in Plays)
        {
            if (ReferenceEquals(entry.Target, target))
            {
                names.Add(entry.Name);
            }
        }

        return names;
    }

    public readonly record struct Entry(string Name, VFXTarget? Target, VFXTarget? Sender, VFXEffect Effect);

    /// <summary>Records its effect's plays; plays until stopped unless a sibling part ends the effect.</summary>
    internal sealed class RecordAction : VFXSimpleAction
    {
        private bool isOneShot;

        public (EffectLog Log, string Name) Log { get; set; }

        public override bool IsPlaying => !isOneShot && base.IsPlaying;

        public override float StopDuration => 0f;

        protected override bool TargetActiveState => true;

        protected override void OnInitialize(VFXEffect parentEffect)
            => isOneShot = parentEffect.GetComponentInChildren<ParticleSystem>(true) != null;

        protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
            => Log.Log.Plays.Add(new Entry(Log.Name, target, sender, effect));

        protected override void OnStartStopping(VFXEffect effect)
        {
        }

        protected override void OnFinishStopping()
        {
        }

        protected override void OnUpdate()
        {
        }
    }
}
