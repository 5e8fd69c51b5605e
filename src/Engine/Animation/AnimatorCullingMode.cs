namespace Howlwood.Engine.Animation;

public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Skips the step while no renderer of the object was visible last frame.</summary>
    CullCompletely,
}
