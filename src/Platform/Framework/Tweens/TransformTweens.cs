/*
 * Builds tweens that move or scale a transform by giving Tween.To a getter and a setter over the
 * matching property. The getter runs when the delay is over, so the motion starts from the value
 * held then, not from the one at the call. With the transform as target, Tween.KillTarget and
 * Tween.IsTweening can find the tween.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>Moves and scales of a transform; the transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>To a uniform scale factor.</summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float factor, float duration) =>
        transform.TweenLocalScale(new Vector3(factor), duration);
}
