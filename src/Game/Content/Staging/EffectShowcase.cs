using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at effects in the real game: once the player is in the world it keeps
/// playing the chosen effects in view, on and around the wolf ("hit", "pick", "splash" or "all"),
/// or 200 looping ones at once around it ("crowd").
/// </summary>
public sealed class EffectShowcase : Behaviour
{
    public static readonly string[] Kinds = { "hit", "pick", "splash", "all", "crowd" };

    /// <summary>Effects the "crowd" kind keeps playing at once around the wolf.</summary>
    public const int CrowdSize = 200;

    private static string requested = "all";

    private VFXTarget? sender;
    private bool isCrowdPlaced;
    private float untilNext;
    private int turn;

    static EffectShowcase()
    {
        StaticStateReset.Register(() => requested = "all");
    }

    /// <summary>Shows <paramref name="kind"/> once the player has spawned; false for an unknown kind.</summary>
    public static bool Begin(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            return false;
        }

        requested = kind;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        return true;
    }

    protected override void Update()
    {
        untilNext -= Time.UnscaledDeltaTime;
        Player? player = PlayerSpawner.Player;
        Camera? camera = Camera.Main;
        if (untilNext > 0f || player == null || camera == null || player.VfxTarget == null)
        {
            return;
        }

        if (requested == "crowd")
        {
            PlaceCrowd(player);
            return;
        }

        string kind = requested == "all" ? Kinds[turn++ % 3] : requested;
        untilNext = kind switch
        {
            "hit" => 0.15f,
            "pick" => 0.3f,
            _ => 0.35f,
        };

        Vector3 wolf = player.Transform.Position;
        Vector3 side = camera.Transform.Right;
        side.Y = 0f;
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        switch (kind)
        {
            case "hit":
                sender ??= new GameObject("ShowcaseSender").AddComponent<VFXTarget>();
                sender.Transform.Position = camera.Transform.Position;
                player.VfxTarget.Apply(VFXCatalogue.Hit, sender);
                break;
            case "pick":
                VFXSpawner.Pool.Spawn(VFXCatalogue.Pick, wolf + (side * 1.6f) + new Vector3(0f, 0.4f, 0f), Quaternion.Identity)?.Play();
                break;
            default:
                VFXSpawner.Pool.Spawn(VFXCatalogue.Splash, wolf - (side * 1.8f), Quaternion.Identity)?.Play();
                break;
        }
    }

    /// <summary>Looping hits, pick-ups, digs and splashes in a ring around the wolf, all in view (a load test for the drawing).</summary>
    private void PlaceCrowd(Player player)
    {
        if (isCrowdPlaced)
        {
            return;
        }

        isCrowdPlaced = true;
        Prefab[] kinds = { VFXCatalogue.Hit, VFXCatalogue.Pick, VFXCatalogue.Dig, VFXCatalogue.Splash };
        Vector3 wolf = player.Transform.Position;
        for (int i = 0; i < CrowdSize; i++)
        {
            float angle = i * 2.39996f;
            float radius = 2f + (10f * (i / (float)CrowdSize));
            var position = new Vector3(wolf.X + (MathF.Cos(angle) * radius), wolf.Y, wolf.Z + (MathF.Sin(angle) * radius));
            VFXEffect? effect = VFXSpawner.Pool.Spawn(kinds[i % kinds.Length], position, Quaternion.Identity);
            if (effect != null)
            {
                effect.loop = true;
                effect.poolLimit = CrowdSize;
                effect.Play();
            }
        }
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(EffectShowcase)).AddComponent<EffectShowcase>();
    }
}
