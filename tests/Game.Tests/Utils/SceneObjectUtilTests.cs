/*
 * Checks the small scene and UI helpers: activating and destroying objects, fading images, reading
 * clip lengths, parsing enums, scaling rectangles, killing tweens and finding the settings asset.
 * The tests call the static helpers directly and then read the result back from the object or the
 * return value. Those that need a destruction or a tween to progress also step the Host, which the
 * base class provides. A recurring rule is that absent input, whether null or already destroyed,
 * is skipped or answered with zero instead of throwing.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Utils;

public sealed class SceneObjectUtilTests : HostedTest
{
    /// <summary>
    /// The values are spelled out because the parse test also feeds numeric text: "2" must give
    /// Challenge. Endless is 0 and therefore also the result expected from a failed parse.
    /// </summary>
    public enum Mode { Endless = 0, Career = 1, Challenge = 2 }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Alpha_is_clamped_and_the_colour_kept(float alpha, float expected)
    {
        Image image = new GameObject("Image").AddComponent<Image>();
        // The starting alpha of 0.9 differs from the three expected values, so a helper that left
        // the colour untouched would fail in each case.
        image.Color = new Color(0.2f, 0.5f, 0.7f, 0.9f);

        SceneObjectUtil.Alpha(image, alpha);

        Assert.Equal(new Color(0.2f, 0.5f, 0.7f, expected), image.Color);
    }

    [Fact]
    public void Helpers_ignore_absent_objects()
    {
        // The variables keep their references after Destroy and a host step, so the calls below
        // cover both kinds of absence: a plain null and an object that has been destroyed.
        var gone = new GameObject("Gone");
        Image goneImage = gone.AddComponent<Image>();
        Animator goneAnimator = gone.AddComponent<Animator>();
        EngineObject.Destroy(gone);
        Host.Step();

        // The casts pick between the GameObject and Component overloads, since a bare null would
        // be ambiguous. The calls up to the last line pass simply by not throwing.
        SceneObjectUtil.SetActive((GameObject?)null, false);
        SceneObjectUtil.SetActive(gone, true);
        SceneObjectUtil.SetActive((Component?)null, true);
        SceneObjectUtil.SetActive(goneImage, true);
        SceneObjectUtil.Alpha(null, 1f);
        SceneObjectUtil.AlphaOne(goneImage);
        SceneObjectUtil.Destroy(null);
        SceneObjectUtil.Destroy(gone);
        SceneObjectUtil.SetSortingOrder(null, 3);
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(goneAnimator, "Run"));
    }

    [Fact]
    public void SetActive_reaches_the_object_of_a_component()
    {
        var go = new GameObject("Panel");
        Transform transform = go.Transform;

        // The call is given only the Transform, yet the flag is read from the GameObject, which
        // shows that the component overload acts on its owner.
        SceneObjectUtil.SetActive(transform, false);
        Assert.False(go.ActiveSelf);
        SceneObjectUtil.SetActive(go, true);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void SetActiveAll_skips_absent_entries()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var gone = new GameObject("Gone");
        EngineObject.Destroy(gone);
        Host.Step();

        // The null and the destroyed entry sit between the two live ones, so B is reached only if
        // the loop carries on past both.
        new[] { a, null, gone, b }.SetActiveAll(false);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Animation_length_is_the_first_clip_of_that_exact_name()
    {
        var controller = new AnimatorController();
        // State names are lower case and clip names capitalised on purpose: asking for "run" must
        // return 0, which proves that the lookup matches the clip's name exactly and not the
        // state's.
        controller.BaseLayer.AddState("idle", Clip("Idle", 0.5f));
        controller.BaseLayer.AddState("run", Clip("Run", 0.75f));
        controller.BaseLayer.AddState("jump", Clip("Jump", 1.5f));
        Animator animator = new GameObject("Rider").AddComponent<Animator>();
        Animator empty = new GameObject("Empty").AddComponent<Animator>();
        animator.Controller = controller;

        Assert.Equal(0.75f, SceneObjectUtil.GetAnimationLenght(animator, "Run"));
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(animator, "run"));
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(animator, ""));
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(empty, "Run"));
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(null, "Run"));
        // The list overload adds up the lengths, and an unknown name adds nothing: 0.75 + 1.5 + 0
        // = 2.25.
        Assert.Equal(2.25f, SceneObjectUtil.GetAnimationLenght(animator, ["Run", "Jump", "Fly"]));
        Assert.Equal(0f, SceneObjectUtil.GetAnimationLenght(animator, (IReadOnlyList<string>?)null));
    }

    /// <summary>
    /// Two identical poses are enough, because only the time of the last key matters here: it gives
    /// the clip its length.
    /// </summary>
    private static AnimationClip Clip(string name, float length) =>
        new AnimationClip(name).Key(0f, new Pose()).Key(length, new Pose());

    [Theory]
    [InlineData("Career", true, Mode.Career)]
    [InlineData("2", true, Mode.Challenge)]
    [InlineData("career", false, default(Mode))]
    [InlineData("", false, default(Mode))]
    [InlineData(null, false, default(Mode))]
    public void TryStringToEnum_takes_exact_names_and_numbers(string? text, bool ok, Mode expected)
    {
        Assert.Equal(ok, SceneObjectUtil.TryStringToEnum(text, out Mode result));
        Assert.Equal(expected, result);
        string[] errors = TakeErrors();
        // A failure must log exactly one error. A null text joins the message as nothing, so null
        // and "" expect the same wording.
        if (ok) Assert.Empty(errors);
        else Assert.Equal(["TryStringToEnum. enum: Mode string: " + text], errors);
    }

    [Theory]
    [InlineData(100f, 50f, 300f, 300f, 6f)]
    [InlineData(300f, 300f, 100f, 50f, 1f / 3f)]
    [InlineData(200f, 100f, 400f, 100f, 2f)]
    public void The_enveloping_scale_covers_the_reference(float tw, float th, float rw, float rh, float s)
    {
        // The scale is the larger of the two side ratios, used on both axes. For a 100 x 50 target
        // and a 300 x 300 reference the ratios are 3 and 6, so 6 is needed to cover the height.
        // The reference's offset of 5 must have no influence.
        Vector2 scale = new Rect(0f, 0f, tw, th).GetEnvelopingScale(new Rect(5f, 5f, rw, rh));

        Assert.Equal(new Vector2(s, s), scale);
    }

    [Fact]
    public void Killing_tweens_can_finish_them_and_skips_nulls()
    {
        float finished = 0f, stopped = 0f;
        Tween toEnd = Tween.Float(0f, 10f, 1f, v => finished = v);
        Tween halfway = Tween.Float(0f, 10f, 1f, v => stopped = v);
        Host.Step();

        TweenUtil.Kill((Tween?)null, true);
        TweenUtil.Kill((IEnumerable<Tween?>?)null, false);
        // Killing with true must push the final value 10 through the setter, while false leaves
        // the tween wherever it was. The further steps would let a tween that was still alive move
        // on towards 10.
        TweenUtil.Kill([null, toEnd], true);
        TweenUtil.Kill(halfway, false);
        Host.Step(120);

        Assert.Equal(10f, finished);
        Assert.InRange(stopped, 0f, 9.99f);
        Assert.True(toEnd.IsKilled && halfway.IsKilled);
    }

    [Fact]
    public void The_settings_asset_is_loaded_from_its_path()
    {
        // Reading the property before registration also shows that an early null is not
        // remembered: the same property finds the asset afterwards.
        Assert.Null(ResourcesHelper.GameSettings);

        var asset = new GameSettingsAsset();
        Resources.RegisterAsset("Settings/GameSettings", () => asset);

        Assert.Same(asset, ResourcesHelper.GameSettings);
        Assert.Same(asset.model, asset.Model);
    }
}
