using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Hidden effect icons of one template, ready for reuse: the last one hidden is the first one
/// shown again, and a new one is made only when none is left.
/// </summary>
public sealed class EffectPanelPool
{
    private readonly Prefab template;
    private readonly Transform parent;
    private readonly List<EffectPanel> hidden = new();
    private readonly HashSet<EffectPanel> made = new();

    public EffectPanelPool(Prefab template, Transform parent)
    {
        this.template = template;
        this.parent = parent;
    }

    public int Count => hidden.Count;

    /// <summary>Whether the icon was made from this pool's template.</summary>
    public bool Owns(EffectPanel panel) => made.Contains(panel);

    public void Premake(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Push(Create());
        }
    }

    /// <summary>A shown icon: a hidden one activated, or a new one.</summary>
    public EffectPanel Pull()
    {
        if (hidden.Count == 0)
        {
            return Create();
        }

        EffectPanel panel = hidden[^1];
        hidden.RemoveAt(hidden.Count - 1);
        panel.GameObject.SetActive(true);
        return panel;
    }

    public void Push(EffectPanel panel)
    {
        panel.GameObject.SetActive(false);
        hidden.Add(panel);
    }

    private EffectPanel Create()
    {
        EffectPanel panel = template.Instantiate(parent).GetComponentInChildren<EffectPanel>(true)!;
        made.Add(panel);
        return panel;
    }
}
