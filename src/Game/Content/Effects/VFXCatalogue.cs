using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The game's effect templates, built in code: a bite's hit, a pick-up's sparkle, a dig's
/// earth, a chest's burst, the level-up, the splash of a landing in water, the swimming wake,
/// the landing puff, a death and the start of a fight. Every template is small (one to three
/// emitters and a sound on a synthesised clip) and pooled by <see cref="VFXSpawner"/>.
/// </summary>
public static class VFXCatalogue
{
    private static readonly Lazy<AudioClip> chime = new(() => Chime("chime", 1320f, 0.9f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> gemTick = new(() => Chime("chime.gem", 2093f, 0.35f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> bigChime = new(() => Chime("chime.big", 880f, 1.4f), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Color Spark = new(1f, 0.78f, 0.35f, 1f);
    private static readonly Color Gold = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color Water = new(0.78f, 0.9f, 1f, 0.85f);
    private static readonly Color Foam = new(0.95f, 0.98f, 1f, 0.7f);
    private static readonly Color Earth = new(0.42f, 0.3f, 0.18f, 0.9f);
    private static readonly Color Dust = new(0.72f, 0.66f, 0.55f, 0.55f);

    /// <summary>A bite landing: a flash, sparks and drops thrown off the side facing the attacker.</summary>
    public static Prefab Hit { get; } = new("Hit", root => Blow(root, 1.3f, 10, 0.8f, p =>
    {
        Burst(p, 24, 0.5f, 3f, 6.5f, 0.14f, 0.3f);
        p.StartLifetimeMin = 0.25f;
        p.StartColor = Spark;
        p.StartColorAlt = Color.White;
        p.HasRandomColor = true;
        p.GravityModifier = 0.5f;
        p.Drag = 2.5f;
        p.EndSize = 0.3f;
    }));

    /// <summary>A pick-up: golden motes rising in a cone with a soft glow and a chime.</summary>
    public static Prefab Pick { get; } = new("Pick", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.BoundBoxCenter;
        Emitter(root, "Motes", p =>
        {
            Burst(p, 28, 1.1f, 1.5f, 4f, 0.1f, 0.22f);
            p.StartLifetimeMin = 0.6f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 35f;
            p.ShapeRadius = 0.3f;
            p.GravityModifier = -0.15f;
            p.Drag = 1.5f;
            p.StartColor = Gold;
            p.StartColorAlt = Color.White;
            p.HasRandomColor = true;
            p.EndSize = 0.2f;
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(root, "Ring", p =>
        {
            Burst(p, 18, 0.5f, 2f, 2.5f, 0.16f, 0.2f);
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.2f;
            p.Drag = 3f;
            p.StartColor = new Color(1f, 0.95f, 0.6f, 0.8f);
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Gold, 2.5f, 1.2f);
        Sound(root, new[] { chime.Value }, 0.7f);
    });

    /// <summary>A dig: clods of earth thrown up and a little dust.</summary>
    public static Prefab Dig { get; } = new("Dig", root =>
    {
        root.AddComponent<VFXEffect>();
        Emitter(root, "Clods", p =>
        {
            Burst(p, 14, 0.8f, 2.5f, 4.5f, 0.1f, 0.2f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 40f;
            p.GravityModifier = 1.4f;
            p.StartColor = Earth;
        });
        Emitter(root, "Dust", p =>
        {
            Burst(p, 8, 1.2f, 0.4f, 1f, 0.5f, 0.8f);
            p.StartColor = Dust;
            p.EndSize = 2f;
            p.Drag = 1f;
        });
        Sound(root, GameSounds.Shared.Digs, 0.7f);
    });

    /// <summary>A chest opening: a fountain of gold, a bright glow and a chime.</summary>
    public static Prefab ChestOpen { get; } = new("ChestOpen", root =>
    {
        root.AddComponent<VFXEffect>();
        Emitter(root, "Fountain", p =>
        {
            Burst(p, 40, 1.4f, 4f, 7f, 0.12f, 0.25f);
            p.StartLifetimeMin = 0.8f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 25f;
            p.GravityModifier = 0.8f;
            p.StartColor = Gold;
            p.StartColorAlt = new Color(1f, 1f, 0.85f, 1f);
            p.HasRandomColor = true;
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Gold, 5f, 2f);
        Sound(root, new[] { bigChime.Value }, 0.8f);
    });

    /// <summary>The level-up: a rising column of light around the wolf and its fanfare.</summary>
    public static Prefab LevelUp { get; } = new("LevelUp", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        Emitter(root, "Column", p =>
        {
            p.RateOverTime = 60f;
            p.Duration = 1.2f;
            p.MaxParticles = 128;
            p.StartLifetimeMin = 0.8f;
            p.StartLifetimeMax = 1.3f;
            p.StartSpeedMin = 1.5f;
            p.StartSpeedMax = 3f;
            p.StartSizeMin = 0.1f;
            p.StartSizeMax = 0.2f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 5f;
            p.ShapeRadius = 0.9f;
            p.StartColor = Gold;
            p.StartColorAlt = Color.White;
            p.HasRandomColor = true;
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Gold, 4f, 1.5f);
        Sound(root, new[] { GameSounds.Shared.LevelUp }, 0.9f);
    });

    /// <summary>A heavy drop into water: a crown of droplets, a spreading ring of foam and the splash.</summary>
    public static Prefab Splash { get; } = new("Splash", root =>
    {
        root.AddComponent<VFXEffect>();
        Emitter(root, "Crown", p =>
        {
            Burst(p, 36, 0.9f, 3f, 5.5f, 0.12f, 0.26f);
            p.StartLifetimeMin = 0.5f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 30f;
            p.ShapeRadius = 0.4f;
            p.GravityModifier = 1.2f;
            p.StartColor = Water;
        });
        Emitter(root, "Foam", p =>
        {
            Burst(p, 22, 0.9f, 1.2f, 2f, 0.35f, 0.5f);
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.5f;
            p.Drag = 2f;
            p.EndSize = 2.2f;
            p.StartColor = Foam;
        });
        Sound(root, GameSounds.Shared.Splashes, 0.8f);
    });

    /// <summary>The wake of a swimming actor, kept at the surface by its swim action.</summary>
    public static Prefab Swim { get; } = new("Swim", root =>
    {
        root.AddComponent<VFXEffect>().changeLocationByTarget = true;
        var splash = new GameObject("Wake", root.Transform);
        ParticleSystem particles = splash.AddComponent<ParticleSystem>();
        particles.IsLooping = true;
        particles.RateOverTime = 14f;
        particles.MaxParticles = 48;
        particles.StartLifetimeMin = 0.8f;
        particles.StartLifetimeMax = 1.2f;
        particles.StartSpeedMin = 0.6f;
        particles.StartSpeedMax = 1.2f;
        particles.StartSizeMin = 0.3f;
        particles.StartSizeMax = 0.45f;
        particles.EndSize = 2.4f;
        particles.Shape = ParticleShape.Ring;
        particles.ShapeRadius = 0.4f;
        particles.Drag = 1.5f;
        particles.StartColor = Foam;
        SwimVFXA swim = splash.AddComponent<SwimVFXA>();
        swim.particles = particles;
        swim.swimJointTag = "SwimJoint";
    });

    /// <summary>A hard landing on the ground: a flat ring of dust.</summary>
    public static Prefab LandingPuff { get; } = new("LandingPuff", root =>
    {
        root.AddComponent<VFXEffect>();
        Emitter(root, "Dust", p =>
        {
            Burst(p, 16, 0.9f, 1.5f, 2.5f, 0.4f, 0.6f);
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.4f;
            p.Drag = 2.5f;
            p.EndSize = 2f;
            p.StartColor = Dust;
        });
    });

    /// <summary>A death: a slow grey breath rising from the body.</summary>
    public static Prefab Death { get; } = new("Death", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.BoundBoxCenter;
        Emitter(root, "Breath", p =>
        {
            Burst(p, 12, 1.6f, 0.3f, 0.8f, 0.5f, 0.8f);
            p.GravityModifier = -0.05f;
            p.EndSize = 2.5f;
            p.StartColor = new Color(0.6f, 0.6f, 0.62f, 0.45f);
        });
    });

    /// <summary>The start of a fight: a red ring flaring on the ground.</summary>
    public static Prefab BattleStart { get; } = new("BattleStart", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        Emitter(root, "Ring", p =>
        {
            Burst(p, 24, 0.6f, 3f, 3.5f, 0.2f, 0.3f);
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.5f;
            p.Drag = 2f;
            p.StartColor = new Color(1f, 0.25f, 0.15f, 0.9f);
            p.Blend = ParticleBlend.Additive;
        });
    });

    /// <summary>A critical bite: a larger flash, a ring of gold sparks and more drops.</summary>
    public static Prefab Crit { get; } = new("Crit", root => Blow(root, 2f, 18, 1f, p =>
    {
        Burst(p, 32, 0.45f, 6f, 7f, 0.18f, 0.28f);
        p.Shape = ParticleShape.Ring;
        p.ShapeRadius = 0.2f;
        p.Drag = 4f;
        p.StartColor = Gold;
        p.StartColorAlt = Color.White;
        p.HasRandomColor = true;
    }));

    /// <summary>A stun: pale stars circling over the head until the stun ends.</summary>
    public static Prefab Stun { get; } = new("Stun", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.Above;
        Emitter(root, "Stars", p =>
        {
            p.IsLooping = true;
            p.RateOverTime = 14f;
            p.MaxParticles = 32;
            p.StartLifetimeMin = 0.5f;
            p.StartLifetimeMax = 0.8f;
            p.StartSpeedMin = 0.6f;
            p.StartSpeedMax = 1f;
            p.StartSizeMin = 0.12f;
            p.StartSizeMax = 0.2f;
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.35f;
            p.Drag = 2f;
            p.StartColor = new Color(1f, 1f, 0.7f, 0.95f);
            p.Blend = ParticleBlend.Additive;
        });
    });

    /// <summary>One gem gained: a small green-white sparkle on the wolf and a bright tick.</summary>
    public static Prefab GemCollect { get; } = new("GemCollect", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.BoundBoxCenter;
        Emitter(root, "Sparkle", p =>
        {
            Burst(p, 10, 0.5f, 1.5f, 3f, 0.08f, 0.16f);
            p.Drag = 3f;
            p.GravityModifier = -0.2f;
            p.StartColor = new Color(0.55f, 1f, 0.7f, 1f);
            p.StartColorAlt = Color.White;
            p.HasRandomColor = true;
            p.Blend = ParticleBlend.Additive;
        });
        Sound(root, new[] { gemTick.Value }, 0.45f);
    });

    /// <summary>Every template, for prewarming and the showcase.</summary>
    public static IReadOnlyList<Prefab> All { get; } = new[] { Hit, Pick, Dig, ChestOpen, LevelUp, Splash, Swim, LandingPuff, Death, BattleStart, Crit, Stun, GemCollect };

    /// <summary>The template of that name, or null.</summary>
    public static Prefab? Find(string name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return All[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The effect pool, warmed with the effects of every fight and pick-up, and the shared
    /// interface sound source (it plays on while the game is paused).
    /// </summary>
    public static VFXSpawner AddPool(Transform parent)
    {
        var effects = new GameObject("Effects", parent);
        VFXSpawner pool = effects.AddComponent<VFXSpawner>();
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Hit, count = 6 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Crit, count = 2 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Stun, count = 2 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = GemCollect, count = 5 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Pick, count = 3 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Swim, count = 4 });
        pool.prewarmPool.Add(new VFXSpawner.PrewarmInfo { template = Splash, count = 3 });
        var ui = new GameObject(SharedAudioSources.InterfaceTag, effects.Transform);
        AudioSource source = ui.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.IgnoreListenerPause = true;
        SharedAudioSources.Register(SharedAudioSources.InterfaceTag, source);
        return pool;
    }

    /// <summary>The effects manager's templates: which effect each game event shows.</summary>
    public static void Configure(VFXManager manager)
    {
        manager.creatureHitEffect = Hit;
        manager.otherHitEffect = Hit;
        manager.creatureCriticalEffect = Crit;
        manager.otherCriticalEffect = Crit;
        manager.creatureStunEffect = Stun;
        manager.otherStunEffect = Stun;
        manager.miniStunEffect = Stun;
        manager.gemCollectEffect = GemCollect;
        manager.swimEffect = Swim;
        manager.companionJoinEffect = Pick;
        manager.chestRewardEffects.Add(new VFXManager.ChestRewardEffect(Quality.Simple, Pick));
        manager.chestRewardEffects.Add(new VFXManager.ChestRewardEffect(Quality.Rare, LevelUp));
        manager.chestRewardEffects.Add(new VFXManager.ChestRewardEffect(Quality.Hero, LevelUp));
    }

    /// <summary>
    /// Gives an actor its static effects: the "OnDeath" breath and the "OnBattleStart" ring, played
    /// by the combat core through its target.
    /// </summary>
    public static void AddActorEffects(Transform actor)
    {
        AddStatic(actor, Death, "Death_VFX", "OnDeath");
        AddStatic(actor, BattleStart, "BattleStart_VFX", "OnBattleStart");
    }

    /// <summary>An instance of the template under the actor as its static effect <paramref name="name"/>, optionally played under a tag.</summary>
    public static VFXEffect AddStatic(Transform actor, Prefab template, string name, string? tag = null)
    {
        GameObject effect = template.Instantiate(actor);
        effect.Name = name;
        if (tag != null)
        {
            effect.AddComponent<VFXTag>().tag = tag;
        }

        return effect.GetComponent<VFXEffect>()!;
    }

    /// <summary>A blow's effect at the point of contact: a flash, the sparks, drops of blood and a bite.</summary>
    private static void Blow(GameObject root, float flashSize, int drops, float volume, Action<ParticleSystem> sparks)
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.Collision;
        effect.inheritHierarchy = false;
        effect.changeScale = true;
        effect.scaleType = ScaleType.Volume;
        Emitter(root, "Flash", p =>
        {
            Burst(p, 1, 0.15f + (flashSize - 1.3f) * 0.1f, 0f, 0f, flashSize, flashSize + 0.2f);
            p.StartColor = new Color(1f, 0.95f, 0.8f, 0.9f);
            p.EndSize = flashSize + 0.3f;
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(root, "Sparks", p =>
        {
            sparks(p);
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(root, "Drops", p =>
        {
            Burst(p, drops, 0.6f, 1.5f, 3.5f, 0.12f, 0.2f);
            p.StartColor = new Color(0.55f, 0.05f, 0.05f, 0.95f);
            p.GravityModifier = 1.6f;
        });
        AudioSource source = Sound(root, GameSounds.Shared.Bites, volume);
        source.MinDistance = CombatHearing.FullLevelDistance;
    }

    internal static void Emitter(GameObject root, string name, Action<ParticleSystem> setUp)
    {
        ParticleSystem system = new GameObject(name, root.Transform).AddComponent<ParticleSystem>();
        system.RateOverTime = 0f;
        system.Duration = 0.1f;
        system.SimulationSpace = ParticleSpace.World;
        setUp(system);
    }

    internal static void Burst(ParticleSystem p, int count, float lifetime, float minSpeed, float maxSpeed, float minSize, float maxSize)
    {
        p.BurstCount = count;
        p.MaxParticles = Math.Max(count, 8);
        p.StartLifetimeMin = lifetime * 0.7f;
        p.StartLifetimeMax = lifetime;
        p.StartSpeedMin = minSpeed;
        p.StartSpeedMax = maxSpeed;
        p.StartSizeMin = minSize;
        p.StartSizeMax = maxSize;
    }

    internal static void Glow(GameObject root, Color color, float range, float intensity)
    {
        Light light = new GameObject("Glow", root.Transform).AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
    }

    internal static AudioSource Sound(GameObject root, IReadOnlyList<AudioClip> clips, float volume)
    {
        var voice = new GameObject("Sound", root.Transform);
        AudioSource source = voice.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 40f;
        SoundVFXA sound = voice.AddComponent<SoundVFXA>();
        sound.volume = volume;
        sound.pitchRandomize = true;
        sound.pitchMultRange = new Quorvin.FloatRange(0.9f, 1.1f);
        for (int i = 0; i < clips.Count; i++)
        {
            sound.sounds.Add(new SoundVFXA.Sound { clip = clips[i] });
        }

        return source;
    }

    /// <summary>A bell-like tone: a fundamental and two bright partials, decaying.</summary>
    internal static AudioClip Chime(string name, float frequency, float seconds)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float attack = Math.Min(1f, t / 0.004f);
            float body = MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-t * 4f);
            float bright = MathF.Sin(MathF.Tau * frequency * 2.76f * t) * 0.45f * MathF.Exp(-t * 7f);
            float sparkle = MathF.Sin(MathF.Tau * frequency * 5.4f * t) * 0.2f * MathF.Exp(-t * 12f);
            samples[i] = (body + bright + sparkle) * attack * 0.35f;
        }

        return AudioClip.Create(name, samples, 1, rate);
    }
}
