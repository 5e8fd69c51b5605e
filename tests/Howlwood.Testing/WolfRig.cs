using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Testing;

/// <summary>
/// The player's wolf with the game's own locomotion parts, input handler and combat sides, a bare (or animated)
/// model object and the game's camera rig, initialised and connected as the spawner does it; for
/// tests and benchmarks that move the wolf without loading the world.
/// </summary>
public static class WolfRig
{
    /// <summary>The wolf; <paramref name="hasLegs"/> gives it the game's model and animator instead of an empty model.</summary>
    public static (Player Player, PlayerCamera Camera) Build(bool hasLegs = false)
    {
        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        Player player = wolf.AddComponent<Player>();
        PlayerTemplate.AddLocomotion(wolf);
        wolf.AddComponent<PlayerInputHandler>();
        wolf.AddComponent<Holder>();
        wolf.AddComponent<PlayerItemPicker>();
        wolf.AddComponent<PlayerDamageDealer>();
        wolf.AddComponent<PlayerDamageTaker>();
        wolf.AddComponent<PlayerStunController>();
        GameObject model = hasLegs ? CreatureRigBuilder.Create(CreatureKind.Wolf, wolf.Transform) : new GameObject("Model", wolf.Transform);
        if (hasLegs)
        {
            model.GetComponent<Animator>()!.Controller = AnimatorControllers.Wolf;
        }

        player._graphicGO = model;
        PlayerTemplate.AddPoints(player, wolf, model);
        var rig = new GameObject("Main Camera");
        PlayerTemplate.BuildCamera(rig);
        Runtime.ResumeAwake();

        player.Initialize();
        PlayerSpawner.SetSpawned(player);
        var parts = new List<IInitializable>();
        wolf.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        PlayerCamera camera = rig.GetComponent<PlayerCamera>()!;
        camera.Initialize();
        player.ConnectCamera(camera);
        return (player, camera);
    }
}
