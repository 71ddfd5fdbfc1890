using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>The game's store page (rate us) and the homes' quit.</summary>
public static class StorePage
{
    public const string Url = "https://throttlevale.example/store";

    public static void Open() => Application.OpenURL(Url);

    /// <summary>Quits the application, except in the editor.</summary>
    public static void Quit()
    {
        if (!Application.IsEditor) Application.Quit();
    }
}
