/*
 * Builds the spell effects and their sounds in code, mostly as static Prefab properties whose
 * builder lambdas hang child objects, emitters, lights and audio on a root with helpers imported
 * from VFXCatalogue. Clips are computed sample by sample or by an imported helper, held in Lazy
 * fields and shared by the effects that name them. Assign carries the prefabs into a
 * SpellManager's settings. The shield takes another path: AddShield builds it directly on an
 * owner, and the settings receive its tag instead of a prefab. Static initialisers run in textual
 * order, so the Lazy fields must stay above the properties that pass them to AppearSound.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;
using static Howlwood.Game.Content.VFXCatalogue;

namespace Howlwood.Game.Content;

/// <summary>
/// The spells' looks and sounds, built in code: a fireball with its halo and orbit trail and its
/// explosion, the lightning strike, the nature spirits and the prayer, the ice shield and the
/// wings of light, and one appear sound per spell.
/// </summary>
public static class SpellVFXCatalogue
{
    public const string ShieldEffectName = "IceShield_VFX";
    /// <summary>
    /// AddShield writes this tag on the effect root and Assign writes it into ShieldData, so both
    /// sides agree as long as they read this one constant.
    /// </summary>
    public const string ShieldTag = "Shield";

    private static readonly Color Fire = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color FireCore = new(1f, 0.9f, 0.55f, 1f);
    private static readonly Color Bolt = new(0.8f, 0.9f, 1f, 1f);
    private static readonly Color Spirit = new(0.55f, 1f, 0.55f, 0.9f);
    /// <summary>
    /// The low alpha keeps whoever stands inside the sphere visible; AddShield uses it both as the
    /// material's base colour and as its starting tint.
    /// </summary>
    private static readonly Color Ice = new(0.6f, 0.88f, 1f, 0.28f);
    /// <summary>
    /// This colour shares its name with the engine's Light component. As a value, Light means this
    /// field; as a type argument, as in GetComponentInChildren&lt;Light&gt;, it still means the
    /// component, because type lookup ignores fields.
    /// </summary>
    private static readonly Color Light = new(1f, 0.9f, 0.6f, 0.6f);

    /// <summary>
    /// The clip is computed at the first read of Value and reused afterwards. With this mode one
    /// thread runs the factory while others wait, and an exception from the factory is kept and
    /// thrown again on later reads, not retried.
    /// </summary>
    private static readonly Lazy<AudioClip> whoosh = new(() => Whoosh("spell.fire", 0.6f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> burst = new(() => Whoosh("spell.fire.burst", 0.3f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> thunder = new(() => Thunder("spell.thunder"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> spiritChime = new(() => Chime("spell.spirits", 1046.5f, 1.2f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> spiritHum = new(() => Hum("spell.spirits.hum"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> iceChime = new(() => Chime("spell.ice", 1568f, 0.8f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> iceTick = new(() => Chime("spell.ice.hit", 2349f, 0.3f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> wingsChime = new(() => Chime("spell.wings", 1318.5f, 1.1f), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One fireball: a flame with a halo on the orbit, and the trail it leaves round the wolf.</summary>
    public static Prefab FireballBall { get; } = new("FireballBall", root =>
    {
        root.AddComponent<VFXEffect>().useFullHeirarchy = true;
        var ball = new GameObject("Ball", root.Transform);
        FireballVFXA action = ball.AddComponent<FireballVFXA>();
        action.isHierarchyOwner = false;
        var flame = new GameObject("Flame", ball.Transform);
        Emitter(flame, "Fire", p => Looping(p, 24f, 0.3f, 0.32f, new Color(1f, 0.42f, 0.08f, 0.75f), new Color(0.95f, 0.25f, 0.05f, 0.7f), ParticleBlend.Additive));
        Emitter(flame, "Core", p => Looping(p, 10f, 0.18f, 0.2f, new Color(1f, 0.8f, 0.4f, 0.8f), FireCore, ParticleBlend.Additive));
        action.ballGraphic = flame;
        Glow(ball, Fire, 2f, 0.5f);
        // The light is found by searching below the ball, so Glow has to run first. Passing true
        // includes inactive objects in the search.
        action.halo = ball.GetComponentInChildren<Light>(true);
        // The trail hangs from the root, not from the ball, and its line uses local space. Its
        // points therefore travel with the root but are not dragged along when the ball moves
        // within it.
        var trailObject = new GameObject("Trail", root.Transform);
        LineRenderer line = trailObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = 0.2f;
        line.EndWidth = 0f;
        line.StartColor = new Color(1f, 0.5f, 0.12f, 0.55f);
        line.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        line.Blend = ParticleBlend.Additive;
        TrailRendererLocal trail = trailObject.AddComponent<TrailRendererLocal>();
        trail.time = 0.1f;
        trail.minVertexDistance = 0.1f;
        action.trail = trail;
    });

    /// <summary>Where a fireball hits: a burst of embers and a puff of flame.</summary>
    public static Prefab FireballExplosion { get; } = new("FireballExplosion", root =>
    {
        root.AddComponent<VFXEffect>();
        Emitter(root, "Embers", p =>
        {
            // Embers take a random colour between Fire and FireCore, lose speed through drag and
            // sink under the positive gravity while shrinking.
            Burst(p, 26, 0.5f, 2f, 5.5f, 0.12f, 0.26f);
            p.StartColor = Fire;
            p.StartColorAlt = FireCore;
            p.HasRandomColor = true;
            p.Drag = 2f;
            p.GravityModifier = 0.3f;
            p.EndSize = 0.05f;
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(root, "Puff", p =>
        {
            Burst(p, 3, 0.3f, 0f, 0.4f, 0.9f, 1.2f);
            p.StartColor = FireCore;
            // The puff grows as it fades out, whereas the embers end small, so the flash of flame
            // opens up behind them.
            p.EndSize = 1.6f;
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Fire, 4f, 2f);
        Sound(root, new[] { burst.Value }, 0.7f);
    });

    /// <summary>A bolt falling from the sky onto its target, with a flash and a crack of thunder.</summary>
    public static Prefab LightningStrike { get; } = new("LightningStrike", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.ApplyRootPivot;
        effect.hasDuration = true;
        effect.duration = 0.6f;
        // Flash and sparks are children of Sized, while the bolt is a child of the root. A change
        // to Sized's transform reaches the first two and leaves the bolt's height and width alone.
        var sized = new GameObject("Sized", root.Transform);
        sized.AddComponent<LightningVFXA>();
        LineRenderer bolt = new GameObject("Bolt", root.Transform).AddComponent<LineRenderer>();
        // Local points make the bolt follow the root, so wherever the effect is placed the line
        // ends at that spot.
        bolt.UseWorldSpace = false;
        bolt.StartWidth = 0.35f;
        bolt.EndWidth = 0.12f;
        bolt.StartColor = Color.White;
        bolt.EndColor = Bolt;
        bolt.Blend = ParticleBlend.Additive;
        // The fixed seed gives the same zigzag each time this builder runs.
        var random = new RandomSource(17);
        const int points = 9;
        bolt.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            // Points run from the top down in equal steps: with 9 points, i = 0 gives y = 14, i =
            // 4 gives 7 and i = 8 gives 0. The wider, white start of the line is therefore in the
            // sky and the narrow end on the target.
            float y = 14f * (1f - (i / (float)(points - 1)));
            // The two end points get no jitter, so the bolt starts straight above the root and
            // lands exactly on it. The points between may stray up to 0.9 along x and z.
            float jitter = i == 0 || i == points - 1 ? 0f : 0.9f;
            bolt.SetPosition(i, new Vector3(((float)random.NextDouble() - 0.5f) * 2f * jitter, y, ((float)random.NextDouble() - 0.5f) * 2f * jitter));
        }

        Emitter(sized, "Flash", p =>
        {
            Burst(p, 2, 0.2f, 0f, 0f, 1.2f, 1.5f);
            p.StartColor = Color.White;
            p.EndSize = 2.2f;
            p.Blend = ParticleBlend.Additive;
        });
        Emitter(sized, "Sparks", p =>
        {
            Burst(p, 30, 0.45f, 2f, 6f, 0.08f, 0.16f);
            p.StartColor = Bolt;
            p.StartColorAlt = Color.White;
            p.HasRandomColor = true;
            p.GravityModifier = 0.6f;
            p.Drag = 1.5f;
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Bolt, 8f, 3f);
        Sound(root, new[] { thunder.Value }, 0.8f);
    });

    /// <summary>Spirits swirling round a flock member while it is healed.</summary>
    public static Prefab NatureSpirits { get; } = new("NatureSpirits", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.BoundBoxCenter;
        effect.inheritHierarchy = true;
        effect.useFullHeirarchy = true;
        var body = new GameObject("Spirits", root.Transform);
        NatureSpiritsVFXA action = body.AddComponent<NatureSpiritsVFXA>();
        action.isHierarchyOwner = false;
        Emitter(body, "Motes", p =>
        {
            // Alpha-blended, so they stay green over bright sand and snow.
            Looping(p, 8f, 1.6f, 0.24f, new Color(0.35f, 0.95f, 0.4f, 0.85f), new Color(0.6f, 1f, 0.35f, 0.85f), ParticleBlend.Alpha);
            // These settings must follow the Looping call, which writes its own start speeds of 0
            // to 0.3 and would overwrite values set earlier. The negative gravity makes the motes
            // rise.
            p.Shape = ParticleShape.Ring;
            p.ShapeRadius = 0.9f;
            p.StartSpeedMin = 0.2f;
            p.StartSpeedMax = 0.6f;
            p.GravityModifier = -0.12f;
        });
        Emitter(body, "Glints", p =>
        {
            Looping(p, 8f, 0.9f, 0.1f, new Color(0.9f, 1f, 0.9f, 1f), Spirit, ParticleBlend.Additive);
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.7f;
            p.GravityModifier = -0.2f;
        });
        // The lookup goes by the names given to the two emitters above, so it must come after them
        // and the strings must match. If a name differs, the null-conditional chain leaves the
        // field null without an error.
        action.mainParticles = body.Transform.Find("Motes")?.GameObject.GetComponent<ParticleSystem>();
        action.childParticles = body.Transform.Find("Glints")?.GameObject.GetComponent<ParticleSystem>();
        // The source is set up silent and handed to the action; nothing in this builder plays it.
        // It loops, which relies on Hum producing whole cycles.
        AudioSource hum = body.AddComponent<AudioSource>();
        hum.Clip = spiritHum.Value;
        hum.IsLooping = true;
        hum.PlayOnAwake = false;
        hum.SpatialBlend = 1f;
        hum.MaxDistance = 25f;
        hum.Volume = 0.35f;
        action.sound = hum;
    });

    /// <summary>The prayer: a rising column of green and gold light.</summary>
    public static Prefab Prayer { get; } = new("Prayer", root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.ApplyRootPivot;
        Emitter(root, "Column", p =>
        {
            Burst(p, 60, 1.4f, 1.5f, 4f, 0.15f, 0.3f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12f;
            p.ShapeRadius = 0.6f;
            p.StartColor = Spirit;
            p.StartColorAlt = new Color(1f, 0.9f, 0.4f, 1f);
            p.HasRandomColor = true;
            p.EndSize = 0.05f;
            p.Blend = ParticleBlend.Additive;
        });
        Glow(root, Spirit, 6f, 2.5f);
        // The prayer uses the same clip instance as NatureSpiritsAppear, so a change to
        // spiritChime is heard in both.
        Sound(root, new[] { spiritChime.Value }, 0.9f);
    });

    /// <summary>The wolf's ice shield: a pale sphere that flashes on every blow, with frost glinting on it.</summary>
    public static void AddShield(GameObject owner, Vector3 centre, float radius)
    {
        var root = new GameObject(ShieldEffectName, owner.Transform);
        root.Transform.LocalPosition = centre;
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.loop = true;
        effect.useFullHeirarchy = true;
        var shell = new GameObject("Shell", root.Transform);
        ShieldVFXA action = shell.AddComponent<ShieldVFXA>();
        action.isHierarchyOwner = false;
        MeshRenderer renderer = new GameObject("Sphere", shell.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(radius, 18, 12);
        // Each call creates its own material, so a tint set on one shield's material does not
        // colour another shield. Being unlit, the sphere keeps its pale look in shadow.
        var material = new Material("IceShield", Ice) { IsTransparent = true, IsUnlit = true, Emission = new Color(0.2f, 0.35f, 0.5f, 1f) };
        material.SetColor(ShieldVFXA.TintColorProperty, Ice);
        renderer.SharedMaterial = material;
        renderer.CastsShadows = false;
        action.highlightRenderer = renderer;
        action.shakeTransform = renderer.Transform;
        Emitter(shell, "Frost", p =>
        {
            Looping(p, 10f, 0.9f, 0.1f, new Color(0.85f, 0.95f, 1f, 0.9f), Color.White, ParticleBlend.Additive);
            p.Shape = ParticleShape.Sphere;
            // The emitter takes the same radius as the sphere mesh, which keeps the frost on the
            // shell whatever size the caller asks for.
            p.ShapeRadius = radius;
            p.StartSpeedMin = 0f;
            p.StartSpeedMax = 0.1f;
            // Local simulation carries living particles along with the moving owner; in world
            // space they would be left behind the shell.
            p.SimulationSpace = ParticleSpace.Local;
        });
        var voice = new GameObject("HitSound", shell.Transform);
        AudioSource source = voice.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 30f;
        RandomSoundPlayerVFXA player = voice.AddComponent<RandomSoundPlayerVFXA>();
        // The tick belongs to the blows; the shield's appearance has its own sound.
        player.isPlayedByEffect = false;
        player.sounds.Add(iceTick.Value);
        root.AddComponent<VFXTag>().tag = ShieldTag;
    }

    /// <summary>Two wings of light on the wolf's back, each tip drawing a short trail.</summary>
    public static Prefab Wings { get; } = new("WingsOfLight", root =>
    {
        root.AddComponent<VFXEffect>().useFullHeirarchy = true;
        var wings = new GameObject("Wings", root.Transform);
        wings.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.05f);
        WingsOfLightVFXA action = wings.AddComponent<WingsOfLightVFXA>();
        action.isHierarchyOwner = false;
        MeshRenderer renderer = new GameObject("Feathers", wings.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = WingMesh();
        renderer.SharedMaterial = new Material("WingsOfLight", Light) { IsTransparent = true, IsUnlit = true, Emission = new Color(0.9f, 0.8f, 0.5f, 1f) };
        renderer.CastsShadows = false;
        // The step of 2 visits just -1 and 1, and the sign mirrors x, giving the left tip and then
        // the right one.
        for (int side = -1; side <= 1; side += 2)
        {
            var tip = new GameObject(side < 0 ? "LeftTip" : "RightTip", wings.Transform);
            // This is the tip of the first feather in WingMesh, where t = 0 gives reach 1.2, lift
            // 0.45 and back -0.15. Change the two together, or the trails will start beside the
            // feathers.
            tip.Transform.LocalPosition = new Vector3(side * 1.2f, 0.45f, -0.15f);
            TrailRenderer trail = tip.AddComponent<TrailRenderer>();
            trail.TrailTime = 0.35f;
            trail.StartWidth = 0.18f;
            trail.StartColor = Light;
            // The end colour is Light with zero alpha, so the trail fades out without shifting
            // hue.
            trail.EndColor = new Color(1f, 0.9f, 0.6f, 0f);
        }

        Emitter(wings, "Glitter", p =>
        {
            Looping(p, 16f, 0.7f, 0.08f, Light, Color.White, ParticleBlend.Additive);
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.7f;
            p.GravityModifier = 0.2f;
        });
    });

    public static Prefab FireballAppear { get; } = AppearSound("FireballAppear", whoosh);

    public static Prefab NatureSpiritsAppear { get; } = AppearSound("NatureSpiritsAppear", spiritChime);

    public static Prefab ShieldAppear { get; } = AppearSound("IceShieldAppear", iceChime);

    public static Prefab WingsAppear { get; } = AppearSound("WingsOfLightAppear", wingsChime);

    /// <summary>Gives each spell's settings its templates.</summary>
    public static void Assign(SpellManager manager)
    {
        // The type of each settings object decides which templates it gets, and a type without a
        // case is left untouched. Lightning gets no appear sound here, as its strike prefab
        // carries the thunder itself.
        foreach (SpellData data in manager.SpellDatas)
        {
            switch (data)
            {
                case FireballData fireball:
                    fireball.ballEffectTemplate = FireballBall;
                    fireball.explosionEffectTemplate = FireballExplosion;
                    fireball.appearSoundTemplate = FireballAppear;
                    break;
                case LightningData lightning:
                    lightning.lightningEffectTemplate = LightningStrike;
                    break;
                case NatureSpiritsData spirits:
                    spirits.spiritsEffectTemplate = NatureSpirits;
                    spirits.prayerEffectTemplate = Prayer;
                    spirits.appearSoundTemplate = NatureSpiritsAppear;
                    break;
                case ShieldData shield:
                    shield.vFXTag = ShieldTag;
                    shield.appearSoundTemplate = ShieldAppear;
                    break;
                case WingsOfLightData wings:
                    wings.wingsEffectTemplate = Wings;
                    wings.appearSoundTemplate = WingsAppear;
                    break;
            }
        }
    }

    /// <summary>
    /// The builder captures the Lazy, not the clip, and reads Value when it runs. Defining the
    /// prefab therefore does not synthesise any sound.
    /// </summary>
    private static Prefab AppearSound(string name, Lazy<AudioClip> clip) => new(name, root =>
    {
        VFXEffect effect = root.AddComponent<VFXEffect>();
        effect.changeLocationByTarget = true;
        effect.locationJoint = LocationJoint.ApplyRootPivot;
        Sound(root, new[] { clip.Value }, 0.8f);
    });

    /// <summary>
    /// Sets the shared baseline for continuous emitters. Callers adjust shape, speed or gravity
    /// after this call, since it overwrites the fields it covers. Lifetimes and sizes vary between
    /// 70% and 100% of the values given.
    /// </summary>
    private static void Looping(ParticleSystem p, float rate, float lifetime, float size, Color start, Color alt, ParticleBlend blend)
    {
        p.IsLooping = true;
        p.Duration = 1f;
        p.RateOverTime = rate;
        // About rate * lifetime particles are alive at once, so the cap allows twice that plus 4,
        // and at least 16. The flame has 24 * 0.3 * 2 = 14.4, cut to 14, giving 18; its core has
        // 3.6, cut to 3, giving 7, which is raised to 16.
        p.MaxParticles = Math.Max(16, (int)(rate * lifetime * 2f) + 4);
        p.StartLifetimeMin = lifetime * 0.7f;
        p.StartLifetimeMax = lifetime;
        p.StartSpeedMin = 0f;
        p.StartSpeedMax = 0.3f;
        p.StartSizeMin = size * 0.7f;
        p.StartSizeMax = size;
        p.StartColor = start;
        p.StartColorAlt = alt;
        p.HasRandomColor = true;
        p.EndSize = size * 0.2f;
        p.Blend = blend;
    }

    /// <summary>Two wings of slender feathers fanning up and back from the spine.</summary>
    private static Mesh WingMesh()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        const int feathers = 7;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < feathers; i++)
            {
                // Each feather is a thin blade from near the spine out to its tip; outer ones are longer and higher.
                float t = i / (float)(feathers - 1);
                // The first feather is the outermost and t moves inward from there. For i = 0 the
                // tip is at reach 1.2, lift 0.45, back -0.15; for i = 3 at 0.875, 0.175, -0.375;
                // for i = 6 at 0.55, -0.1, -0.6.
                float reach = 0.55f + (0.65f * (1f - t));
                float lift = 0.45f - (0.55f * t);
                float back = -0.15f - (0.45f * t);
                Vector3 rootPoint = new(side * (0.08f + (0.1f * t)), 0.02f * i, -0.05f * i);
                Vector3 tip = new(side * reach, lift, back);
                // A horizontal offset at right angles to the feather, 0.07 to either side.
                // Normalising needs a feather that is not vertical; that holds because each tip
                // lies at least 0.37 further out than its root.
                Vector3 across = Vector3.Normalize(Vector3.Cross(tip - rootPoint, VectorMath.Up)) * 0.07f;
                // Taken before the four vertices are added, so that the quad's indices 0 to 3 can
                // be shifted to this feather's own vertices.
                int start = vertices.Count;
                vertices.Add(rootPoint);
                vertices.Add(Vector3.Lerp(rootPoint, tip, 0.55f) + across);
                vertices.Add(tip);
                vertices.Add(Vector3.Lerp(rootPoint, tip, 0.55f) - across);

                // Both windings, so a feather shows from above and below.
                int[] quad = { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 };
                for (int k = 0; k < quad.Length; k++)
                {
                    triangles.Add(start + quad[k]);
                }
            }
        }

        // Must come after the loops, when the vertex count is final: 2 sides * 7 feathers * 4 =
        // 56. Front and back triangles share vertices and so share one normal, which suits the
        // unlit material in Wings.
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, VectorMath.Up);
        var mesh = new Mesh("Wings") { Vertices = vertices.ToArray(), Normals = normals, Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private static AudioClip Whoosh(string name, float seconds)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        // The seed depends on the length of the name, so a clip sounds the same on every run.
        // "spell.fire" has 10 characters and gives 970; renaming a clip to another length changes
        // its noise.
        var random = new RandomSource(name.Length * 97);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // The sine arch brings the sound up from silence and back down, so neither end clicks.
            // The decay pulls the peak forward: at 0.6 seconds long it falls near 0.23 instead of
            // 0.3.
            float envelope = MathF.Sin(MathF.PI * Math.Min(1f, t / seconds)) * MathF.Exp(-t * 2f);
            float noise = ((float)random.NextDouble() * 2f) - 1f;
            // A one-pole low-pass whose factor slides from 0.25 at the start to 0.05 at the end,
            // so the noise grows duller as it passes. Each step moves part of the way towards a
            // value in -1 to 1, so low stays in that range.
            low += (noise - low) * (0.05f + (0.2f * (1f - (t / seconds))));
            samples[i] = low * envelope * 0.9f;
        }

        return AudioClip.Create(name, samples, 1, rate);
    }

    private static AudioClip Thunder(string name)
    {
        const int rate = 44100;
        const float seconds = 1.4f;
        var samples = new float[(int)(seconds * rate)];
        var random = new RandomSource(4242);
        float low = 0f;
        float lower = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float noise = ((float)random.NextDouble() * 2f) - 1f;
            // Both filters follow the same noise at different speeds: the factor 0.25 keeps some
            // of the sharpness, while 0.02 leaves a deep, slow wander.
            low += (noise - low) * 0.25f;
            lower += (noise - lower) * 0.02f;
            // The crack starts at full level and is down to about 17% after 0.1 seconds, when the
            // rumble still has about 80% of its envelope.
            float crack = low * MathF.Exp(-t * 18f);
            // Heavy smoothing leaves a weak signal, so it is raised by 4. The ramp over the first
            // 0.05 seconds lets the rumble swell in beneath the crack.
            float rumble = lower * 4f * MathF.Exp(-t * 2.2f) * Math.Min(1f, t / 0.05f);
            // Clamping comes before the final gain, so the output cannot exceed 0.6 in either
            // direction.
            samples[i] = Math.Clamp((crack * 0.8f) + (rumble * 0.7f), -1f, 1f) * 0.6f;
        }

        return AudioClip.Create(name, samples, 1, rate);
    }

    /// <summary>A soft looping hum of two detuned fifths; the loop joins without a click.</summary>
    private static AudioClip Hum(string name)
    {
        const int rate = 44100;
        // The length has to hold whole cycles of every wave below for the loop to join. In 2
        // seconds the tones complete 1046, 1568 and 2092 cycles and the swell exactly one, so a
        // new frequency should be a multiple of 0.5 Hz.
        const float seconds = 2f;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float swell = 0.75f + (0.25f * MathF.Sin(MathF.Tau * 0.5f * t));
            float tone = MathF.Sin(MathF.Tau * 523f * t) + (0.6f * MathF.Sin(MathF.Tau * 784f * t)) + (0.3f * MathF.Sin(MathF.Tau * 1046f * t));
            // The three tones sum to at most 1.9 and the swell stays between 0.5 and 1, so the
            // gain of 0.12 keeps peaks below 0.23 and no clamp is needed.
            samples[i] = tone * swell * 0.12f;
        }

        return AudioClip.Create(name, samples, 1, rate);
    }
}
