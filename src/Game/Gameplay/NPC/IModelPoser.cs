namespace Howlwood.Game;

/// <summary>Moves a model's parts from its animator; asked to pose at once before the model is captured.</summary>
public interface IModelPoser
{
    void PoseNow();
}
