/*
 * Plays sequences of tweens on the host and compares positions, scales and callbacks with values
 * worked out from the timeline. Each test builds its sequence, largely from tweens of the shared
 * object _t, advances with Run and reads the state back. Run steps in frames of 1/64 s and the
 * times used are multiples of that, so checks fall exactly on a frame. Linear easing is set
 * wherever a value is read midway, which keeps the expected numbers simple.
 */
using System.Numerics;
using Zubo.Engine.Tweens;

namespace Zubo.Engine.Tests.Tweens;

public class SequenceTests : TweenTestBase
{
    private readonly Transform _t;

    /// <summary>
    /// The base constructor has already run by now and created the scene that NewObject needs.
    /// </summary>
    public SequenceTests() => _t = NewObject();

    private Tween MoveX(float x, float seconds) => _t.TweenPositionX(x, seconds).SetEase(Ease.Linear);

    [Fact]
    public void Appended_tweens_play_one_after_another_each_from_where_the_last_ended()
    {
        // Both tweens are created while x is 0. The second must read its start only when its turn
        // comes, or it would run from 0 to 0 and x would not be 2 at 0.75 s.
        var sequence = Tween.Sequence().Append(MoveX(4f, 0.5f)).Append(MoveX(0f, 0.5f));
        Assert.Equal(1f, sequence.Duration);
        Run(0.25f);
        Assert.Equal(2f, _t.Position.X, 4);
        Run(0.5f);
        Assert.Equal(2f, _t.Position.X, 4);
        Run(0.25f);
        Assert.Equal(0f, _t.Position.X);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Joined_tweens_run_together_and_inserted_ones_start_at_their_time()
    {
        // On the timeline x runs from 0 to 0.5 s and y from 0 to 0.25 s. The inserted z runs from
        // 0.75 to 1 s and so moves the end to 1 s. The scale is appended there, waits 0.25 s and
        // runs from 1.25 to 1.75 s.
        var sequence = Tween.Sequence()
            .Append(MoveX(4f, 0.5f))
            .Join(_t.TweenPositionY(2f, 0.25f).SetEase(Ease.Linear))
            .Insert(0.75f, _t.TweenPositionZ(1f, 0.25f).SetEase(Ease.Linear))
            .Append(_t.TweenScale(3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f));
        Assert.Equal(1.75f, sequence.Duration);
        Run(0.125f);
        Assert.Equal(new Vector3(1f, 1f, 0f), _t.Position);
        Run(0.75f);
        Assert.Equal(new Vector3(4f, 2f, 0.5f), _t.Position);
        Run(0.25f);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Run(0.25f);
        // At 1.375 s the scale is a quarter of the way from 1 to 3.
        Assert.Equal(new Vector3(1.5f), _t.LocalScale);
    }

    [Fact]
    public void A_looping_tween_in_a_sequence_takes_all_its_passes()
    {
        // Two yoyo passes take 0.5 s, so the scale starts only then. At 0.375 s x is halfway back,
        // at 2.
        var sequence = Tween.Sequence().Append(MoveX(4f, 0.25f).SetLoops(2, LoopType.Yoyo)).Append(_t.TweenScale(2f, 0.25f));
        Assert.Equal(0.75f, sequence.Duration);
        Run(0.375f);
        Assert.Equal(2f, _t.Position.X, 4);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Run(0.375f);
        Assert.Equal(0f, _t.Position.X);
        Assert.Equal(new Vector3(2f), _t.LocalScale);
    }

    [Fact]
    public void Callbacks_and_intervals_take_their_places_on_the_timeline()
    {
        var calls = new List<(string name, float time)>();
        void Note(string name) => calls.Add((name, Host.Time.FrameTime));
        // The order of the calls is not the order of play: the callback prepended last runs first,
        // and the inserted one falls inside the move, which lasts from 0.25 to 0.5 s.
        Tween.Sequence()
            .AppendCallback(() => Note("first"))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("after interval"))
            .Append(MoveX(1f, 0.25f))
            .InsertCallback(0.375f, () => Note("inserted"))
            .PrependCallback(() => Note("prepended"))
            .OnComplete(() => Note("complete"));
        Run(1f);
        Assert.Equal(new[] { "prepended", "first", "after interval", "inserted", "complete" }, calls.Select(c => c.name));
        // Callbacks placed at time 0 run in the first update, when one frame has already passed.
        Assert.Equal(Frame, calls[0].time);
        Assert.Equal(0.25f, calls[2].time);
        Assert.Equal(0.375f, calls[3].time);
        Assert.Equal(0.5f, calls[4].time);
    }

