namespace Howlwood.Game.Quorvin;

/// <summary>A window that Escape takes back from while it is the open window; the keyboard mapping calls it.</summary>
public interface IBackOnEscape
{
    void OnEscape();
}
