using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Switches an object's renderers off beyond a camera distance.</summary>
public class DisplayRange : Behaviour
{
    public float maxRange = 80f;
    public bool auto = true;
    public bool onlyThisObject;

    private readonly List<Behaviour> renderers = new();

    public float MaxRange => maxRange;

    public bool Auto => auto;

    public bool CurActiveState { get; private set; }

    public static Camera? MainCamera => CameraUtils.MainCamera;

    public static Vector3 CameraPosition => MainCamera is { } camera ? camera.Transform.Position : Vector3.Zero;

    /// <summary>The renderers it switches, gathered at start.</summary>
    public IReadOnlyList<Behaviour> Renderers => renderers;

    /// <summary>Switches the renderers to the camera's distance when it changed, or always when forced; the new state.</summary>
    public bool UpdateState(bool forceUpdate)
    {
        bool state = Vector3.DistanceSquared(CameraPosition, Transform.Position) < maxRange * maxRange;
        if (state != CurActiveState || forceUpdate)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].Enabled = state;
            }
        }

        CurActiveState = state;
        return state;
    }

    protected override void Start()
    {
        renderers.Clear();
        AddRenderersOf(GameObject);
        if (!onlyThisObject)
        {
            // Level by level; an inactive child keeps its whole subtree out.
            var queue = new Queue<Transform>();
            queue.Enqueue(Transform);
            while (queue.Count > 0)
            {
                Transform node = queue.Dequeue();
                for (int i = 0; i < node.ChildCount; i++)
                {
                    Transform child = node.GetChild(i);
                    if (!child.GameObject.ActiveSelf)
                    {
                        continue;
                    }

                    AddRenderersOf(child.GameObject);
                    queue.Enqueue(child);
                }
            }
        }

        // A renderer off at start stays off for good.
        renderers.RemoveAll(static r => !r.Enabled);
        UpdateState(true);
    }

    protected override void Update()
    {
        if (auto && Time.TimeScale != 0f)
        {
            UpdateState(false);
        }
    }

    private void AddRenderersOf(GameObject go)
    {
        if (go.GetComponent<MeshRenderer>() is { } mesh)
        {
            renderers.Add(mesh);
        }

        if (go.GetComponent<ParticleSystem>() is { } particles)
        {
            renderers.Add(particles);
        }
    }
}
