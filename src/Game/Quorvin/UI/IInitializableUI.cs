namespace Howlwood.Game.Quorvin;

/// <summary>An interface element that the interface initialiser brings up once, even while it is inactive.</summary>
public interface IInitializableUI
{
    void OnInitializeUI();
}
