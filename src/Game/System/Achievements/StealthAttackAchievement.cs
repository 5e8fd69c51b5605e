/*
 * Adds one to progress per static PlayerDamageDealer.StealthHit event while subscribed; sender and
 * arguments are not read.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Blows struck unseen.</summary>
public class StealthAttackAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerDamageDealer.StealthHit += OnStealthHit;

    protected override void OnDestroyAchievement() => PlayerDamageDealer.StealthHit -= OnStealthHit;

    private void OnStealthHit(object? sender, EventArgs args) => CurProgress += 1f;
}
