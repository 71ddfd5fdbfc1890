using System.Collections;
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;
using Throttlevale.UI;
using Color = Throttlevale.Engine.Color;

namespace Throttlevale.Game.Race;

/// <summary>
/// The mission timer's bonuses: a checkpoint's section time, the overtaking and jump bonuses, the time after a revive,
/// and the timer's green flash, the added-time message and the info message that show them.
/// </summary>
public partial class GameHUDMediator
{
    // The message widgets' own tints, which "white" restores after a fade.
    private Color _infoBackgroundTint = Color.White, _infoMsgTint = Color.White;
    private Color _timerMsgHolderTint = Color.White, _timerMsgTint = Color.White, _timerMsgIconTint = Color.White;
    private bool _tintsRead;

    // "+0.6sec": one text per bonus value and seconds suffix.
    private string? _overtakeBonusText, _trampolineBonusText;
    private float _overtakeBonusValue = float.NaN, _trampolineBonusValue = float.NaN;
    private string? _bonusSecTxt;

    /// <summary>A checkpoint reached: its time more, the timer turns green and the added seconds show.</summary>
    public void AddTime()
    {
        _timer += _timerNextCheckpoint;
        StartRoutine(AddTimeEffect());
        StartRoutine(AddTimeMessage(_timerNextCheckpoint));
        _isMissionFinished = false;
    }

    /// <summary>A scored overtake outside endless races: the overtaking bonus while the timer runs.</summary>
    public void AddOvertakesBonus(Color colour, Vector2 position)
    {
        if (_timer <= 0f) return;
        float bonus = _missionsDataModel.add_seconds_by_overtaking;
        _timer += bonus;
        StartRoutine(AddTimeEffect());
        ShowBonus(BonusText(bonus, ref _overtakeBonusValue, ref _overtakeBonusText), colour, position);
    }

    /// <summary>A counted jump outside endless races: the trampoline bonus while the timer runs.</summary>
    public void AddTrampolineBonus(Color colour, Vector2 position)
    {
        if (_timer <= 0f) return;
        float bonus = UIController.Instance.EconomyConfig?.trampoline_bonus_time ?? DefaultTrampolineBonus;
        _timer += bonus;
        StartRoutine(AddTimeEffect());
        ShowBonus(BonusText(bonus, ref _trampolineBonusValue, ref _trampolineBonusText), colour, position);
    }

    private string BonusText(float bonus, ref float cachedValue, ref string? cached)
    {
        string sec = _secTxt ?? "";
        if (cached is null || cachedValue != bonus || !ReferenceEquals(_bonusSecTxt, sec))
        {
            if (!ReferenceEquals(_bonusSecTxt, sec))
            {
                _overtakeBonusText = _trampolineBonusText = null;
                _bonusSecTxt = sec;
            }
            cachedValue = bonus;
            cached = "+" + bonus.ToString("0.0", CultureInfo.InvariantCulture) + sec;
        }
        return cached;
    }

    private static void ShowBonus(string text, Color colour, Vector2 position)
    {
        if (!GameController.Instance.InGameCanvasPool.pools.TryGetValue(InGameCanvasObjectId.ScoreValue, out ObjectPool<InGameCanvasObjectView>? pool)) return;
        if (pool.Get() is InGameScoreValueView popUp) popUp.Show(text, colour, position);
    }

    /// <summary>
    /// After a revive: the time to accelerate again and, after a time-out, also the time of the unfinished part of the
    /// current checkpoint section.
    /// </summary>
    public void Recovery()
    {
        view?.timerCenter?.SetActive(false);
        float acceleration = _missionsDataModel.acceleration_time;
        float bonus = _isTimeOver ? MathF.Ceiling(TimeOutBonus(acceleration, _timerNextCheckpoint, _checkpointPartPercentage, Percent(MissionProgress()))) : acceleration;
        _timer += bonus;
        if (Engine.Log.Enabled)
            Engine.Log.Info("Time: " + bonus.ToString(CultureInfo.InvariantCulture) + " Checkpoint Time: "
                + _timerNextCheckpoint.ToString(CultureInfo.InvariantCulture) + " Acceleration Time: " + acceleration.ToString(CultureInfo.InvariantCulture));
        StartRoutine(AddTimeEffect());
        StartRoutine(AddTimeMessage(bonus));
        _isTimeOver = false;
        _isMissionFinished = false;
    }

