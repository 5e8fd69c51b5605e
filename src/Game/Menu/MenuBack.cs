using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The menu's background: a dusk gradient over the glade while the wolf is not cheerful.</summary>
public class MenuBack : Behaviour
{
    public GameObject? noCheerfulGradientGO;


    public static bool IsMaxPlayerLevel => PlayerManager.InstanceOrNull?.IsMaxLevel ?? false;

    /// <summary>The gradient shows while the cheerful buff is off, except at the end level.</summary>
    public void UpdateState()
    {
        bool isCheerfulOn = CheerfulBuff.Instance?.IsTurnedOn ?? false;
        noCheerfulGradientGO?.SetActive(!isCheerfulOn && !IsMaxPlayerLevel);
    }

    protected override void Start()
    {
        Subscribe(() => PlayerBuff.StateChanged += OnChanged, () => PlayerBuff.StateChanged -= OnChanged);
        _ = CheerfulBuff.Instance;
        UpdateState();
        Subscribe(AddHandlers, RemoveHandlers);
        UpdateState();
    }

    private void AddHandlers()
    {
        PlayerManager.LevelChanged += OnChanged;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        PlayerManager.LevelChanged -= OnChanged;
        SaveManager.LoadEnded -= OnLoadEnded;
    }


    private void OnChanged(object? sender, EventArgs e) => UpdateState();

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateState();
}
