using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The effect pool: idle instances per template (inactive children of the spawner, the latest
/// returned handed out first), the handed-out instances oldest first, at most a template's pool
/// limit of them at once (the oldest is recycled beyond it). An instance comes back by itself when
/// its play ends. In debug mode every spawn makes a new instance and every return destroys it.
/// </summary>
public class VFXSpawner : Singleton<VFXSpawner>
{
    public readonly List<PrewarmInfo> prewarmPool = new();
    public bool debugMode;

    private readonly HashSet<VFXEffect> spawnedEffects = new();
    private readonly Dictionary<VFXEffect, Prefab> effectToTemplate = new();
    private readonly Dictionary<Prefab, List<VFXEffect>> templateToEffectsPool = new();
    private readonly Dictionary<Prefab, List<VFXEffect>> templateToSpawnedEffects = new();
    private readonly EventHandler onEffectStopped;

    public VFXSpawner()
    {
        onEffectStopped = OnEffectStopped;
    }

    /// <summary>The scene's pool, made under its own object when the scene has none (tests, tools).</summary>
    public static VFXSpawner Pool
    {
        get
        {
            VFXSpawner? found = Instance;
            if (found)
            {
                return found!;
            }

            var owner = new GameObject(nameof(VFXSpawner));
            VFXSpawner made = owner.AddComponent<VFXSpawner>();
            made.InitializeSingleton();
            return made;
        }
    }

    /// <summary>Instances handed out and not yet back.</summary>
    public int SpawnedCount => spawnedEffects.Count;

    /// <summary>Idle instances of <paramref name="template"/>.</summary>
    public int IdleCount(Prefab template) => templateToEffectsPool.TryGetValue(template, out List<VFXEffect>? idle) ? idle.Count : 0;

    public bool IsSpawned(VFXEffect effect) => spawnedEffects.Contains(effect);

    /// <summary>An active instance of the template under the spawner, marked spawned; null for a template without an effect on its root.</summary>
    public VFXEffect? Spawn(Prefab template)
    {
        List<VFXEffect> idle = IdleList(template);
        List<VFXEffect> handedOut = SpawnedList(template);
        VFXEffect? effect;
        if (idle.Count == 0 || debugMode)
        {
            effect = Create(template);
            if (effect == null)
            {
                return null;
            }
        }
        else
        {
            effect = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            effect.GameObject.SetActive(true);
        }

        effect.Transform.SetParent(Transform, false);
        effect.Spawn();
        spawnedEffects.Add(effect);
        handedOut.Add(effect);
        if (handedOut.Count > effect.PoolLimit)
        {
            Unspawn(handedOut[0]);
        }

        effect.Stopped += onEffectStopped;
        return effect;
    }

    public VFXEffect? Spawn(Prefab template, Vector3 position, Quaternion rotation)
    {
        VFXEffect? effect = Spawn(template);
        effect?.Transform.SetPositionAndRotation(position, rotation);
        return effect;
    }

    /// <summary>Takes an instance back; nothing for one that is not handed out.</summary>
    public void Unspawn(VFXEffect effect)
    {
        effect.Stopped -= onEffectStopped;
        if (!spawnedEffects.Contains(effect))
        {
            return;
        }

        if (effect.IsPlaying)
        {
            effect.Stop();

            // Still stopping: end it now, so the next user never shares it with this play's end.
            if (effect.IsPlaying && spawnedEffects.Contains(effect))
            {
                effect.ForceStop();
            }

            if (!spawnedEffects.Contains(effect))
            {
                // Its end callback returned it already.
                return;
            }
        }

        spawnedEffects.Remove(effect);
        if (effectToTemplate.TryGetValue(effect, out Prefab? template))
        {
            SpawnedList(template).Remove(effect);
            if (!debugMode)
            {
                List<VFXEffect> idle = IdleList(template);
                if (!idle.Contains(effect))
                {
                    idle.Add(effect);
                }
            }
        }

        effect.GameObject.SetActive(false);
        effect.Transform.SetParent(Transform, false);
        if (debugMode)
        {
            effectToTemplate.Remove(effect);
            Destroy(effect.GameObject);
        }
    }

    protected override void OnSingletonInitialize()
    {
        for (int i = 0; i < prewarmPool.Count; i++)
        {
            PrewarmInfo info = prewarmPool[i];
            if (info.template == null)
            {
                continue;
            }

            List<VFXEffect> idle = IdleList(info.template);
            for (int n = 0; n < info.count; n++)
            {
                VFXEffect? effect = Create(info.template);
                if (effect == null)
                {
                    break;
                }

                effect.GameObject.SetActive(false);
                idle.Add(effect);
            }
        }
    }

    protected override void OnSingletonDestroy()
    {
        foreach (VFXEffect effect in spawnedEffects)
        {
            effect.Stopped -= onEffectStopped;
        }
    }

    private void OnEffectStopped(object? sender, EventArgs args)
    {
        if (sender is VFXEffect effect)
        {
            Unspawn(effect);
        }
    }

    private VFXEffect? Create(Prefab template)
    {
        GameObject instance = template.Instantiate(Transform);
        VFXEffect? effect = instance.GetComponent<VFXEffect>();
        if (effect == null)
        {
            Log.Error($"The effect template '{template.Name}' has no VFXEffect on its root; nothing is spawned.");
            Destroy(instance);
            return null;
        }

        effectToTemplate[effect] = template;
        return effect;
    }

    private List<VFXEffect> IdleList(Prefab template)
    {
        if (!templateToEffectsPool.TryGetValue(template, out List<VFXEffect>? list))
        {
            list = new List<VFXEffect>();
            templateToEffectsPool.Add(template, list);
        }

        return list;
    }

    private List<VFXEffect> SpawnedList(Prefab template)
    {
        if (!templateToSpawnedEffects.TryGetValue(template, out List<VFXEffect>? list))
        {
            list = new List<VFXEffect>();
            templateToSpawnedEffects.Add(template, list);
        }

        return list;
    }

    /// <summary>Instances of a template made when the pool starts.</summary>
    public sealed class PrewarmInfo
    {
        public Prefab? template;
        public int count;
    }
}
