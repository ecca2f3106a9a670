/*
 * Checks the timing, direction, finish handlers and looping of the tween components. A test sets
 * up a tween, plays it and steps the engine by a counted number of frames. A frame lasts 1/60
 * second, so a tween of 0.5 seconds takes 30 frames, and the counts are chosen to stop just before
 * or exactly on an end. Finish handlers run during those frames and may start other tweens.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UITweenTests : UITest
{
    TweenAlpha Fade(float duration = 0.5f)
    {
        var w = Add<UIWidget>("window", Root.transform);
        var tw = w.gameObject.AddComponent<TweenAlpha>();
        tw.from = 0f;
        tw.to = 1f;
        tw.duration = duration;
        // A newly added tween is enabled and would start running by itself, so it is held until a
        // test plays it.
        tw.enabled = false;
        return tw;
    }

    [Theory]
    [InlineData(UITweener.Method.Linear)]
    [InlineData(UITweener.Method.EaseInOut)]
    [InlineData(UITweener.Method.BounceOut)]
    public void A_rewound_tween_played_forward_reaches_its_end_and_runs_its_finish_handlers_once(UITweener.Method method)
    {
        var tw = Fade();
        tw.method = method;
        int finished = 0;
        // Kept in a variable so that both calls below pass the same delegate, which is what makes
        // the second one a duplicate.
        Action count = () => finished++;
        tw.AddOnFinished(count);
        tw.AddOnFinished(count);   // the same handler again is not added twice

        tw.ResetToBeginning();
        tw.PlayForward();
        Assert.Equal(0f, tw.value);
        // One frame short of the 30 that the tween needs, so that finishing early would be caught.
        World.RunFrames(29);
        Assert.Equal(0, finished);
        Assert.True(tw.value < 1f);
        World.RunFrames(1);
        Assert.Equal(1f, tw.value);
        Assert.Equal(1, finished);
        Assert.False(tw.enabled);
        // More frames after the end show that the handler does not run again.
        World.RunFrames(30);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Playing_in_reverse_returns_to_the_start_and_finishes_there()
    {
        var tw = Fade();
        tw.ResetToBeginning();
        tw.PlayForward();
        World.RunFrames(15);
        Assert.Equal(0.5f, tw.tweenFactor, 3);

        int finished = 0;
        tw.SetOnFinished(() => finished++);
        // Reversing continues from the current factor of 0.5, so the way back takes 15 frames and
        // not 30.
        tw.PlayReverse();
        World.RunFrames(15);
        Assert.Equal(0f, tw.value);
        Assert.Equal(UITweener.Direction.Reverse, tw.direction);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Delay_and_a_half_way_start_shift_the_timing_and_scaled_time_is_ignored_by_default()
    {
        var tw = Fade(1f);
        tw.delay = 0.25f;
        // Scaled time stands still, so any progress below must come from unscaled time.
        Time.timeScale = 0f;
        // Half of the one second remains: 15 frames of delay and 30 of movement, so the tween ends
        // on frame 45 (15 + 29 + 1).
        tw.tweenFactor = 0.5f;
        tw.PlayForward();
        Assert.Equal(0.5f, tw.value, 4);
        World.RunFrames(15);
        Assert.Equal(0.5f, tw.value, 4);
        World.RunFrames(29);
        Assert.True(tw.enabled);
        World.RunFrames(1);
        Assert.False(tw.enabled);
        Assert.Equal(1f, tw.value);
    }

    [Fact]
    public void A_finish_handler_can_chain_another_tween_and_restart_its_own()
    {
        var moveGo = new GameObject("person", Root.transform);
        var move = moveGo.AddComponent<TweenPosition>();
        move.from = new Vector3(-500, 0, 0);
        move.to = Vector3.Zero;
        move.duration = 0.2f;
        move.enabled = false;
        var fade = Fade(0.2f);
        int faded = 0;
        // The handler runs in the frame that ends the move, so the fade is already enabled after
        // frame 12 and needs 12 more.
        move.SetOnFinished(() => fade.PlayForward());
        fade.AddOnFinished(() => faded++);

        move.ResetToBeginning();
        move.PlayForward();
        World.RunFrames(12);
        Assert.Equal(Vector3.Zero, moveGo.transform.localPosition);
        Assert.True(fade.enabled);
        World.RunFrames(12);
        Assert.Equal(1f, fade.value);
        Assert.Equal(1, faded);

        // Leaving: fade out, then move back out.
        fade.SetOnFinished(() => move.PlayReverse());
        fade.PlayReverse();
        // 12 frames fade out and 12 move back. The move's own handler then starts the fade forward
        // again, but its value is still 0 at this point.
        World.RunFrames(24);
        Assert.Equal(0f, fade.value);
        Assert.Equal(new Vector3(-500, 0, 0), moveGo.transform.localPosition);
    }

    [Theory]
    [InlineData(UITweener.Style.Loop)]
    [InlineData(UITweener.Style.PingPong)]
    public void Looping_tweens_never_finish(UITweener.Style style)
    {
        var tw = Fade(0.25f);
        tw.style = style;
        int finished = 0;
        tw.AddOnFinished(() => finished++);
        tw.PlayForward();
        // 20 frames are 1.33 passes of 15 frames. The loop is a third into its second pass, while
        // the ping-pong has come back by a third, to 2/3.
        World.RunFrames(20);
        // A third of a second in: a loop has started over, a ping-pong is on its way back.
        Assert.Equal(style == UITweener.Style.Loop ? 1f / 3f : 2f / 3f, tw.tweenFactor, 3);
        Assert.Equal(style == UITweener.Style.Loop ? UITweener.Direction.Forward : UITweener.Direction.Reverse, tw.direction);
        World.RunFrames(100);
        Assert.Equal(0, finished);
        Assert.True(tw.enabled);
    }

    [Fact]
    public void Scale_rotation_and_transform_tweens_end_on_their_targets()
    {
        var go = new GameObject("popup", Root.transform);
        // Begin starts the tween itself, and the two components added below run because they are
        // enabled from the start. None of them needs PlayForward.
        var scale = TweenScale.Begin(go, 0.1f, new Vector3(2, 2, 2));
        var rot = go.AddComponent<TweenRotation>();
        rot.to = new Vector3(0, 0, 90);
        rot.duration = 0.1f;
        var a = new GameObject("a", Root.transform);
        var b = new GameObject("b", Root.transform);
        b.transform.localPosition = new Vector3(100, 50, 0);
        var mover = new GameObject("m", Root.transform);
        var tt = mover.AddComponent<TweenTransform>();
        tt.from = a.transform;
        tt.to = b.transform;
        tt.duration = 0.1f;
        // 0.1 seconds are 6 frames, and the seventh leaves a margin for rounding.
        World.RunFrames(7);

        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal(90f, go.transform.localEulerAngles.Z, 2);
        // Positions are compared in world space with a tolerance, since they pass through the
        // root's scale.
        Assert.True(Vector3.Distance(b.transform.position, mover.transform.position) < 1e-3f);
        Assert.False(scale.enabled || rot.enabled || tt.enabled);

        var w = go.AddComponent<UIWidget>();
        // With a duration of zero the target value is applied inside Begin and the tween is left
        // disabled, without any frame.
        var instant = TweenAlpha.Begin(go, 0f, 0.25f);
        Assert.Equal(0.25f, w.alpha);
        Assert.False(instant.enabled);
    }
}
