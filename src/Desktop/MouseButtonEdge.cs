namespace Howlwood.Desktop;

/// <summary>One press (<see cref="IsDown"/>) or release of a mouse button: 0 left, 1 right, 2 middle.</summary>
internal readonly record struct MouseButtonEdge(int Button, bool IsDown);