    /// <summary>
    /// The revive time after a time-out at <paramref name="percent"/> progress, before rounding up: the acceleration
    /// time plus the part of the section time (<paramref name="sectionTime"/>, sections of <paramref name="share"/>
    /// percent) still to ride, in floating point.
    /// </summary>
    public static float TimeOutBonus(float accelerationTime, float sectionTime, int share, int percent)
    {
        share = Math.Max(share, 1);
        int part = percent % share;
        return accelerationTime + sectionTime - sectionTime / 100f * (part / (share / 100f));
    }

    private IEnumerator AddTimeEffect()
    {
        SetColour(view?.timerDotTxt, GreenColor);
        SetColour(view?.timerSecondsTxt, GreenColor);
        SetColour(view?.timerMilliSecondsTxt, GreenColor);
        yield return _delayOneSec;
        SetColour(view?.timerDotTxt, Color.White);
        SetColour(view?.timerSecondsTxt, Color.White);
        SetColour(view?.timerMilliSecondsTxt, Color.White);
    }

    private IEnumerator AddTimeMessage(float seconds)
    {
        SetColour(view?.timerMsg, _timerMsgTint);
        SetColour(view?.timerMsgIcon, _timerMsgIconTint);
        SetColour(view?.timerMsgHolder, _timerMsgHolderTint);
        WritePlus(view?.timerMsg, seconds);
        view?.timerMsgHolder?.GameObject.SetActive(true);
        yield return _delayThreeSec;
        FadeOut(view?.timerMsg);
        FadeOut(view?.timerMsgIcon);
        FadeOut(view?.timerMsgHolder);
        yield return _delayHalfSec;
        view?.timerMsgHolder?.GameObject.SetActive(false);
    }

    private IEnumerator ShowInfoMessage()
    {
        SetColour(view?.infoBackground, _infoBackgroundTint);
        SetColour(view?.infoMsg, _infoMsgTint);
        view?.infoMsgHolder?.SetActive(true);
        yield return _delayFiveSec;
        FadeOut(view?.infoBackground);
        FadeOut(view?.infoMsg);
        yield return _delayHalfSec;
        view?.infoMsgHolder?.SetActive(false);
    }

    private static void FadeOut(Graphic? graphic)
    {
        if (!graphic.IsAlive()) return;
        Graphic g = graphic!;
        Tween.To(() => g.Color.A, a => { if (g.IsAlive()) g.Color = g.Color with { A = a }; }, 0f, MessageFadeSeconds).SetTarget(g);
    }

    // "+" and the seconds in their shortest form ("+27", "+0.6").
    private static void WritePlus(Text? text, float seconds)
    {
        if (text is null || text.IsDestroyed) return;
        Span<char> buffer = stackalloc char[24];
        buffer[0] = '+';
        if (!seconds.TryFormat(buffer[1..], out int n, default, CultureInfo.InvariantCulture)) n = 0;
        text.SetCharacters(buffer[..(n + 1)]);
    }

    private void ReadTints()
    {
        if (_tintsRead || view is null) return;
        _tintsRead = true;
        _infoBackgroundTint = TintOf(view.infoBackground);
        _infoMsgTint = TintOf(view.infoMsg);
        _timerMsgHolderTint = TintOf(view.timerMsgHolder);
        _timerMsgTint = TintOf(view.timerMsg);
        _timerMsgIconTint = TintOf(view.timerMsgIcon);
    }

    private static Color TintOf(Graphic? graphic) => graphic.IsAlive() ? graphic!.Color : Color.White;
}
