using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Tests.Gameplay.VFX;

/// <summary>Small effect trees for the effect tests.</summary>
internal static class EffectKit
{
    /// <summary>An effect whose only part is an action that plays until stopped (soft stops last <paramref name="stopDuration"/>).</summary>
    public static (VFXEffect Effect, ProbeAction Action) WithAction(string name = "Probe", float stopDuration = 0f, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        VFXEffect effect = root.AddComponent<VFXEffect>();
        ProbeAction action = new GameObject("Action", root.Transform).AddComponent<ProbeAction>();
        action.stopDuration = stopDuration;
        return (effect, action);
    }

    /// <summary>An effect with a renderer only: it plays until it is stopped.</summary>
    public static VFXEffect WithRenderer(string name = "Glow", Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        VFXEffect effect = root.AddComponent<VFXEffect>();
        MeshRenderer renderer = new GameObject("Mesh", root.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = Cube(Vector3.One);
        return effect;
    }

    /// <summary>An effect with one burst of particles living <paramref name="lifetime"/> seconds.</summary>
    public static VFXEffect WithBurst(string name = "Burst", float lifetime = 0.5f, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        VFXEffect effect = root.AddComponent<VFXEffect>();
        ParticleSystem system = new GameObject("Sparks", root.Transform).AddComponent<ParticleSystem>();
        system.BurstCount = 8;
        system.RateOverTime = 0f;
        system.Duration = 0.1f;
        system.StartLifetimeMin = lifetime;
        system.StartLifetimeMax = lifetime;
        return effect;
    }

    public static Prefab Template(string name, Action<GameObject> build) => new(name, build);

    /// <summary>A template of an effect that plays until stopped, like <see cref="WithAction"/>.</summary>
    public static Prefab ActionTemplate(string name, float stopDuration = 0f) => new(name, root =>
    {
        root.AddComponent<VFXEffect>();
        new GameObject("Action", root.Transform).AddComponent<ProbeAction>().stopDuration = stopDuration;
    });

    /// <summary>An actor with a target, a body of the given size and a tag database entry for every tag used.</summary>
    public static VFXTarget Actor(string name, Vector3 bodySize, Vector3 position = default)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, bodySize.Y * 0.5f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = Cube(bodySize);
        return root.AddComponent<VFXTarget>();
    }

    public static Mesh Cube(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var mesh = new Mesh("Cube")
        {
            Vertices = new[] { -h, h, new Vector3(h.X, -h.Y, -h.Z), new Vector3(-h.X, h.Y, h.Z) },
            Triangles = new[] { 0, 1, 2, 0, 3, 1 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
