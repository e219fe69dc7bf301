/*
 * Follows single tweens from creation to their end: easing, delays, loops, callbacks, pausing,
 * killing and lookup by id or target. A test starts a tween on a Transform or through Tween's own
 * methods, advances the host with Run and compares the object with a value worked out by hand.
 * Frames of 1/64 s make times such as 0.25 s fall exactly on a frame. Tests keep using a handle
 * after its tween has ended and expect IsActive to be false, not an exception. Waiter and Holder
 * are small components for waiting on a tween and for owning a tweened value.
 */
using System.Collections;
using System.Numerics;
using Zubo.Engine.Tweens;

namespace Zubo.Engine.Tests.Tweens;

public class TweenTests : TweenTestBase
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Negative means not resumed yet, since a resume stores the frame time.
        /// </summary>
        public float ResumedAt = -1f;

        /// <summary>
        /// Yielding the tween suspends this routine until the tween completes or is killed, and the
        /// time of the frame that resumes it is then stored.
        /// </summary>
        public IEnumerator WaitFor(Tween tween)
        {
            yield return tween;
            ResumedAt = Time.FrameTime;
        }
    }

    /// <summary>
    /// Owns a plain value, so a tween made of a getter and a setter can be tied to a component that
    /// the test destroys.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Value;
    }

    [Fact]
    public void A_move_follows_its_ease_reaches_the_end_and_is_gone()
    {
        var t = NewObject();
        var tween = t.TweenPosition(new Vector3(8, 0, 0), 1f).SetEase(Ease.InQuad);
        Run(0.5f);
        // The squared ease gives 0.5 * 0.5 = 0.25 of the way to 8.
        Assert.Equal(2f, t.Position.X, 4);
        Assert.True(tween.IsPlaying);
        Run(0.5f);
        Assert.Equal(new Vector3(8, 0, 0), t.Position);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_values_are_read_when_it_starts()
    {
        var t = NewObject();
        int starts = 0;
        t.TweenLocalPosition(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => starts++);
        Run(0.125f);
        Assert.Equal(0, starts);
        // Moves the object during the delay. The tween must start from this 2, so that halfway to
        // 4 it shows 3; a start read at creation would show 2.
        t.LocalPosition = new Vector3(2, 0, 0);
        Run(0.125f);
        Assert.Equal(2f, t.LocalPosition.X);
        Run(0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(3f, t.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 1.25 s a yoyo is a quarter into its way back, at 8 − 2 = 6, and it ends at 0 after an
    /// even number of passes but at 8 after an odd one. Incremental passes add up: 2.5 s gives 8 +
    /// 8 + 4 = 20. A loop count of -1 repeats without end.
    /// </summary>
    public static TheoryData<LoopType, int, float, float, bool> LoopCases => new()
    {
        // loop type, loops, seconds → x (one pass: 0 to 8 in 1 s, linear), still active
        { LoopType.Restart, 3, 1.25f, 2f, true },
        { LoopType.Restart, 3, 3f, 8f, false },
        { LoopType.Yoyo, 2, 1.25f, 6f, true },
        { LoopType.Yoyo, 2, 2f, 0f, false },
        { LoopType.Yoyo, 3, 3f, 8f, false },
        { LoopType.Incremental, 3, 2.5f, 20f, true },
        { LoopType.Incremental, 3, 4f, 24f, false },
        { LoopType.Restart, -1, 10.25f, 2f, true },
        { LoopType.Yoyo, -1, 11.25f, 6f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_build_on_the_last_pass(LoopType type, int loops, float seconds, float x, bool active)
    {
        var t = NewObject();
        var tween = t.TweenPositionX(8f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Run(seconds);
        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(active, tween.IsActive);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_pass()
    {
        var t = NewObject();
        int completes = 0;
        var tween = t.TweenPositionX(8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // 3.5 s is the middle of the fourth pass, which runs backwards, so completing it ends at 0
        // and not at 8.
        Run(3.5f);
        tween.Complete();
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_ease_settings_and_curves_reach_the_tween()
    {
        var a = NewObject("A");
        var b = NewObject("B");
        a.TweenPositionX(1f, 2f).SetEase(Ease.OutElastic, 1.15f, 0.4f);
        // This curve ends at 0.5, and its values are used as they are: a quarter of the way
        // through, it gives 0.125.
        b.TweenPositionX(1f, 2f).SetEase(AnimationCurve.Linear(0, 0, 1, 0.5f));
        Run(0.5f);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutElastic, 0.5f, 2f, 1.15f, 0.4f), a.Position.X, 5);
        Assert.Equal(0.125f, b.Position.X, 5);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var real = NewObject("Real");
        var game = NewObject("Game");
        real.TweenPositionX(4f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();
        var scaled = game.TweenPositionX(4f, 0.5f).SetEase(Ease.Linear);
        // The host goes on stepping at a time scale of 0, but only the tween on unscaled time
        // advances.
        Host.Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(4f, real.Position.X);
        Assert.Equal(0f, game.Position.X);
        Assert.True(scaled.IsActive);
        Host.Time.TimeScale = 0.5f;
        // Half a second at half speed is 0.25 s of game time, half of the tween's duration.
        Run(0.5f);
        Assert.Equal(2f, game.Position.X, 4);
    }

    [Fact]
    public void Callbacks_run_once_at_the_start_every_update_and_once_at_the_end()
    {
        var calls = new List<string>();
        var t = NewObject();
        t.TweenScale(2f, 0.25f).OnStart(() => calls.Add("start")).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete"));
        Run(1f);
        Assert.Equal("start", calls[0]);
        // 0.25 s holds 16 frames, the finishing one included. Running for a whole second shows
        // that no updates follow the end.
        Assert.Equal(16, calls.Count(c => c == "update"));
        Assert.Equal("complete", calls[^1]);
        Assert.Single(calls, c => c == "complete");
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_timed_sequence_waits_for_a_tween_to_complete_or_be_killed()
    {
        var t = NewObject();
        var waiter = t.GameObject.AddComponent<Waiter>();
        waiter.StartSequence(waiter.WaitFor(t.TweenPositionX(1f, 0.5f)));
        Run(0.25f);
        Assert.Equal(-1f, waiter.ResumedAt);
        Run(0.5f);
        // The tween completes in the frame's tween update, after the sequences ran: they go on next frame.
        Assert.Equal(0.5f + Frame, waiter.ResumedAt, 5);

        var other = t.GameObject.AddComponent<Waiter>();
        // An endless tween does not complete by itself, so only the Kill below can release the
        // waiting routine.
        var endless = t.TweenPositionY(1f, 0.5f).SetLoops(-1);
        other.StartSequence(other.WaitFor(endless));
        Run(2f);
        Assert.Equal(-1f, other.ResumedAt);
        endless.Kill();
        // A few more frames give the routine the chance to notice the kill and go on.
        Run(0.125f);
        Assert.True(other.ResumedAt > 0f);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly()
    {
        var t = NewObject();
        var holder = NewObject("Holder").GameObject.AddComponent<Holder>();
        bool completed = false;
        var move = t.TweenPositionX(4f, 1f).OnComplete(() => completed = true);
        // The getter and setter are plain delegates, so SetTarget is what ties this tween to the
        // component's lifetime.
        var value = Tween.To(() => holder.Value, v => holder.Value = v, 10f, 1f).SetTarget(holder);
        // Capturing starts before the objects are destroyed, so an error logged by a later update
        // would show up in the last check.
        using var log = Log.Capture();
        Run(0.25f);
        GameObject.Destroy(t.GameObject);
        // Destroys only the component, while the line before destroys a whole object; both must
        // end their tween without completing it.
        GameObject.Destroy(holder);
        Run(1f);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.False(completed);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_slot()
    {
        var t = NewObject();
        var old = t.TweenPositionX(4f, 1f);
        old.Kill();
        // One frame lets the killed tween be cleared away, so that the next one can take over its
        // slot.
        Run(Frame);
        var fresh = t.TweenPositionY(4f, 1f);
        // Calls through the old handle must have no effect, and the new tween must stay active
        // even though it may occupy the same slot.
        old.Kill();
        old.Complete();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_or_complete_jump_to_the_end()
    {
        var a = NewObject("A");
        var b = NewObject("B");
        var c = NewObject("C");
        var d = NewObject("D");
        var done = new List<string>();
        var ta = a.TweenPositionX(8f, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("a"));
        var tb = b.TweenPositionX(8f, 1f).OnComplete(() => done.Add("b"));
        // Still waiting out its delay when Complete is called, which must take it to its end value
        // all the same.
        var tc = c.TweenPositionX(8f, 1f).SetDelay(5f).OnComplete(() => done.Add("c"));
        var td = d.TweenPositionX(8f, 1f).OnComplete(() => done.Add("d"));
        Run(0.5f);
        ta.Kill();
        tb.Kill(complete: true);
        tc.Complete();
        td.Complete(withCallbacks: false);
        // Running on shows that the killed tween stays at 4 instead of going on to 8.
        Run(0.5f);
        Assert.Equal(4f, a.Position.X, 4);
        Assert.Equal(8f, b.Position.X);
        Assert.Equal(8f, c.Position.X);
        Assert.Equal(8f, d.Position.X);
        // Only b and c report: a was killed without completing, and d was completed with its
        // callbacks turned off.
        Assert.Equal(new[] { "b", "c" }, done);
        Assert.False(ta.IsActive || tb.IsActive || tc.IsActive || td.IsActive);
    }

    [Fact]
    public void Tweens_are_found_by_id_and_by_target()
    {
        var a = NewObject("A");
        var b = NewObject("B");
        a.TweenPositionX(1f, 1f).SetId("UIResult");
        b.TweenPositionX(1f, 1f).SetId("UIResult");
        a.TweenScale(2f, 1f);
        var other = b.TweenScale(2f, 1f);
        Assert.True(Tween.IsTweening("UIResult"));
        Assert.Equal(2, Tween.KillTweensOf("UIResult"));
        Assert.False(Tween.IsTweening("UIResult"));
        // Object a had two tweens, but the one with the id is already gone, so only its scale
        // tween is left to count.
        Assert.Equal(1, a.KillTweens());
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);
        // What remains is the scale tween of b, which neither the id nor the other target matched.
        Assert.Equal(1, Tween.KillAll());
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Pause_play_rewind_and_restart()
    {
        var t = NewObject();
        var tween = t.TweenPositionX(8f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        Run(0.5f);
        tween.Pause();
        Run(0.5f);
        // Of the first 0.5 s, 0.25 s was delay, so x had reached 2 when the tween was paused, and
        // the paused time adds nothing.
        Assert.Equal(2f, t.Position.X, 4);
        tween.Play();
        Run(0.25f);
        Assert.Equal(4f, t.Position.X, 4);

        // Rewind goes back to the start value and also pauses, so the frames that follow change
        // nothing until Restart.
        tween.Rewind();
        Assert.Equal(0f, t.Position.X);
        Assert.False(tween.IsPlaying);
        Run(0.5f);
        Assert.Equal(0f, t.Position.X);

        tween.Restart();
        // Restart plays the delay again: 0.25 s of waiting and 0.25 s of movement give 2.
        Run(0.5f);
        Assert.Equal(2f, t.Position.X, 4);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_and_can_be_restarted()
    {
        var t = NewObject();
        var tween = t.TweenPositionX(8f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        Run(1f);
        Assert.True(tween.IsComplete);
        // The finished tween is still active, so waiting has to depend on completion; otherwise a
        // routine yielding it would be held until someone killed it.
        Assert.False(tween.KeepWaiting);
        tween.Restart();
        Run(0.25f);
        Assert.Equal(4f, t.Position.X, 4);
        // With automatic killing off, the tween stays until it is killed by hand.
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Values_colours_and_alphas_through_getters_and_setters()
    {
        float volume = 1f;
        var colour = new Color(1, 0, 0, 1);
        var tint = new Color(0, 0, 0, 1);
        var seen = new List<float>();
        Tween.To(() => volume, v => volume = v, 0f, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => tint, c => tint = c, new Color(1, 1, 1, 0), 0.5f).SetEase(Ease.Linear);
        Tween.ToAlpha(() => colour, c => colour = c, 0f, 0.5f).SetEase(Ease.Linear);
        Tween.Value(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        Run(0.25f);
        Assert.Equal(0.5f, volume, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), tint);
        // Changes green in the middle of the fade. The alpha tween must take the current colour
        // each time and replace only its alpha, or this edit would be lost by the end.
        colour = colour with { G = 1f };
        Run(0.25f);
        Assert.Equal(0f, volume);
        Assert.Equal(new Color(1, 1, 0, 0), colour);
        Assert.Equal(20f, seen[^1]);
        // The setter runs once per frame, and 0.5 s holds 32 frames, the final one included.
        Assert.Equal(32, seen.Count);
    }

    [Fact]
    public void Relative_ends_and_single_axes_keep_what_others_write()
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(1, 0, 0);
        // A relative end is added to the start value, so x goes from 1 to 3 rather than to 2.
        t.TweenLocalPosition(new Vector3(2, 0, 0), 0.5f).SetRelative();
        var u = NewObject("Y");
        u.TweenPositionY(4f, 0.5f);
        Run(0.25f);
        // Writes another axis in the middle of the tween. A tween of y alone must leave x at 7.
        u.Position = u.Position with { X = 7f };
        Run(0.25f);
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(7, 4, 0), u.Position);
    }

    [Fact]
    public void Rotations_turn_the_short_way_literally_or_by_adding_about_an_axis()
    {
        var shortest = NewObject("Shortest");
        var literal = NewObject("Literal");
        var spin = NewObject("Spin");
        // From 0 to 270 the short way is 90 degrees backwards, so halfway is -45, read back as
        // 315.
        shortest.TweenLocalRotation(new Vector3(0, 0, 270), 1f).SetEase(Ease.Linear);
        // 360 degrees is the same orientation as 0, so the shortest way would not move at all;
        // this mode makes the full turn and is at 180 halfway.
        literal.TweenLocalRotation(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        spin.TweenLocalRotation(new Vector3(0, 0, -360), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Run(0.5f);
        Assert.Equal(315f, shortest.LocalEulerAngles.Z, 2);
        Assert.Equal(180f, literal.LocalEulerAngles.Z, 2);
        Assert.Equal(180f, spin.LocalEulerAngles.Z, 2);
        // In total 2.25 s have passed. The spin has made two and a quarter turns backwards, which
        // leaves it at -90, read back as 270.
        Run(1.75f);
        Assert.Equal(270f, shortest.LocalEulerAngles.Z, 2);
        Assert.Equal(270f, spin.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_world_axis_spin_turns_about_the_world_axis_under_a_turned_parent()
    {
        var parent = NewObject("Pivot parent");
        // Turning the parent tilts the child's own y axis away from the world's, so a spin about
        // the wrong axis gives a different result.
        parent.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var child = NewObject("Pivot");
        child.SetParent(parent, worldPositionStays: false);
        child.TweenRotation(new Vector3(0, 90, 0), 1f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear);
        // Read before any frame has run, so this is the rotation the tween starts from.
        var before = child.Rotation;
        Run(1f);
        // In a quaternion product the right-hand factor is applied first, so the turn about world
        // y comes on top of the starting rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * before;
        Assert.True(MathUtil.Angle(expected, child.Rotation) < 0.01f);
    }

    [Fact]
    public void A_failing_setter_stops_its_tween_only_and_is_logged()
    {
        var t = NewObject();
        using var log = Log.Capture();
        // The setter throws on its first write. That must end this tween and log the message,
        // while the other tween keeps running through the same frames.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        var good = t.TweenPositionX(1f, 1f);
        Run(0.25f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.True(log.ContainsText("broken"));
    }
}
