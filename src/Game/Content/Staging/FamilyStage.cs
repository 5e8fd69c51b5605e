using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The family's part of a staged view (screenshots): once the family stands by the wolf, the wolf
/// and every member eat berries laid before them, or the wolf lies down to sleep and the family lies
/// at its places. The meals and the sleep are long, so a still frame can catch them.
/// </summary>
public sealed class FamilyStage : Behaviour
{
    public const string Eat = "family-eat";
    public const string Sleep = "family-sleep";

    private const float SettleSeconds = 4f;

    private string scene = Eat;
    private float waited;
    private bool isDone;

    public static bool IsKnown(string name) => name is Eat or Sleep;

    public static void Begin(Player wolf, string scene) => wolf.GameObject.AddComponent<FamilyStage>().scene = scene;

    protected override void Update()
    {
        // A first run's welcome hint stops the game; the staged view has no one to press its button.
        if (HintsWindow.Exists && HintsWindow.Instance!.IsOpened)
        {
            HintsWindow.Instance.CloseWindow();
        }

        waited += Time.DeltaTime;
        if (isDone || waited < SettleSeconds || PlayerSpawner.Player is not { } wolf)
        {
            return;
        }

        isDone = true;
        PlayerManager? players = Manager<PlayerManager>.InstanceOrNull;
        if (scene == Eat)
        {
            if (players != null)
            {
                players.eatTime.StartValue = 30f;
            }

            LayMeals(wolf);
            Input.OnEat();
        }
        else if (players != null)
        {
            players.isSleepEnabled = true;
            players.sleepTimer = -1f;
            players.sleepTime = 30f;
            Input.OnSleepPressed();
        }

        Log.Info($"Family stage: {scene} at frame {Time.FrameCount}, {(FamilySpawner.Exists ? FamilySpawner.Instance!.SpawnedFamily.Count : 0)} members.");
    }

    // One piece before the wolf, and one before every member, a little way round the wolf.
    private static void LayMeals(Player wolf)
    {
        if (FoodSpawner.Instance is not { } spawner || !FamilySpawner.Exists)
        {
            return;
        }

        Vector3 forward = wolf.Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : VectorMath.Forward;
        Vector3 right = new(forward.Z, 0f, -forward.X);
        spawner.SpawnAtPosition(ItemTypeId.Berries, wolf.Transform.Position + (forward * 1.1f), Quaternion.Identity)?.Drop(wolf.Transform.Position + (forward * 1.1f), Quaternion.Identity);
        List<FamilyMember> family = FamilySpawner.Instance!.SpawnedFamily;
        for (int i = 0; i < family.Count; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            Vector3 at = wolf.Transform.Position + (forward * (1.8f + (0.6f * (i / 2)))) + (right * side * (1.6f + (0.5f * (i / 2))));
            if (spawner.SpawnAtPosition(ItemTypeId.Berries, at, Quaternion.Identity) is Food food)
            {
                food.Drop(at, Quaternion.Identity);
                family[i].Eat(food, null);
            }
        }
    }
}
