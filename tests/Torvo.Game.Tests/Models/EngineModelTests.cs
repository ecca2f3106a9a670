/*
 * Checks the exploded view of the engines against the units' detach data, plays it out and back,
 * and measures the assembled model. Every theory case runs on its own ModelsFixture, since xunit
 * builds a new class instance per case, and Dispose then clears the static game state behind it.
 * The first and last tests only read a freshly instantiated engine, while the middle one steps the
 * test world until the manager's isExplodingOn flag drops.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>The engine models' exploded view, laid out from the units' own detach movement.</summary>
[Collection("Engine")]
public sealed class EngineModelTests : IDisposable
{
    readonly ModelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void Every_drawn_piece_spreads_out_where_its_unit_goes_when_it_comes_off(string name)
    {
        var engine = _f.Engine(name);
        var manager = engine.GetComponent<ExplodePartManager>();
        Assert.NotNull(manager);

        var pieces = ModelsFixture.Units(engine).SelectMany(u => u.objects).ToList();
        // Nothing drawn is left out of a unit: the player could see it but never take it off.
        Assert.Equal(engine.GetComponentsInChildren<MeshRenderer>(true).Length, pieces.Count);
        foreach (var piece in pieces)
        {
            var parts = piece.go!.GetComponents<ExplodePart>();
            Assert.Single(parts);
            var part = parts[0];
            // A piece starting at (0, 1, 0) with moveVec (0, 0.5, 0) must end at (0, 1.5, 0); the
            // small tolerance only absorbs float rounding.
            Assert.True(Vector3.Distance(part.FinalTransform!.Position, part.InitialTransform!.Position + piece.moveVec) < 1e-5f, piece.go.name);
            Assert.Equal(piece.delay, part.delay);
            Assert.Equal(piece.duration, part.duration);
        }
        // The animation lasts until the last piece stops, which need not be the one that starts
        // last: 0.2 + 0.8 ends at 1.0, after 0.6 + 0.3 at 0.9.
        Assert.Equal(pieces.Max(p => p.delay + p.duration), manager!.m_animationTime, 4);
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void The_engine_spreads_out_and_comes_back_together(string name)
    {
        var engine = _f.Engine(name);
        var manager = engine.GetComponent<ExplodePartManager>()!;
        var parts = manager.m_explodeParts;

        // Toggling an assembled engine has to resolve to Forward, and the call returns the
        // direction it chose.
        Assert.Equal(ExplodePartManager.AnimationDirection.Forward, manager.PlayExplodeAnim(ExplodePartManager.AnimationDirection.ToggleDirection));
        Assert.True(_f.World.RunUntil(() => !manager.isExplodingOn, 600));
        Assert.All(parts, p => Assert.True(Vector3.Distance(p.transform.localPosition, p.FinalTransform!.Position) < 1e-4f, p.name));

        // Spread out, the pieces no longer sit inside each other's space as tightly as assembled.
        float spread = parts.Max(p => p.transform.position.Y) - parts.Min(p => p.transform.position.Y);
        // The spread is taken between the pieces' origins in world space, not between the edges of
        // their meshes.
        Assert.True(spread > 1f, $"{name} spreads only {spread} m high");

        // This toggle comes after the first run has ended, so it must choose the way back to the
        // initial positions.
        manager.PlayExplodeAnim(ExplodePartManager.AnimationDirection.ToggleDirection);
        Assert.True(_f.World.RunUntil(() => !manager.isExplodingOn, 600));
        Assert.All(parts, p => Assert.True(Vector3.Distance(p.transform.localPosition, p.InitialTransform!.Position) < 1e-4f, p.name));
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void An_engine_fits_its_container_and_keeps_to_a_modest_vertex_count(string name)
    {
        var engine = _f.Engine(name);
        // Encapsulate grows a in place, so the lambda has to hand a back as the running total.
        // Aggregate throws on an empty sequence, so an engine with no renderers fails here.
        var bounds = engine.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        // The engine view orbits the container's origin: the engine must stand around it, not off to one side.
        Assert.True(bounds.center.Length() < 0.25f, $"{name} is centred at {bounds.center}");
        Assert.InRange(bounds.size.X, 1f, 2.2f);
        Assert.InRange(ModelsFixture.VertexCount(engine), 1000, 40000);
        Assert.DoesNotContain(ModelsFixture.Units(engine), u => PartPlacement.Of(u.unitDataId) != PartHome.Engine);
    }
}
