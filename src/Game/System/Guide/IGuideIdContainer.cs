namespace Howlwood.Game;

/// <summary>A button, panel or map icon that names the targets (food kinds, creature ids, ...) it stands for.</summary>
public interface IGuideIdContainer
{
    /// <summary>May be empty; names are compared exactly.</summary>
    IReadOnlyList<string> GuideStrIds { get; }

    /// <summary>Raised after every change of <see cref="GuideStrIds"/>.</summary>
    event EventHandler? GuideStrIdsChanged;
}
