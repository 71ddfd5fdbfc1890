/*
 * Checks the pop-up that shows a score on the HUD and the pool it comes from. Arrange boots the
 * game, builds a canvas and fills a pool of five; Show takes a view from it and starts the
 * animation, after which the view goes back to the pool by itself. The PoolRelease flag on a view
 * records whether it is at rest. The second test works on a pool registry of its own and needs no
 * booted game.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.PlayerView;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The score pop-ups of the race settings, pooled on a HUD canvas of the booted game.</summary>
public sealed class ScorePopUpTests : BootedTestRoad
{
    /// <summary>
    /// Both the number made in advance and the most that the pool keeps at rest.
    /// </summary>
    private const int Size = 5;
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// Filled by Arrange, which a test must call before it uses Show or AllPopUps.
    /// </summary>
    private Canvas _canvas = null!;
    private ObjectPool<InGameCanvasObjectView> _pool = null!;

    // As the race set-up makes them: copies under the HUD canvas, shown while taken, and five made in advance.
    private void Arrange()
    {
        Boot();
        _canvas = Widgets.Canvas("GamePanelUI", 0, new Vector2(1280f, 720f));
        Template template = Assert.Single(Game.GameSettingsModel.InGameCanvasObjectsTemplate!)!;
        Assert.Equal(nameof(InGameCanvasObjectId.ScoreValue), template.Name);
        // Taking a view clears PoolRelease and shows it, releasing does the reverse. The two
        // callbacks have to stay mirrored, since the flag guards against a second release.
        Game.InGameCanvasPool.Create(InGameCanvasObjectId.ScoreValue,
            () => EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, _canvas.Transform).GetComponent<InGameCanvasObjectView>()!,
            view => { view.PoolRelease = false; view.GameObject.SetActive(true); },
            view => { view.PoolRelease = true; view.GameObject.SetActive(false); },
            Size);
        _pool = Game.InGameCanvasPool.GetPoolByType(InGameCanvasObjectId.ScoreValue);
        var made = new List<InGameCanvasObjectView>();
        // All five are taken before any goes back. Taking and releasing one at a time would hand
        // out the same object each time and make only one.
        for (int i = 0; i < Size; i++) made.Add(_pool.Get());
        foreach (InGameCanvasObjectView view in made) if (!view.PoolRelease) _pool.Release(view);
        Host.Step();
    }

    private InGameScoreValueView Show(string text, Vector2 at)
    {
        var view = (InGameScoreValueView)_pool.Get();
        view.Show(text, Gold, at);
        return view;
    }

    /// <summary>
    /// Searches the canvas and not the pool, so it also finds views at rest and those the pool no
    /// longer holds.
    /// </summary>
    private InGameScoreValueView[] AllPopUps() => _canvas.GetComponentsInChildren<InGameScoreValueView>(includeInactive: true);

    [Fact]
    public void A_sixth_pop_up_while_five_are_shown_makes_a_sixth_object_and_five_rest_once_all_have_finished()
    {
        Arrange();
        Assert.Equal((Size, Size), (_pool.CountAll, _pool.CountInactive));

        var shown = new List<InGameScoreValueView>();
        // Even pop-ups go to x -300 and odd ones to 300, so the first one's x can be checked after
        // it has risen.
        for (int i = 0; i < 6; i++) shown.Add(Show("+100", new Vector2(i % 2 == 0 ? -300f : 300f, 0f)));
        Assert.Equal(6, AllPopUps().Length);
        Assert.Equal(6, shown.Distinct().Count());
        Assert.All(shown, v => Assert.True(v.GameObject.ActiveSelf && !v.PoolRelease));

        Host.Step(10);
        InGameScoreValueView first = shown[0];
        Assert.Equal("+100", first.textGui!.Value);
        Assert.True(first.rectTr!.AnchoredPosition.Y > 10f, "rises");
        Assert.Equal(-300f, first.rectTr.AnchoredPosition.X, 3);
        Assert.Equal(FontStyle.Bold, first.textGui.FontStyle);
        Assert.NotNull(first.textGui.OutlineColor);

        // Paused, the pop-ups still finish: their tweens ignore the time scale.
        Time.TimeScale = 0f;
        Host.RunSeconds(2);
        // The time scale is global, so it is restored before the assertions and before the next
        // pop-up is shown.
        Time.TimeScale = 1f;
        Assert.Equal(0f, first.textGui.Color.A);
        Assert.All(AllPopUps(), v => Assert.True(!v.GameObject.ActiveSelf && v.PoolRelease));
        Assert.Equal(6, AllPopUps().Length);
        // Six objects exist but only five count as inactive: the pool was full when the last one
        // came back, so that view stays hidden under the canvas without being kept for reuse.
        Assert.Equal(Size, _pool.CountInactive);

        // Taken again, a pop-up starts afresh from its new place, fully visible.
        InGameScoreValueView again = Show("+50", Vector2.Zero);
        Host.Step();
        Assert.Equal("+50", again.textGui!.Value);
        // The view taken again may have faded to alpha 0 in its last run, so showing it must reset
        // the colour as well as the position.
        Assert.True(again.textGui.Color.A > 0.99f);
        Assert.InRange(again.rectTr!.AnchoredPosition.Y, 0f, 40f);
    }

    [Fact]
    public void A_kind_without_a_pool_is_out_of_range_a_second_create_replaces_the_pool_and_a_double_release_throws()
    {
        var pools = new InGameCanvasPool();
        ArgumentOutOfRangeException missing = Assert.Throws<ArgumentOutOfRangeException>(() => pools.GetPoolByType(InGameCanvasObjectId.ScoreValue));
        Assert.Equal("type", missing.ParamName);
        Assert.Equal(InGameCanvasObjectId.ScoreValue, missing.ActualValue);

        var made = new List<InGameCanvasObjectView>();
        Func<InGameCanvasObjectView> create = () =>
        {
            InGameCanvasObjectView v = new GameObject("PopUp").AddComponent<InGameScoreValueView>();
            made.Add(v);
            return v;
        };
        // The callbacks do nothing here, so the exception from the second release comes from the
        // pool's own check and not from a view's flag.
        pools.Create(InGameCanvasObjectId.ScoreValue, create, _ => { }, _ => { }, 2);
        ObjectPool<InGameCanvasObjectView> first = pools.GetPoolByType(InGameCanvasObjectId.ScoreValue);
        InGameCanvasObjectView a = first.Get();
        first.Release(a);
        Assert.Throws<InvalidOperationException>(() => first.Release(a));

        pools.Create(InGameCanvasObjectId.ScoreValue, create, _ => { }, _ => { }, 2);
        Assert.NotSame(first, pools.GetPoolByType(InGameCanvasObjectId.ScoreValue));
        // A new pool starts empty; the 2 passed to Create makes no objects in advance, which is
        // why Arrange has to fill its pool by hand.
        Assert.Equal(0, pools.GetPoolByType(InGameCanvasObjectId.ScoreValue).CountAll);
        pools.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => pools.GetPoolByType(InGameCanvasObjectId.ScoreValue));
    }
}
