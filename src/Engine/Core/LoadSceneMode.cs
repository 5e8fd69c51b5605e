namespace Howlwood.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene except those created at run time.</summary>
    Single,
    Additive,
}
