using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Settings for a whole branch of the interface, applied only while the component is enabled:
/// alpha multiplies down the tree, and a branch can refuse interaction or let touches through.
/// A group that ignores its parents starts the product afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    private bool isBlockingRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, controls below do not react (they still catch touches unless raycasts are off).</summary>
    public bool IsInteractable { get; set; } = true;

    /// <summary>When false, nothing below catches touches: they go to whatever lies underneath.</summary>
    public bool IsBlockingRaycasts
    {
        get => isBlockingRaycasts;
        set
        {
            if (isBlockingRaycasts != value)
            {
                isBlockingRaycasts = value;
                Runtime.StructureVersion++;
            }
        }
    }

    public bool IsIgnoringParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(GameObject gameObject)
    {
        float product = 1f;
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                product *= group.alpha;
                if (group.IsIgnoringParentGroups)
                {
                    break;
                }
            }
        }

        return product;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                if (!group.IsInteractable)
                {
                    return false;
                }

                if (group.IsIgnoringParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets touches through.</summary>
    public static bool AllowsRaycasts(GameObject gameObject)
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                if (!group.IsBlockingRaycasts)
                {
                    return false;
                }

                if (group.IsIgnoringParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
