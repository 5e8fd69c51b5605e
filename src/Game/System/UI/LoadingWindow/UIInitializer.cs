using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Sits on the interface root: closes every window when created, then at start initialises every
/// window and every other interface element below it once (hidden ones included) and opens the
/// loading window.
/// </summary>
public sealed class UIInitializer : Behaviour
{
    private static UIInitializer? instance;

    private readonly List<Window> windows = new();

    static UIInitializer()
    {
        StaticStateReset.Register(() => instance = null);
    }

    public static UIInitializer? Instance => instance ? instance : null;

    /// <summary>Every window under the root, hierarchy order.</summary>
    public IReadOnlyList<Window> Windows => windows;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }

        instance = this;
        GetComponentsInChildren(true, windows);
        for (int i = 0; i < windows.Count; i++)
        {
            windows[i].Close();
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        for (int i = 0; i < windows.Count; i++)
        {
            windows[i].OnInitializeUI();
        }

        List<IInitializableUI> elements = GetComponentsInChildren<IInitializableUI>(true);
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not Window)
            {
                elements[i].OnInitializeUI();
            }
        }

        LoadingWindow.Instance?.Open();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
