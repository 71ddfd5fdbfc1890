/*
 * Moves one object from a start to an end position with a tween, then hides it and reports
 * completion. A new flight first ends the one before, as both share the same object.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>The coin flight from a pressed button to the coin counter.</summary>
public class FlyRewardAnimView : Component
{
    public float _flyDuration = 1.5f;
    public Transform? _flyObjRoot;
    private Tween? _flight;

    public void FlyRewardAnimation(Vector3 from, Vector3 to, Action? onComplete)
    {
        FlyKill();
        if (_flyObjRoot is null)
        {
            onComplete?.Invoke();
            return;
        }
        _flyObjRoot.Position = from;
        _flyObjRoot.GameObject.SetActive(true);
        // The local copy keeps the tween on the transform it started with, even if the field is
        // changed during the flight.
        Transform root = _flyObjRoot;
        _flight = Tween.To(() => root.Position, p => root.Position = p, to, _flyDuration).OnComplete(() =>
        {
            FlyKill();
            onComplete?.Invoke();
        });
    }

    public void FlyKill()
    {
        _flyObjRoot?.GameObject.SetActive(false);
        _flight?.Kill();
        _flight = null;
    }
}
