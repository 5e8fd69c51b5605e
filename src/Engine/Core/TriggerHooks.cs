namespace Howlwood.Engine.Core;

/// <summary>Which trigger callbacks a component type overrides.</summary>
[Flags]
internal enum TriggerHooks
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
}
