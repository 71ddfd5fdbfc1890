using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Race;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Results;

/// <summary>
/// A booted desert race whose end opens a result screen through the game's own events; the analytics are recorded
/// from the race on, and the played coin sounds and the count-up lines are watched frame by frame.
/// </summary>
public abstract class BootedResults : BootedRace
{
    protected RecordedAnalytics Analytics = null!;
    protected readonly List<string> CoinSounds = [];
    private readonly Dictionary<Throttlevale.Audio.AudioSource, bool> _playing = [];

    protected IEventDispatcher<EventGlobal> Dispatcher => ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;

    protected PlayerModel Player => Game.PlayersHolderModel.MainPlayer!;

    protected PlayerCurrentLevelModel Level => Player.Level;

    /// <summary>Boots the desert race with its traffic gone (and optional settings.json and remote values).</summary>
    protected void BootDesert(string? remoteJson = null, string? settingsJson = null)
    {
        if (settingsJson is not null) WriteFile("settings.json", settingsJson);
        Boot("desert", remoteJson);
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Analytics = RecordedAnalytics.Install();
    }

    /// <summary>The HUD off, so that its one-second tick no longer rewrites the race's counters.</summary>
    protected void FreezeCounters() => EngineObject.FindFirstObjectByType<GameHUDMediator>()!.GameObject.SetActive(false);

    /// <summary>The race's scores and trampoline coins; the race end turns the scores into coins.</summary>
    protected void SetScores(int distance, int overtakes, int speed, int trampolineCoins = 0)
    {
        (Level.TotalDistanceScore, Level.CloseOvertakesScore, Level.HightSpeedScore) = (distance, overtakes, speed);
        Level.TrampolineJumpCountCoins = trampolineCoins;
    }

    /// <summary>Ends the race as the continue popup's Close does, and runs until the result screen of type <typeparamref name="TView"/> is open.</summary>
    protected TView EndRace<TView>(bool won = false) where TView : EndGameScreenView
    {
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        Game.GameEnd(new EndGameData(false, false, won, true, true), Game.PlayersHolderModel, Model, Game.TrafficAIPool);
        return WaitForResult<TView>();
    }

    protected TView WaitForResult<TView>() where TView : EndGameScreenView
    {
        TView? view = null;
        Assert.True(Host.RunUntil(() =>
        {
            WatchCoinSounds();
            view = EngineObject.FindFirstObjectByType<TView>();
            return view?.GameObject.GetComponent<BaseMediator>() is { } m && IsOpened(m);
        }, 10), typeof(TView).Name + " opens");
        return view!;
    }

    /// <summary>Hides the open result screen as its exits do.</summary>
    protected static void CloseResult(Component view)
    {
        switch (view.GameObject.GetComponent<BaseMediator>())
        {
            case GameOverScreenMediator e: e.Close(); break;
            case CareerGameOverMediator c: c.Close(); break;
            case MissionGameOverMediator m: m.Close(); break;
        }
    }

    private static bool IsOpened(BaseMediator mediator) => mediator switch
    {
        GameOverScreenMediator e => e.IsOpened,
        CareerGameOverMediator c => c.IsOpened,
        MissionGameOverMediator m => m.IsOpened,
        _ => false,
    };

    /// <summary>Runs frames, watching the coin sounds.</summary>
    protected void Run(double seconds)
    {
        double end = Host.Elapsed + seconds;
        Host.RunUntil(() =>
        {
            WatchCoinSounds();
            return Host.Elapsed >= end;
        }, seconds + 1);
    }

    /// <summary>Notes the clip of every coin source that started playing since the last frame.</summary>
    protected void WatchCoinSounds()
    {
        if (SoundController.Instance is not { } sound) return;
        foreach (Throttlevale.Audio.AudioSource? source in sound.coins)
        {
            if (source is null) continue;
            bool playing = source.IsPlaying;
            if (playing && !_playing.GetValueOrDefault(source) && source.Clip is { } clip) CoinSounds.Add(clip.Name[(clip.Name.LastIndexOf('/') + 1)..]);
            _playing[source] = playing;
        }
    }

    protected static Button ButtonNamed(Component view, string name) =>
        Assert.Single(view.GetComponentsInChildren<Button>(includeInactive: true), b => b.GameObject.Name == name);

    protected int Count(string name) => Analytics.Names.Count(n => n == name);
}
