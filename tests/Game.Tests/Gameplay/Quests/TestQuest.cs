namespace Howlwood.Game.Tests.Gameplay.Quests;

/// <summary>A quest whose world offer is set by the test and whose hooks are counted.</summary>
public sealed class TestQuest : Quest
{
    public int available = 100;
    public int startCount;
    public int endCount;
    public Action<TestQuest>? onStart;

    public override int MaxTargetValueAvailable() => available;

    protected override void OnStart()
    {
        startCount++;
        onStart?.Invoke(this);
    }

    protected override void OnEnd() => endCount++;
}
