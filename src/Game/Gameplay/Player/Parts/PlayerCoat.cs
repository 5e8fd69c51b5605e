using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game;

/// <summary>
/// Dresses the wolf in the skin it wears, at its start and whenever the skin changes: the model's
/// coat, and the skin's size on the whole wolf, its controller included.
/// </summary>
public class PlayerCoat : Behaviour
{
    /// <summary>Gives the model the worn skin's coat and the wolf its size; nothing without a skin.</summary>
    public void Dress()
    {
        Player? player = GetComponent<Player>();
        Skin? skin = SkinManager.InstanceOrNull?.PlayerSkin;
        if (skin == null || player == null)
        {
            return;
        }

        if (player.Graphic is { } graphic && float.IsFinite(skin.scaleMult) && skin.scaleMult > 0f)
        {
            Transform.LocalScale = graphic.DefaultScale * skin.scaleMult;
        }

        if (player.GraphicGO?.GetComponent<CreatureRig>() is { } rig)
        {
            WolfCoat.Dress(rig, WolfCoat.LookOf(skin));
        }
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
