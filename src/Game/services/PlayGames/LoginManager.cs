/*
 * Signs the player in through the platform's play-games service, silently or on request, with
 * Activate called before Authenticate on both paths. OnSignIn only logs the outcome; the signed-in
 * state is read from the service each time.
 */
using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>Sign-in to the play-games service.</summary>
public class LoginManager
{
    public bool IsAuthenticated => PlatformServices.PlayGames.IsAuthenticated;

    public void SignInAuto()
    {
        PlayGamesService playGames = PlatformServices.PlayGames;
        playGames.Activate();
        playGames.Authenticate(silent: true, OnSignIn);
    }

    public void SignInManually()
    {
        Log.Info("Signed In request");
        PlayGamesService playGames = PlatformServices.PlayGames;
        // Ends a repeated request before Activate and Authenticate run again.
        if (playGames.IsAuthenticated)
        {
            Log.Info("Already Signed In");
            return;
        }
        playGames.Activate();
        playGames.Authenticate(silent: false, OnSignIn);
    }

    public void OnSignIn(SignInStatus status) =>
        Log.Info("GameServices SignIn: " + (status == SignInStatus.Success ? "True" : "False"));
}
