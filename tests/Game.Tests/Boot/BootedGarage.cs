using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>
/// The whole game booted headless into the garage on the test's data folder, its garage set-up finished. Files the
/// game reads at start (remote-config.json, preferences) are written before <see cref="Boot"/>.
/// </summary>
public abstract class BootedGarage : GameDataTest
{
    protected GameController Game = null!;
    protected IEventDispatcher<EventGlobal> Dispatcher = null!;

    protected void Boot()
    {
        Host.FrameSeconds = 0.02;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Assert.True(Host.RunUntil(() => Array.IndexOf(Breadcrumbs.Recent(), GameController.BreadcrumbGameServices) >= 0, 20),
                "the boot finishes the garage set-up");
            // The upgrade settings take one bike per frame beside the chain.
            Host.Step(12);
        }
        finally
        {
            Log.Enabled = true;
        }
        Game = GameController.Instance;
        Dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
    }

    /// <summary>The main player of the run.</summary>
    protected PlayerModel Player => Game.PlayersHolderModel.MainPlayer!;

    /// <summary>remote-config.json with these keys and JSON values.</summary>
    protected void WriteRemote(params (string Key, string Json)[] entries) =>
        WriteFile(Throttlevale.Services.RemoteConfigService.RemoteFileName,
            "{" + string.Join(",", entries.Select(e => "\"" + e.Key + "\": " + e.Json)) + "}");
}
