/*
 * Receives the outcome of three advertising steps: initialisation, loading and showing. The
 * loading and showing calls carry the placement id, so one listener can tell several placements
 * apart.
 */
namespace Howlwood.Game;

/// <summary>Hears the advertising service's answers, all on the main thread.</summary>
public interface IAdsListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdvertError error, string message);

    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, AdvertError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowFailure(string placementId, AdvertError error, string message);

    void OnShowComplete(string placementId, AdShowCompletionState state);
}
