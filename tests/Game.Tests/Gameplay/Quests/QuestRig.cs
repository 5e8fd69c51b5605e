using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay.Quests;

/// <summary>
/// The managers a quest needs, a quest manager the test fills before it wakes, and on demand a
/// wolf and the quest spawner. Quest events are recorded in order as "Started Name" and so on.
/// </summary>
public sealed class QuestRig : IDisposable
{
    private readonly HeadlessHost host;
    private readonly GameObject managersRoot;
    private bool isAwake;

    public QuestRig(string? dataFolder = null, bool withSave = false)
    {
        host = new HeadlessHost(dataFolder);
        GameRandom.Seed(7);
        managersRoot = new GameObject("Managers");
        managersRoot.AddComponent<Managers>();
        Runtime.SuspendAwake();
        PlayerManager = new GameObject("PlayerManager", managersRoot.Transform).AddComponent<PlayerManager>();
        PlayerManager.level = 1;
        PlayerManager.endLevel = 40;
        Manager = new GameObject("QuestManager", managersRoot.Transform).AddComponent<QuestManager>();
        Manager.experienceRounding = 10f;
        Manager.gemsRounding = 1;
        Manager.extraExperience = new FloatPBI(0f, 0f);
        if (withSave)
        {
            Save = new GameObject("SaveManager", managersRoot.Transform).AddComponent<SaveManager>();
        }

        Quest.Started += q => Heard.Add("Started " + q.Name);
        Quest.ProgressUpdated += q => Heard.Add("Progress " + q.Name + " " + q.CurProgress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Quest.Completed += q => Heard.Add("Completed " + q.Name);
        Quest.Skipped += q => Heard.Add("Skipped " + q.Name);
    }

    public HeadlessHost Host => host;

    public PlayerManager PlayerManager { get; }

    public QuestManager Manager { get; }

    public QuestSpawner? Spawner { get; private set; }

    public SaveManager? Save { get; }

    public PlayerDamageDealer? Dealer { get; private set; }

    public List<string> Heard { get; } = new();

    public T AddQuest<T>(string name, GameObject? parent = null) where T : Quest, new()
        => new GameObject(name, (parent ?? Manager.GameObject).Transform).AddComponent<T>();

    public QuestCategory AddCategory(string name, float priority = 1f, int maxCountToBlock = 1)
    {
        QuestCategory category = new GameObject(name, Manager.Transform).AddComponent<QuestCategory>();
        category.priority = new FloatPBI(priority, priority);
        category.maxCountToBlock = maxCountToBlock;
        return category;
    }

    /// <summary>Wakes what was built so far; the quest manager collects its quests now.</summary>
    public void Wake()
    {
        if (!isAwake)
        {
            isAwake = true;
            Runtime.ResumeAwake();
            Manager.Init();
            Save?.Init();
        }
    }

    /// <summary>Wakes the managers, spawns a wolf that can be put in combat, and starts the quest spawner.</summary>
    public QuestSpawner StartSpawner(bool withPlayer = true)
    {
        Wake();
        if (withPlayer)
        {
            var wolf = new GameObject("Wolf");
            Player player = wolf.AddComponent<Player>();
            Dealer = wolf.AddComponent<PlayerDamageDealer>();
            player.DamageDealer = Dealer;
            PlayerSpawner.SetSpawned(player);
        }

        Spawner = new GameObject("QuestSpawner").AddComponent<QuestSpawner>();
        Spawner.InitializeSingleton();
        return Spawner;
    }

    public void Dispose() => host.Dispose();
}
