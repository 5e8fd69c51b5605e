using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin.UI;

/// <summary>
/// A button with the disabled look: while it cannot be pressed the canvas group on its object is
/// enabled (dimmed, touches pass through) and its animated children are hidden.
/// </summary>
public sealed class Button : Behaviour, IInitializableUI
{
    private readonly List<GameObject> goWithAnimators = new();
    private CanvasGroup? canvasGroup;
    private Engine.UI.Button? button;
    private bool isInitialized;

    public bool IsInteractable { get; private set; } = true;

    public IReadOnlyList<GameObject> GoWithAnimators => goWithAnimators;

    public void OnInitializeUI() => Initialize();

    public void SetInteractable(bool interactable)
    {
        Initialize();
        IsInteractable = interactable;
        if (canvasGroup != null)
        {
            canvasGroup.Enabled = !interactable;
        }
        else if (button != null)
        {
            button.IsInteractable = interactable;
        }

        for (int i = 0; i < goWithAnimators.Count; i++)
        {
            goWithAnimators[i].SetActive(interactable);
        }
    }

    private void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup == null)
        {
            button = GetComponent<Engine.UI.Button>();
            Log.Error("Кнопка не имеет CanvasGroup");
        }

        CollectAnimated(Transform);
    }

    // Depth first; a child switched off in the layout is skipped with its subtree, so it is never switched on.
    private void CollectAnimated(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            if (child.GameObject.GetComponent<Animator>() != null)
            {
                goWithAnimators.Add(child.GameObject);
            }

            CollectAnimated(child);
        }
    }
}
