using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Answers the second-breath offer with the rewarded advert itself, where no second-breath window
/// takes the offer: watched to the end it revives the wolf, otherwise the wolf dies.
/// </summary>
public class SecondBreathAdvertOffer : Behaviour
{
    protected override void Awake()
        => Subscribe(() => PlayerSecondBreath.SecondBreathAttempting += OnAttempting, () => PlayerSecondBreath.SecondBreathAttempting -= OnAttempting);

    private static void OnAttempting(object? sender, EventArgs args)
    {
        if (sender is not PlayerSecondBreath breath)
        {
            return;
        }

        AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
        if (ads == null)
        {
            breath.DeclineSecondBreath();
            return;
        }

        ads.ShowAd(true, watched =>
        {
            if (!breath || !breath.IsAttempting)
            {
                return;
            }

            if (watched)
            {
                breath.AcceptSecondBreath();
            }
            else
            {
                breath.DeclineSecondBreath();
            }
        });
    }
}
