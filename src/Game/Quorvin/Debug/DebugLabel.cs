using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A debug label to draw this frame: a box with the text, centred horizontally on
/// <see cref="Top"/>, its top edge there (screen pixels, origin top-left, y down).
/// </summary>
public readonly record struct DebugLabel(string Text, Vector2 Top, int FontSize, Color TextColor, Color BackgroundColor);
