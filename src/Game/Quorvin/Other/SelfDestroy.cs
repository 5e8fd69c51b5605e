/*
 * Decides once, in Start, from destroyTime whether to destroy the whole GameObject rather than
 * just this component.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Removes its object when the scene starts: editor-only helpers and placeholders.</summary>
public sealed class SelfDestroy : Behaviour
{
    public DestroyTime destroyTime = DestroyTime.Everyting;

    public enum DestroyTime
    {
        OnEditorPlay = 0,
        OnBuildPlay = 1,
        Everyting = 2,
    }

    protected override void Start()
    {
        // The fallback arm takes OnEditorPlay and any undefined number, so those destroy only when
        // Application.IsEditor is true.
        bool isDestroyed = destroyTime switch
        {
            DestroyTime.OnBuildPlay => true,
            DestroyTime.Everyting => true,
            _ => Application.IsEditor,
        };

        if (isDestroyed)
        {
            Destroy(GameObject);
        }
    }
}
