/*
 * Checks that Renderer.registry stays bounded when renderers are created and destroyed without
 * anything reading the list, and that CollectActive still finds the live ones.
 */
namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RendererRegistryTests : ModuleTest
{
    [Fact]
    public void Destroyed_renderers_do_not_pile_up_when_nothing_draws_and_live_ones_stay_listed()
    {
        var kept = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++) kept.Add(new GameObject("kept" + i).AddComponent<MeshRenderer>());
        int before = Renderer.registry.Count;
        // A headless run builds and throws away models for ever; no renderer ever reads the list.
        for (int round = 0; round < 20; round++)
        {
            var batch = new List<GameObject>();
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("piece");
                go.AddComponent<MeshRenderer>();
                batch.Add(go);
            }
            foreach (var go in batch) EngineObject.DestroyImmediate(go);
        }
        // 6000 renderers have come and gone. The bound allows destroyed ones to linger for a
        // while, up to 856 above the starting count, so clearing may happen in batches but must
        // happen without a call to CollectActive.
        Assert.InRange(Renderer.registry.Count, 0, before + 2 * 300 + 256);

        var active = new List<Renderer>();
        Renderer.CollectActive(active);
        Assert.All(kept, r => Assert.Contains(r, active));
        Assert.DoesNotContain(active, r => r.destroyed);
    }
}
