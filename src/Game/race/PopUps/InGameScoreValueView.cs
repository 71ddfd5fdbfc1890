/*
 * Animates a pooled score label with a single tween sequence. Show builds the sequence and keeps
 * it in tweenMove, AnimationHandler ends it by handing the object back, and OnDestroy stops one
 * still running.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.UI;

namespace Throttlevale.Game.Race;

/// <summary>The floating score text: it rises by <see cref="offset"/>, waits a moment, fades out and returns to its pool.</summary>
public class InGameScoreValueView : InGameCanvasObjectView
{
    private const float Hold = 0.1f;

    public RectTransform? rectTr;
    public Text? textGui;
    public float durationMove = 0.5f;
    public float durationFade = 0.35f;
    public Vector2 offset = new(0f, 140f);
    public Tween? tweenMove;

    public InGameScoreValueView() => id = InGameCanvasObjectId.ScoreValue;

    /// <summary>Shows the text in the colour at the anchored screen position and starts the rise and fade.</summary>
    public void Show(string text, Color colour, Vector2 position)
    {
        // Stops an earlier run first, so that two sequences never write the same position and
        // alpha.
        tweenMove?.Kill();
        tweenMove = null;
        if (textGui.IsAlive())
        {
            textGui!.Value = text;
            // A finished run leaves the alpha at 0; writing the whole colour makes the reused
            // label visible again.
            textGui.Color = colour;
        }
        RectTransform? rect = rectTr.IsAlive() ? rectTr : null;
        if (rect is not null) rect.AnchoredPosition = position;

        Sequence sequence = Tween.Sequence();
        // Without a live rect or text an equally long interval takes the step's place, so the
        // pop-up still returns after 0.5 + 0.1 + 0.35 = 0.95 s by default.
        if (rect is not null)
            sequence.Append(Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position + offset, durationMove));
        else
            sequence.AppendInterval(durationMove);
        sequence.AppendInterval(Hold);
        if (textGui.IsAlive())
        {
            Text label = textGui!;
            sequence.Append(Tween.To(() => label.Color.A, a => label.Color = label.Color with { A = a }, 0f, durationFade));
        }
        else
            sequence.AppendInterval(durationFade);
        sequence.OnComplete(AnimationHandler);
        tweenMove = sequence;
    }

    public void AnimationHandler()
    {
        tweenMove = null;
        ReturnToPool();
    }

    protected override void OnDestroy()
    {
        tweenMove?.Kill();
        tweenMove = null;
        base.OnDestroy();
    }
}
