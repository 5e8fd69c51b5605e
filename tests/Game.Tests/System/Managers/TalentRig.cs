/*
 * Builds a small managers hierarchy for talent tests on a headless host. The test's callback
 * creates talents through Add while awakening is suspended, and an optional second callback then
 * adjusts the manager before everything wakes together. Dispose ends the host.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A managers root with the player and talent managers and talents made by the test, on the headless host.</summary>
internal sealed class TalentRig : IDisposable
{
    private readonly HeadlessHost host = new();

    public TalentRig(Action<TalentRig> addTalents, Action<TalentManager>? configure = null)
    {
        // Awake is held back so that the quality groups, the talents and their field values are
        // all in place before any component wakes.
        Runtime.SuspendAwake();
        Root = new GameObject("Managers");
        Root.AddComponent<Managers>();
        Player = new GameObject("PlayerManager", Root.Transform).AddComponent<PlayerManager>();
        Manager = new GameObject("TalentManager", Root.Transform).AddComponent<TalentManager>();
        foreach (Quality quality in new[] { Quality.Simple, Quality.Rare, Quality.Hero })
        {
            new GameObject(quality.ToString(), Manager.Transform);
        }

        addTalents(this);
        configure?.Invoke(Manager);
        Runtime.ResumeAwake();
        GameRandom.Seed(11);
    }

    public GameObject Root { get; }

    public PlayerManager Player { get; }

    public TalentManager Manager { get; }

    public HeadlessHost Host => host;

    public Talent Add(Quality quality, string name, int minLevel = 1, int priority = 1, int extra = 0, params Talent.Modifier[] modifiers)
    {
        // The parent is found by the quality's name, so only Simple, Rare and Hero, the groups
        // made in the constructor, can take talents.
        Transform parent = Manager.Transform.Find(quality.ToString())!;
        Talent talent = new GameObject(name, parent).AddComponent<Talent>();
        talent.playerMinLevel = minLevel;
        talent.priorityCount = priority;
        talent.extraCount = extra;
        talent.modifiers.AddRange(modifiers);
        return talent;
    }

    public void Dispose() => host.Dispose();
}
