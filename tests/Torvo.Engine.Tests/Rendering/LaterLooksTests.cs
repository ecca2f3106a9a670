/*
 * Checks LaterLooks, a static queue of materials that renderers are expected to show later. Expect
 * adds a request for a renderer, and TakeAll moves what is pending into a list and empties the
 * queue.
 */
namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class LaterLooksTests : ModuleTest
{
    static MeshRenderer Renderer(string name) => new GameObject(name).AddComponent<MeshRenderer>();

    [Fact]
    public void A_request_replaces_the_renderers_earlier_one_skips_gaps_and_outlives_nothing()
    {
        var a = Renderer("a");
        var b = Renderer("b");
        var gone = Renderer("gone");
        Material red = new("CarPaint"), blue = new("CarPaint"), green = new("CarPaint");
        LaterLooks.Expect(a, [red]);
        LaterLooks.Expect(gone, [red]);
        LaterLooks.Expect(b, [null, green]);
        // Replaces the first request for a and moves it behind b, so red is gone and a comes last.
        // Null slots give no entry.
        LaterLooks.Expect(a, [blue, null, green]);
        EngineObject.DestroyImmediate(gone.gameObject);

        var taken = new List<(Renderer renderer, Material look)>();
        LaterLooks.TakeAll(taken);
        Assert.Equal([(b, green), (a, blue), (a, green)], taken);
        Assert.Equal(0, LaterLooks.pendingCount);
    }

    [Fact]
    public void Without_a_back_end_taking_them_only_the_latest_requests_are_kept()
    {
        // Five more than the queue holds, so the five oldest requests must drop out while the rest
        // keep their order.
        var renderers = Enumerable.Range(0, LaterLooks.MaxPending + 5).Select(i => Renderer("r" + i)).ToList();
        var look = new Material("CarPaint");
        foreach (var r in renderers) LaterLooks.Expect(r, [look]);
        Assert.Equal(LaterLooks.MaxPending, LaterLooks.pendingCount);

        var taken = new List<(Renderer renderer, Material look)>();
        LaterLooks.TakeAll(taken);
        Assert.Equal(renderers.TakeLast(LaterLooks.MaxPending), taken.Select(t => t.renderer));
    }
}
