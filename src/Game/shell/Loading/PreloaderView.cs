/*
 * Covers the screen while the game loads, and reports through callbacks when a fade has ended.
 * Show makes the background opaque and starts the dots routine, plus a per-frame timer that
 * changes tips unless this is start-up. HideFade turns the panel off first, but the dots and the
 * timer run on until the fade completes and HideObj stops them. A Show during that fade is
 * therefore possible, and ResetShow kills the running fade before anything else changes.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The full-screen loading screen, made once by the project installer from its template: an opaque background,
/// animated dots and a rotating localized tip; the background fades out when loading is over.
/// </summary>
public class PreloaderView : Component
{
    public const string TipKeyFormat = "game.tips.{0}";
    public const float TipAlpha = 0.36f;
    private const float TipFadeSeconds = 0.5f;

    public float fadeDuration = 1f;
    public float tipDuration = 2f;
    public int tipsAmount = 11;
    public GameObject? panel;
    public Text? dotsTxt;
    public Text? tipsTxt;
    public Image? background;
    public Tween? tweenFade;

    private Routine? _dotsAnimCoroutine;
    private readonly WaitForSeconds _delay = new(0.3f);
    /// <summary>
    /// Non-null while the tip timer runs; Show relies on this to avoid starting a second one.
    /// </summary>
    private IDisposable? _animationDisposable;
    private float _tipsDelay = -1f;
    private bool _isShown;

    /// <summary>
    /// These delegates are built once and reused by each timer and tween. They read the text and
    /// image fields when called, so those fields may be assigned after construction.
    /// </summary>
    private readonly Action _rotationStep;
    private readonly Func<float> _tipAlpha;
    private readonly Action<float> _setTipAlpha;
    private readonly Func<float> _backgroundAlpha;
    private readonly Action<float> _setBackgroundAlpha;

    public PreloaderView()
    {
        _rotationStep = RotationStep;
        _tipAlpha = () => tipsTxt?.Alpha ?? 0f;
        _setTipAlpha = a => { if (tipsTxt is not null) tipsTxt.Alpha = a; };
        _backgroundAlpha = () => background?.Alpha ?? 0f;
        _setBackgroundAlpha = a => { if (background is not null) background.Alpha = a; };
    }

    /// <summary>Whether the screen is shown (set by <see cref="Show"/>, cleared by <see cref="HideFade"/>).</summary>
    public bool IsShown => _isShown;

    public virtual void LoadView()
    {
    }

    public virtual void RemoveView()
    {
    }

    /// <summary>Shows the screen unless it is shown; at start-up with one still tip, otherwise with rotating tips.</summary>
    public void Show(bool onInit)
    {
        if (_isShown) return;
        ResetShow();
        tipsTxt?.GameObject.SetActive(true);
        panel?.SetActive(true);
        _dotsAnimCoroutine = StartRoutine(DotsAnimation());
        _isShown = true;

        if (onInit)
        {
            SelectTips(false);
            return;
        }
        _setTipAlpha(0f);
        // A timer left running by an unfinished fade-out is kept, along with its remaining delay.
        if (_animationDisposable is not null) return;
        // A negative delay makes the first RotationStep pick a tip immediately instead of waiting
        // tipDuration.
        _tipsDelay = -1f;
        _animationDisposable = Timers.EveryFrame(_rotationStep);
    }

    /// <summary>Hides the panel and fades the background out; the callback runs at the end, or at once when not shown.</summary>
    public void HideFade(Action? callback, bool isDisableInteractable)
    {
        _isShown = false;
        if (isDisableInteractable && background is not null) background.RaycastTarget = false;
        // The panel's state decides here, because _isShown has just been cleared. A second call
        // during the fade finds the panel inactive and runs its callback at once.
        if (panel is not null && panel.ActiveSelf)
        {
            // Kills a fade-in that may be half done and restores full opacity, so the fade-out
            // starts from 1.
            ResetShow();
            panel.SetActive(false);
            tipsTxt?.GameObject.SetActive(false);
            _setTipAlpha(0f);
            tweenFade = Tween.To(_backgroundAlpha, _setBackgroundAlpha, 0f, fadeDuration).OnComplete(() =>
            {
                // Cleanup comes before the callback, so a callback that calls Show again does not
                // have its new routine and timer stopped.
                HideObj();
                callback?.Invoke();
            });
            return;
        }
        callback?.Invoke();
    }

    /// <summary>Shows the screen and fades the background in from transparent.</summary>
    public void ShowFade(Action? callback)
    {
        Show(false);
        // Must follow Show, whose ResetShow sets the background to opaque.
        _setBackgroundAlpha(0f);
        tweenFade = Tween.To(_backgroundAlpha, _setBackgroundAlpha, 1f, fadeDuration);
        if (callback is not null) tweenFade.OnComplete(callback);
    }

    /// <summary>Hides at once, without a fade.</summary>
    public void Hide()
    {
        StopDots();
        DisposeRotation();
        TweenUtil.Kill(tweenFade, false);
        GameObject.SetActive(false);
    }

    private void ResetShow()
    {
        TweenUtil.Kill(tweenFade, false);
        GameObject.SetActive(true);
        _setBackgroundAlpha(1f);
    }

    private void HideObj()
    {
        if (background is not null) background.RaycastTarget = true;
        StopDots();
        DisposeRotation();
        GameObject.SetActive(false);
    }

    private void RotationStep()
    {
        // With tipDuration 2, a new tip comes about every two seconds, including its half-second
        // fade-in. The delay is reset, not added to, so any overshoot is dropped.
        _tipsDelay -= Time.DeltaTime;
        if (_tipsDelay >= 0f) return;
        SelectTips(true);
        _tipsDelay = tipDuration;
    }

    private void SelectTips(bool withAnimation)
    {
        int index = EngineRandom.Range(0, tipsAmount);
        string key = string.Format(TipKeyFormat, index);
        // A missing table or key gives an empty tip; index 3, for example, looks up "game.tips.3".
        string text = LocalizationSettings.StringDatabase.GetTable(TextSettingsConst.LocalizationTable)?.GetEntry(key)?.GetLocalizedString() ?? "";
        if (tipsTxt is null) return;
        tipsTxt.Value = text;
        _setTipAlpha(withAnimation ? 0f : TipAlpha);
        // Without animation the tween runs from 0.36 to 0.36, so the tip stays still.
        Tween.To(_tipAlpha, _setTipAlpha, TipAlpha, TipFadeSeconds);
    }

    private IEnumerator DotsAnimation()
    {
        while (true)
        {
            // Tested once per cycle of three 0.3-second waits, so the routine can outlast
            // deactivation by up to about 0.9 seconds unless StopDots ends it.
            if (!GameObject.ActiveInHierarchy)
            {
                yield return null;
                yield break;
            }
            SetDots(".");
            yield return _delay;
            SetDots("..");
            yield return _delay;
            SetDots("...");
            yield return _delay;
        }
    }

    private void SetDots(string dots)
    {
        if (dotsTxt is not null) dotsTxt.Value = dots;
    }

    private void StopDots()
    {
        StopRoutine(_dotsAnimCoroutine);
        _dotsAnimCoroutine = null;
    }

    private void DisposeRotation()
    {
        _animationDisposable?.Dispose();
        _animationDisposable = null;
    }

    /// <summary>
    /// The timer comes from a static call that is given only the callback, so it has to be released
    /// here explicitly.
    /// </summary>
    protected override void OnDestroy() => DisposeRotation();
}
