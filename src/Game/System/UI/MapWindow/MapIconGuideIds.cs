using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A map icon that names the creatures it stands for, so the guide can mark it.</summary>
public abstract class MapIconGuideIds : Behaviour, IGuideIdContainer
{
    private readonly List<string> guideStrIds = new();

    public event EventHandler? GuideStrIdsChanged;

    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    /// <summary>Replaces the ids with the given ones (none are skipped when empty).</summary>
    public void SetGuideStrIds(string? first, string? second = null)
    {
        guideStrIds.Clear();
        if (!string.IsNullOrEmpty(first))
        {
            guideStrIds.Add(first);
        }

        if (!string.IsNullOrEmpty(second))
        {
            guideStrIds.Add(second);
        }

        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
    }
}
