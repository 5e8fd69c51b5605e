/*
 * Runs sign-in to the games platform as a chain of callbacks that starts in Authenticate. A player
 * who is already signed in gets the callback at once; otherwise the automatic sign-in is asked
 * first and, if that is cancelled, the manual one. OnAutomaticAnswer and OnManualAnswer turn the
 * platform's answers into static events, and both use EndAttempt to update the two progress flags.
 * Only the player's wish to be signed in is saved; the signed-in state itself is read from the
 * platform each time.
 */
using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Signs the player in to the games platform, remembers whether the player wants to be signed
/// in, and opens the platform's achievements screen.
/// </summary>
public sealed class SocialPlatformManager : Manager<SocialPlatformManager>
{
    [Save]
    public bool userWantsAuthenticate = true;

    /// <summary>
    /// The events are static, so handlers stay attached until removed; the registered action drops
    /// them all whenever the static state is reset.
    /// </summary>
    static SocialPlatformManager()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            Authenticating = null;
            Authenticated = null;
            AuthAttemptEnded = null;
            SignedOut = null;
        });
    }

    public static event Action? Authenticating;

    public static event Action? Authenticated;

    public static event Action? AuthAttemptEnded;

    public static event Action? SignedOut;

    public bool IsAuthenticating { get; private set; }

    /// <summary>
    /// Stays true once an attempt has ended, because Authenticate does not clear it for a new one;
    /// IsAuthenticating is the flag that tells whether an attempt is running.
    /// </summary>
    public bool IsAuthAttemptEnded { get; private set; }

    public bool IsAuthenticated => PlayGamesService.Instance.IsSignedIn;

    public bool UserWantsAuthenticate => userWantsAuthenticate;

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(userWantsAuthenticate), () => userWantsAuthenticate, value => userWantsAuthenticate = value);

    /// <summary>Starts a sign-in; the callback runs once per answer of the platform, before the flags change.</summary>
    public void Authenticate(Action? callback = null)
    {
        userWantsAuthenticate = true;
        IsAuthenticating = true;
        PlayGamesService platform = PlayGamesService.Instance;
        if (platform.IsSignedIn)
        {
            // No event is raised on this path and IsAuthAttemptEnded keeps its value; the callback
            // still sees IsAuthenticating as true.
            callback?.Invoke();
            IsAuthenticating = false;
            return;
        }

        Authenticating?.Invoke();
        Log.Info("Google authenticate start");
        platform.Activate();
        platform.AuthenticateAutomatic(status => OnAutomaticAnswer(status, callback));
    }

    /// <summary>Records that the player does not want to be signed in at the next start.</summary>
    public void SignOut()
    {
        userWantsAuthenticate = false;
        SignedOut?.Invoke();
    }

    public void ShowAchievementsUI() => PlayGamesService.Instance.ShowAchievementsScreen();

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }

    private void OnAutomaticAnswer(SignInStatus status, Action? callback)
    {
        callback?.Invoke();
        switch (status)
        {
            case SignInStatus.Success:
                Log.Info("Google authenticate success");
                EndAttempt();
                Authenticated?.Invoke();
                AuthAttemptEnded?.Invoke();
                break;
            case SignInStatus.Canceled:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Google authenticate failed. status: {0}", status));
                // A cancelled automatic sign-in does not end the attempt: IsAuthenticating stays
                // true and AuthAttemptEnded waits for the manual answer. The same callback is
                // passed on, so it runs twice here, once per answer.
                PlayGamesService.Instance.AuthenticateManual(manual => OnManualAnswer(manual, callback));
                break;
            default:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Google authenticate failed. status: {0}", status));
                EndAttempt();
                AuthAttemptEnded?.Invoke();
                break;
        }
    }

    private void OnManualAnswer(SignInStatus status, Action? callback)
    {
        callback?.Invoke();
        if (status == SignInStatus.Success)
        {
            Log.Info("Google (manual) authenticate success");
            Authenticated?.Invoke();
            EndAttempt();
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Google (manual) authenticate failed. status: {0}", status));
            EndAttempt();
        }

        AuthAttemptEnded?.Invoke();
    }

    private void EndAttempt()
    {
        IsAuthenticating = false;
        IsAuthAttemptEnded = true;
    }
}
