using System.Numerics;

namespace Howlwood.Engine.Input;

/// <summary>A touch or the mouse (id 0) in touch form; positions are pixels from the bottom left.</summary>
public readonly struct Pointer
{
    public Pointer(int id, Vector2 position, Vector2 delta, PointerPhase phase)
    {
        Id = id;
        Position = position;
        Delta = delta;
        Phase = phase;
    }

    public int Id { get; }

    public Vector2 Position { get; }

    public Vector2 Delta { get; }

    public PointerPhase Phase { get; }
}
