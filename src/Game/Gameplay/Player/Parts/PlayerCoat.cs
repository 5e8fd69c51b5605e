using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game;

/// <summary>Dresses the wolf's model in the coat of the skin it wears, at its start and whenever the skin changes.</summary>
public class PlayerCoat : Behaviour
{
    /// <summary>Gives the model the worn skin's coat; nothing without a skin or a rigged model.</summary>
    public void Dress()
    {
        Player? player = GetComponent<Player>();
        Skin? skin = SkinManager.InstanceOrNull?.PlayerSkin;
        if (skin == null || player?.GraphicGO?.GetComponent<CreatureRig>() is not { } rig)
        {
            return;
        }

        WolfCoat.Dress(rig, WolfCoat.LookOf(skin));
    }

    protected override void Start()
    {
        Subscribe(AddHandlers, RemoveHandlers);
        Dress();
    }

    private void OnSkinChanged(object? sender, SkinManager.SkinChangedEventArgs e)
    {
        if (e.skinOwner is PlayerManager)
        {
            Dress();
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => Dress();

    private void AddHandlers()
    {
        SkinManager.SkinChanged += OnSkinChanged;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        SkinManager.SkinChanged -= OnSkinChanged;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
