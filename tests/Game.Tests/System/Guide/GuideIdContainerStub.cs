using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Guide;

/// <summary>A panel that stands for the targets a test gives it.</summary>
internal sealed class GuideIdContainerStub : Behaviour, IGuideIdContainer
{
    private readonly List<string> strIds = new();

    public event EventHandler? GuideStrIdsChanged;

    public IReadOnlyList<string> GuideStrIds => strIds;

    public void Set(params string[] names)
    {
        strIds.Clear();
        strIds.AddRange(names);
        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
    }
}
