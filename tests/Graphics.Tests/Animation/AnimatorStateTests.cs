/*
 * Exercises the animator's state machine and its parameters: cross-fades, triggers, any-state and
 * exit-time transitions, clip playback, and calls that name something unknown. Several tests share
 * the two-state controller from RideAndBack, whose 0 and 90 degree poses turn the progress of a
 * fade into a roll angle that can be read off the bone. Time advances either through the host, in
 * steps of 1/60 s, or through Evaluate, which moves one animator by a given number of seconds. The
 * last tests cover the controller itself, which is checked on first use and closed to edits from
 * then on.
 */
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimatorStateTests
{
    private readonly HeadlessHost _host = new(1d / 60d);

    /// <summary>"Ride" (0 degrees) and "Back" (90), crossing over 0.25 s on the bool "Reverse" and the trigger "Flip".</summary>
    private static AnimatorController RideAndBack()
    {
        // Reverse, Flip and Speed steer the transitions below; Gear appears in no condition and
        // serves the parameter test.
        var controller = new AnimatorController().AddBool("Reverse").AddTrigger("Flip").AddFloat("Speed").AddInt("Gear");
        AnimatorState ride = controller.BaseLayer.AddState("Ride", Angles.Rolled("Bone", 0f));
        AnimatorState back = controller.BaseLayer.AddState("Back", Angles.Rolled("Bone", 90f));
        // Two separate transitions act as alternatives, so either Reverse or Flip leads to Back.
        // Conditions chained on one transition, as on the way back to Ride, must hold together.
        ride.AddTransition(back, 0.25f).If("Reverse");
        ride.AddTransition(back, 0.25f).If("Flip");
        back.AddTransition(ride, 0.25f).IfNot("Reverse").Less("Speed", 1f);
        return controller;
    }

    // 60 frames a second: the 0.25 s cross-fade takes 15 frames.
    [Theory]
    [InlineData(1, 3f, 9f, true)]
    [InlineData(8, 40f, 56f, true)]
    [InlineData(14, 82f, 90f, true)]
    [InlineData(16, 89.9f, 90.01f, false)]
    [InlineData(40, 89.9f, 90.01f, false)]
    public void A_bool_starts_a_cross_fade_into_the_next_state(int frames, float min, float max, bool fading)
    {
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(RideAndBack());
        // Lets Ride settle first, so that the frames counted below start with the parameter
        // change.
        _host.Step(3);
        Assert.Equal("Ride", animator.GetCurrentStateName());

        animator.SetBool("Reverse", true);
        _host.Step(frames);

        // The fade covers 6 degrees a frame: about 6 after 1 frame, 48 after 8 and 84 after 14.
        // The cases step around frame 15, where rounding in the summed time decides whether the
        // fade has ended.
        Assert.InRange(Angles.Roll(rig["Bone"]), min, max);
        Assert.Equal(fading, animator.IsInTransition(0));
        // The state being faded into already counts as the current one, even after a single frame.
        Assert.Equal("Back", animator.GetCurrentStateName());
    }

    [Fact]
    public void Every_condition_must_hold_and_a_trigger_is_used_up_by_its_transition()
    {
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(RideAndBack());
        // Reverse is false throughout, so half of the condition for leaving Back holds from the
        // start. Speed 5 is what keeps the animator there until it is lowered to 0.
        animator.SetFloat("Speed", 5f);
        animator.SetTrigger("Flip");
        // 20 steps outlast the 15-frame fade, so the state and angle checks see a finished
        // transition.
        _host.Step(20);
        Assert.True(animator.IsInState("Back"));
        Assert.False(animator.GetBool("Flip"));

        _host.Step(20);
        Assert.True(animator.IsInState("Back"), "Speed 5 is not below 1");

        animator.SetFloat("Speed", 0f);
        _host.Step(20);
        Assert.True(animator.IsInState("Ride"));
        Assert.Equal(0f, Angles.Roll(rig["Bone"]), 2);
    }

    [Fact]
    public void An_any_state_transition_interrupts_and_an_exit_time_waits_for_the_clip_to_play_through()
    {
        var controller = new AnimatorController().AddTrigger("Hit");
        AnimatorState idle = controller.BaseLayer.AddState("Idle", Angles.Rolled("Bone", 0f));
        AnimatorState hit = controller.BaseLayer.AddState("Hit", new AnimationClip("Hit", loop: false)
            .Key(0f, Angles.Rolled("Bone", 60f))
            .Key(0.5f, Angles.Rolled("Bone", 20f)));
        // A duration of 0 switches at once, so the angle comes from the Hit clip alone, without
        // any of Idle mixed in.
        controller.BaseLayer.AddAnyStateTransition(hit, 0f).If("Hit");
        hit.AddTransition(idle, 0f).AfterExitTime(1f);
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(controller);

        animator.SetTrigger("Hit");
        _host.Step(15);
        Assert.True(animator.IsInState("Hit"));
        // About 0.25 s into a clip that falls from 60 to 20 degrees in 0.5 s, so the roll is near
        // 40.
        Assert.InRange(Angles.Roll(rig["Bone"]), 30f, 50f);

        // Not into itself: a second hit while hit waits.
        animator.SetTrigger("Hit");
        // The step count is exact. Hit must end on the 31st step overall: had it ended earlier,
        // the waiting trigger would already have left Idle again, as the next single step shows.
        _host.Step(16);
        Assert.True(animator.IsInState("Idle"));
        _host.Step();
        Assert.True(animator.IsInState("Hit"));
        // The clip has restarted. It falls 80 degrees a second, or about 1.3 a frame, so the roll
        // is still close to 60.
        Assert.InRange(Angles.Roll(rig["Bone"]), 57f, 60f);
    }

    [Fact]
    public void A_clip_plays_over_time_loops_and_holds_at_speed_zero()
    {
        var clip = new AnimationClip("Swing")
            .Key(0f, Angles.Rolled("Bone", 0f))
            .Key(0.5f, Angles.Rolled("Bone", 40f))
            .Key(1f, Angles.Rolled("Bone", 0f));
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Swing", clip);
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(controller);

        animator.Evaluate(0.25f);
        Assert.Equal(20f, Angles.Roll(rig["Bone"]), 1);
        // The clip time is now 1.25 s, which wraps to 0.25 s and gives 20 degrees again, while the
        // normalized time keeps counting the finished loop.
        animator.Evaluate(1f);
        Assert.Equal(20f, Angles.Roll(rig["Bone"]), 1);
        Assert.Equal(1.25f, animator.GetNormalizedTime(), 3);

        animator.Speed = 0f;
        animator.Evaluate(0.25f);
        // Had the clip moved on by 0.25 s, it would stand on the middle key at 40 degrees.
        Assert.Equal(20f, Angles.Roll(rig["Bone"]), 1);
    }

    [Fact]
    public void Play_and_cross_fade_switch_states_by_name()
    {
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(RideAndBack());
        // Without this, Back would meet its conditions for returning to Ride, since Reverse is
        // false and Speed starts below 1.
        animator.SetFloat("Speed", 5f);

        animator.Play("Back");
        // A zero step applies the pose without moving time, which shows that Play switches with no
        // fade.
        animator.Evaluate(0f);
        Assert.Equal(90f, Angles.Roll(rig["Bone"]), 2);

        animator.CrossFade("Ride", 1f);
        animator.Evaluate(0.5f);
        Assert.True(animator.IsInTransition());
        // Half of the fade from 90 to 0 degrees has passed, so the roll is near 45.
        Assert.InRange(Angles.Roll(rig["Bone"]), 40f, 50f);
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_or_by_id()
    {
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(RideAndBack());
        int reverse = Animator.StringToHash("Reverse"), speed = Animator.StringToHash("Speed"), gear = Animator.StringToHash("Gear");
        Assert.Equal(reverse, Animator.StringToHash("Reverse"));
        // Ids depend on letter case, so a name must be spelled exactly as it was declared.
        Assert.NotEqual(reverse, Animator.StringToHash("reverse"));

        animator.SetBool(reverse, true);
        animator.SetFloat("Speed", 2.5f);
        animator.SetInteger(gear, 4);

        Assert.True(animator.GetBool("Reverse"));
        Assert.Equal(2.5f, animator.GetFloat(speed));
        Assert.Equal(4, animator.GetInteger("Gear"));
        Assert.True(animator.HasParameter(gear));
        Assert.False(animator.HasParameter(Animator.StringToHash("Nitro")));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_and_layers_warn_once_and_do_nothing()
    {
        using var log = new LogCapture();
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(RideAndBack());

        // Three rounds of the same mistakes: an undeclared name, a float written to a bool, and a
        // layer that does not exist. Each must leave the state alone and log once in total.
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("IsReady", true);
            animator.SetFloat("Reverse", 1f);
            animator.SetLayerWeight(4, 1f);
        }

        Assert.False(animator.GetBool("IsReady"));
        Assert.False(animator.GetBool("Reverse"));
        Assert.Equal(0f, animator.GetLayerWeight(4));
        Assert.Equal(1, log.Warnings("'IsReady'"));
        Assert.Equal(1, log.Warnings("'Reverse' is a Bool"));
        Assert.Equal(1, log.Warnings("no layer 4"));
    }

    [Fact]
    public void An_animator_without_a_controller_takes_any_call()
    {
        using var log = new LogCapture();
        // Added straight to an object, with no rig and no controller, so the animator has neither
        // parameters nor layers to look up.
        Animator animator = new GameObject("Button").AddComponent<Animator>();

        animator.SetBool("IsReady", true);
        animator.SetLayerWeight(1, 1f);
        _host.Step();

        Assert.False(animator.GetBool("IsReady"));
        Assert.Equal(0, animator.LayerCount);
        Assert.Empty(animator.Clips);
        Assert.Equal(1, log.Warnings("'IsReady'"));
    }

    [Fact]
    public void A_controller_lists_its_clips_once_each_and_refuses_edits_once_in_use()
    {
        var wave = new AnimationClip("Wave", loop: false).Key(0f, Angles.Rolled("Bone", 0f)).Key(1.5f, Angles.Rolled("Bone", 60f));
        var nod = new AnimationClip("Nod").Key(0f, Angles.Rolled("Bone", 0f)).Key(0.8f, Angles.Rolled("Bone", 0f));
        var controller = new AnimatorController().AddFloat("Mix");
        controller.BaseLayer.AddState("Wave", wave);
        // Wave is used a second time here. The list keeps the order of first use, so it reads
        // Wave, Nod.
        controller.BaseLayer.AddState("Mix", new BlendTree1D("Mix", "Mix").Add(0f, wave).Add(1f, nod));
        Animator animator = Rig.Single().Animate(controller);

        Assert.Equal(new[] { "Wave", "Nod" }, animator.Clips.Select(c => c.Name));
        Assert.Equal(new[] { 1.5f, 0.8f }, animator.Clips.Select(c => c.Length));
        Assert.Throws<InvalidOperationException>(() => controller.AddBool("Late"));
        // A key at 2 s would follow the last one at 1.5 s in order, so the exception comes from
        // the clip being in use.
        Assert.Throws<InvalidOperationException>(() => wave.Key(2f, Angles.Rolled("Bone", 0f)));
    }

    [Fact]
    public void Conditions_on_missing_or_mistyped_parameters_fail_when_the_controller_is_first_used()
    {
        var controller = new AnimatorController().AddFloat("Speed");
        AnimatorState a = controller.BaseLayer.AddState("A", Angles.Rolled("Bone", 0f));
        // If expects a bool, but Speed is a float. Adding the condition raises nothing; the
        // mismatch surfaces when Clips is read below.
        a.AddTransition(a).If("Speed");

        Assert.Throws<InvalidOperationException>(() => controller.Clips);
    }
}
