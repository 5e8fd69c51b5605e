namespace Howlwood.Game.Tests.Combat;

/// <summary>The no-repeat choice alone.</summary>
internal sealed class TestActorSound : ActorSound
{
}
