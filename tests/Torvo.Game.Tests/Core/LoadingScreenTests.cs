/*
 * Steps the loading cover through its fade frame by frame: it turns opaque, runs the queued
 * actions while hidden, then clears again. The constructor builds a panel with a label and the
 * cover on top of it, and runs one frame so that tests start from a settled, transparent state.
 * The time step is fixed because the expected frame counts depend on it.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Core;

public sealed class LoadingScreenTests : IDisposable
{
    const float D = 0.016f; // the shortest frame the fade takes as its step
    readonly TestWorld _world = TestWorld.Create();
    readonly UILoadingScreen _cover;
    readonly UIPanel _panel;

    public LoadingScreenTests()
    {
        var root = UIRoot.Create();
        var go = new GameObject("LoadingScreen", root.transform);
        _panel = go.AddComponent<UIPanel>();
        new GameObject("Label", go.transform).AddComponent<UILabel>();
        _cover = go.AddComponent<UILoadingScreen>();
        _world.RunFrames(1, D);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_fade_covers_in_13_frames_runs_the_step_once_then_uncovers_in_21()
    {
        Assert.Equal(0f, _panel.alpha);
        int runs = 0, ranAt = -1;
        void Step() { runs++; ranAt = Time.frameCount; }
        _cover.SetEnabled(Step, true);
        // Both conversions of Step give delegates that compare equal, so the repeat can be
        // recognised; two separate lambdas would count as different steps.
        _cover.SetEnabled(Step, true); // the same step asked twice runs once
        int start = Time.frameCount;
        var alphas = new List<float>();
        // The limit of 200 turns a fade that never finishes into a failed assertion instead of an
        // endless loop.
        while (_cover.IsLoadingNow() && alphas.Count < 200)
        {
            _world.RunFrames(1, D);
            alphas.Add(_panel.alpha);
        }
        int firstOpaque = alphas.IndexOf(1f) + 1;
        Assert.Equal(13, firstOpaque);
        Assert.Equal(1, runs);
        // Opaque at frame 13, step at frame 15: the action runs two frames after the screen is
        // first fully covered.
        Assert.Equal(start + 15, ranAt);
        int fadeOutFrames = alphas.Count - alphas.LastIndexOf(1f) - 2; // the last frame only notices alpha is 0
        Assert.Equal(21, fadeOutFrames);
        Assert.Equal(0f, _panel.alpha);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Empty(_cover.EnableAction);
    }

    [Fact]
    public void Different_steps_run_in_request_order_and_the_label_follows_the_request()
    {
        var order = new List<string>();
        _cover.SetEnabled(() => order.Add("a"), false);
        Assert.False(_cover.label!.gameObject.activeSelf);
        _world.RunFrames(5, D);
        _cover.SetEnabled(() => order.Add("b"), true); // joins the fade in progress
        // Sixty frames outlast the whole cycle of roughly 37, so both steps have run and the cover
        // is idle.
        _world.RunFrames(60, D);
        Assert.Equal(new List<string> { "a", "b" }, order);
        Assert.False(_cover.IsLoadingNow());
    }

    [Fact]
    public void A_request_during_the_fade_out_runs_at_once_and_the_cover_keeps_fading()
    {
        _cover.SetEnabled(() => { }, true);
        _world.RunFrames(22, D); // covered, steps run, fading out
        Assert.True(_cover.IsLoadingNow());
        float before = _panel.alpha;
        Assert.InRange(before, 0.01f, 0.99f);
        bool ran = false;
        _cover.SetEnabled(() => ran = true, true);
        // Checked with no frame in between, so the action must have run inside SetEnabled itself.
        Assert.True(ran);
        _world.RunFrames(1, D);
        Assert.True(_panel.alpha < before);
    }
}
