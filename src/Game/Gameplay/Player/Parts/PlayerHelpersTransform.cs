using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Turns its object with the wolf's model, so the points hanging under it turn too.</summary>
public class PlayerHelpersTransform : Behaviour
{
    protected override void Update()
    {
        GameObject? graphic = PlayerSpawner.IsPlayerSpawned ? PlayerSpawner.Player!.GraphicGO : null;
        if (graphic != null)
        {
            Transform.Rotation = graphic.Transform.Rotation;
        }
    }
}
