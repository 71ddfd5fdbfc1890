using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The coin flight of the screens that grant coins: the coins grow and shrink on their way from the pressed button
/// to the coin counter, optionally fading out near the end, then wait a moment and run the completion. One flight at
/// a time: a new one drops the running one without its completion. Tweens ignore the time scale.
/// </summary>
public class FlyRewardAnimView : Component
{
    public float _flyDuration = 1.5f;
    public RectTransform? _flyObjRoot;
    public float _flyScaleBegin = 0.5f;
    public float _flyScaleMiddle = 2f;
    public float _flyScaleEnd = 1f;
    public float _secAfterFly = 0.25f;
    public float _fadeOutAtMult = 0.8f;
    public CanvasGroup? _canvasGroupOptional;
    private Sequence? _flySequence;

    /// <summary>A flight is under way.</summary>
    public bool IsFlying => _flySequence is { IsKilled: false };

    /// <summary>Flies from one screen point to another (pivot positions), then runs <paramref name="onComplete"/>.</summary>
    public void FlyRewardAnimation(Vector3 from, Vector3 to, Action? onComplete)
    {
        FlyKill();
        if (_flyObjRoot is not { } root || root.IsDestroyed)
        {
            onComplete?.Invoke();
            return;
        }
        root.Position = from;
        root.LocalScale = new Vector3(_flyScaleBegin);
        root.GameObject.SetActive(true);

        float d = _flyDuration;
        Sequence sequence = Tween.Sequence();
        sequence.Append(Tween.To(() => root.LocalScale, s => root.LocalScale = s, new Vector3(_flyScaleMiddle), d * 0.5f).SetEase(Ease.InSine));
        sequence.Append(Tween.To(() => root.LocalScale, s => root.LocalScale = s, new Vector3(_flyScaleEnd), d * 0.5f).SetEase(Ease.OutSine));
        sequence.Insert(0f, Tween.To(() => root.Position, p => root.Position = p, to, d).SetEase(Ease.InOutSine));
        if (_canvasGroupOptional is { } group)
        {
            group.Alpha = 1f;
            float fadeAt = d * _fadeOutAtMult;
            sequence.Insert(fadeAt, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, MathF.Max(0f, d - fadeAt)).SetEase(Ease.OutCubic));
        }
        sequence.AppendInterval(_secAfterFly);
        sequence.AppendCallback(() =>
        {
            FlyKill();
            onComplete?.Invoke();
        });
        _flySequence = sequence;
    }

    /// <summary>Flies from the centre of one widget to the centre of another.</summary>
    public void FlyRewardAnimation(RectTransform from, RectTransform to, Action? onComplete) =>
        FlyRewardAnimation(Centre(from), Centre(to), onComplete);

    /// <summary>Hides the coins and drops the running flight without its completion.</summary>
    public void FlyKill()
    {
        if (_flyObjRoot is { IsDestroyed: false } root) root.GameObject.SetActive(false);
        Sequence? running = _flySequence;
        _flySequence = null;
        running?.Kill();
    }

    private static Vector3 Centre(RectTransform rt)
    {
        Vector2 c = rt.WorldRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    protected override void OnDestroy() => FlyKill();
}
