/*
 * Sets up a wolf that can find and eat food, with the status panels of the game window above it,
 * so that tests can change its health or feed it and read what the panels show. The order in the
 * constructor matters: the player gets its finders and eater first, then the panels are built and
 * initialised against that player. Tests fetch a panel by type, act on the player, and step frames
 * to let the panels follow.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Gameplay;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// The game window's status panels as the game lays them out, over the wolf with its real eater
/// and input handler (maximum health 100, no regeneration) on a floor.
/// </summary>
internal sealed class StatusPanelsRig
{
    public StatusPanelsRig(HeadlessHost host)
    {
        Host = host;
        Movement = new MovementRig(host, m =>
        {
            m.healthMaximum = new ModChar(100f);
            m.healthRegen.StartValue = 0f;
        });
        GameObject wolf = Player.GameObject;
        PlayerItemFinder items = wolf.AddComponent<PlayerItemFinder>();
        PlayerFoodFinder finder = wolf.AddComponent<PlayerFoodFinder>();
        Eater = wolf.AddComponent<PlayerEater>();
        // The three components are assigned to the player before the first Initialize call, so
        // they can be reached through the player while they initialise.
        Player.ItemFinder = items;
        Player.FoodFinder = finder;
        Player.Eater = Eater;
        items.Initialize();
        finder.Initialize();
        Eater.Initialize();
        Movement.Place(Vector3.Zero);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Window = RectTransform.Create("GameWindow", canvas.Transform).GameObject;
        StatusPanelsBuilder.BuildTint(Window.Transform);
        StatusPanelsBuilder.Build(Window.Transform);
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        host.Step(3);
    }

    public HeadlessHost Host { get; }

    public MovementRig Movement { get; }

    public Player Player => Movement.Player;

    public PlayerManager Manager => Movement.Manager;

    public DamageTaker Health => Player.DamageTaker!;

    public PlayerEater Eater { get; }

    public GameObject Window { get; }

    /// <summary>
    /// The search includes inactive objects, since panels such as the armour panel can be hidden. A
    /// type that is absent gives null, which the caller meets on first use.
    /// </summary>
    public T Panel<T>() where T : class => Window.GetComponentInChildren<T>(true)!;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A food of <paramref name="health"/> percent just before the wolf.</summary>
    public Food AddFood(float health)
    {
        // The wolf's maximum health is 100, so a percentage equals the same number of health
        // points: 30 is worth 30.
        FoodTemplate kind = new GameObject("Kind").AddComponent<FoodTemplate>();
        kind.id = ItemTypeId.Mushroom;
        kind.health = health;
        var go = new GameObject("Food") { Layer = WorldLayers.Item };
        Food food = go.AddComponent<Food>();
        SphereCollider trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f;
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        food.Initialize();
        food.SetKind(kind, null, Vector3.One);
        // The trigger reaches 0.4 around a centre 0.7 ahead of the origin, where the wolf was
        // placed, so its near side lies about 0.3 away.
        go.Transform.Position = new Vector3(0f, 0f, 0.7f);
        food.Spawn(null, null);
        // Physics has to take over the new position before the two frames run, or the finder could
        // miss the food.
        Physics.SyncTransforms();
        Step(2);
        return food;
    }
}
