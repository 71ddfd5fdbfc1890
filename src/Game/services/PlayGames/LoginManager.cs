namespace Throttlevale.Game.Services;

/// <summary>Sign-in to the play-games service.</summary>
public class LoginManager
{
}