    [Fact]
    public void Prepending_moves_everything_later()
    {
        // Each prepend pushes back what is there: the interval moves the x tween to 0.25 s, then
        // the scale tween moves it to 0.5 s. At 0.75 s x is therefore halfway.
        var sequence = Tween.Sequence().Append(MoveX(4f, 0.5f)).PrependInterval(0.25f).Prepend(_t.TweenScale(2f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(1f, sequence.Duration);
        Run(0.5f);
        Assert.Equal(new Vector3(2f), _t.LocalScale);
        Assert.Equal(0f, _t.Position.X);
        Run(0.25f);
        Assert.Equal(2f, _t.Position.X, 4);
    }

    [Fact]
    public void A_restarting_sequence_resets_its_tweens_and_fires_callbacks_every_pass()
    {
        int ticks = 0, completes = 0;
        var sequence = Tween.Sequence()
            .Append(MoveX(4f, 0.5f))
            .AppendCallback(() => ticks++)
            .SetLoops(3)
            .OnComplete(() => completes++);
        // One pass lasts 0.5 s, so this is the middle of the second pass: x has gone back to 0 and
        // climbed to 2 again, and the callback has run once.
        Run(0.75f);
        Assert.Equal(2f, _t.Position.X, 4);
        Assert.Equal(1, ticks);
        Run(0.75f);
        Assert.Equal(4f, _t.Position.X);
        Assert.Equal(3, ticks);
        // The completion callback belongs to the whole run of three passes, not to each pass.
        Assert.Equal(1, completes);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backwards_on_the_way_back()
    {
        // The way back undoes the last tween first: y returns between 1 and 1.5 s, and x between
        // 1.5 and 2 s.
        Tween.Sequence().Append(MoveX(4f, 0.5f)).Append(_t.TweenPositionY(2f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        Run(1.25f);
        Assert.Equal(new Vector3(4f, 1f, 0f), _t.Position);
        Run(0.5f);
        Assert.Equal(new Vector3(2f, 0f, 0f), _t.Position);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, _t.Position);
    }

    [Fact]
    public void Completing_a_sequence_shows_every_tween_at_its_end_and_can_skip_callbacks()
    {
        var other = NewObject("Other");
        int done = 0;
        var sequence = Tween.Sequence()
            .Append(MoveX(4f, 0.5f))
            .Append(other.TweenPositionY(3f, 0.5f).OnComplete(() => done++))
            .AppendCallback(() => done++);
        // Stops in the middle of the first tween, so Complete must also finish a second tween that
        // has not started.
        Run(0.25f);
        sequence.Complete();
        Assert.Equal(4f, _t.Position.X);
        Assert.Equal(3f, other.Position.Y);
        // One call comes from the inner tween's own OnComplete and one from the appended callback.
        Assert.Equal(2, done);
        Assert.False(sequence.IsActive);

        var quiet = Tween.Sequence().Append(MoveX(0f, 0.5f)).AppendCallback(() => done++);
        quiet.Complete(withCallbacks: false);
        Assert.Equal(0f, _t.Position.X);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Killing_a_targets_tweens_also_kills_the_sequences_that_animate_it()
    {
        var other = NewObject("Other");
        var sequence = Tween.Sequence().Append(other.TweenScale(2f, 1f)).Join(MoveX(4f, 1f));
        var unrelated = Tween.Sequence().Append(other.TweenScale(2f, 2f));
        Run(0.5f);
        // The sequence counts as one, although _t is animated by a tween inside it. The unrelated
        // sequence touches only the other object and goes on.
        Assert.Equal(1, _t.KillTweens());
        Run(0.5f);
        Assert.False(sequence.IsActive);
        Assert.Equal(2f, _t.Position.X, 4);
        Assert.True(unrelated.IsActive);
    }

    [Fact]
    public void Sequences_nest_and_wait_for_their_delay()
    {
        var inner = Tween.Sequence().Append(MoveX(2f, 0.25f)).Append(MoveX(4f, 0.25f));
        // After the delay of 0.25 s the inner sequence plays until 0.75 s and the scale until 1.25
        // s. At 0.625 s the inner one is halfway through its second move, so x is 3.
        Tween.Sequence().Append(inner).Append(_t.TweenScale(2f, 0.5f).SetEase(Ease.Linear)).SetDelay(0.25f);
        Run(0.25f);
        Assert.Equal(0f, _t.Position.X);
        Run(0.375f);
        Assert.Equal(3f, _t.Position.X, 4);
        Run(0.375f);
        Assert.Equal(4f, _t.Position.X);
        Assert.Equal(new Vector3(1.5f), _t.LocalScale);
    }

    [Fact]
    public void A_running_sequence_and_the_tweens_inside_one_refuse_changes()
    {
        // Refused changes are logged rather than thrown, so the test reads the messages from the
        // captured log.
        using var log = Log.Capture();
        var child = MoveX(4f, 0.5f);
        var sequence = Tween.Sequence().Append(child);
        Run(0.25f);
        sequence.Append(_t.TweenScale(2f, 0.5f));
        child.Kill();
        Assert.Equal(0.5f, sequence.Duration);
        Assert.True(child.IsActive);
        Assert.True(log.ContainsText("cannot change once it has started"));
        Assert.True(log.ContainsText("controlled through its sequence"));
        Run(0.25f);
        Assert.Equal(4f, _t.Position.X);
    }

    [Fact]
    public void Rewinding_a_sequence_restores_the_start_and_restart_replays_it()
    {
        // Starting at 1 shows that Rewind brings back the value the tween started from, not zero.
        _t.Position = new Vector3(1, 0, 0);
        var sequence = Tween.Sequence().Append(MoveX(5f, 0.5f)).Append(_t.TweenScale(3f, 0.5f)).SetAutoKill(false);
        Run(0.75f);
        sequence.Rewind();
        Assert.Equal(new Vector3(1, 0, 0), _t.Position);
        Assert.Equal(Vector3.One, _t.LocalScale);
        sequence.Restart();
        Run(0.25f);
        Assert.Equal(3f, _t.Position.X, 4);
    }
}
