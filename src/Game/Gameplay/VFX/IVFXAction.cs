namespace Howlwood.Game;

/// <summary>A custom part of an effect, driven by its effect like the built-in parts.</summary>
public interface IVFXAction
{
    /// <summary>Still producing output; a stopping effect waits for it.</summary>
    bool IsPlaying { get; }

    /// <summary>Once, when the effect gathers its parts.</summary>
    void Initialize(VFXEffect parentEffect);

    void Play(VFXTarget? sender, VFXTarget? target, VFXEffect effect);

    /// <summary>Ends the output; <paramref name="force"/> asks for an immediate end.</summary>
    void Stop(VFXEffect effect, bool force);

    /// <summary>True: the action owns its object and everything below it, so the effect leaves those parts alone.</summary>
    bool IsHierarchyOwner();
}
