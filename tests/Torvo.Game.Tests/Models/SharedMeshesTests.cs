/*
 * Builds the same car or engine repeatedly and checks what two later builds have in common. The
 * car and engine tests first make warm-up builds, so that a recording is kept, then pass the next
 * two models to AssertSameBuild, which walks both trees in step. The last test drives
 * ModelLibrary.BuildShared directly with a small model whose drawing it can change, to show when a
 * recording is kept, reused and replaced. Problems logged through the fixture are part of the
 * result, so a matching model alone is not enough.
 */
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>
/// A second model of a design reuses the first one's meshes, and nothing else: its tree, units and touch boxes are
/// those of a fresh build, its materials its own.
/// </summary>
[Collection("Engine")]
public sealed class SharedMeshesTests : IDisposable
{
    readonly ModelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Names a transform by its way down from the root, such as "body#0/door#2". The sibling index
    /// tells apart children of the same name, and the root is left out, so its own name and place
    /// in the scene do not count.
    /// </summary>
    static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var x = t; x is not null && x != root; x = x.parent) parts.Add(x.name + "#" + x.GetSiblingIndex());
        parts.Reverse();
        return string.Join("/", parts);
    }

    static void AssertSameBuild(GameObject first, GameObject second, string what)
    {
        var a = first.GetComponentsInChildren<Transform>(true);
        var b = second.GetComponentsInChildren<Transform>(true);
        // Equal path sequences also mean equal length and order, which lets the loop below pair
        // a[i] with b[i].
        Assert.Equal(a.Select(t => PathOf(t, first.transform)), b.Select(t => PathOf(t, second.transform)));
        for (int i = 0; i < a.Length; i++)
        {
            Assert.True(a[i].localPosition == b[i].localPosition && a[i].localRotation == b[i].localRotation,
                $"{what}: '{PathOf(b[i], second.transform)}' is posed differently");
            var fa = a[i].GetComponent<MeshFilter>();
            var fb = b[i].GetComponent<MeshFilter>();
            Assert.Equal(fa is null, fb is null);
            // Decals are exempt from sharing a mesh, though both sides must still have a filter.
            if (fa?.sharedMesh is { } mesh && a[i].GetComponent<Torvo.Game.Presentation.Decal>() is null)
                Assert.True(ReferenceEquals(mesh, fb!.sharedMesh), $"{what}: '{PathOf(b[i], second.transform)}' drew its mesh again");
            var ba = a[i].GetComponent<BoxCollider>();
            var bb = b[i].GetComponent<BoxCollider>();
            Assert.Equal(ba is null, bb is null);
            if (ba is not null) Assert.True(ba.center == bb!.center && ba.size == bb.size, $"{what}: touch box of '{a[i].name}' differs");
        }
        var ua = ModelsFixture.Units(first);
        var ub = ModelsFixture.Units(second);
        Assert.Equal(ua.Select(u => (u.unitDataId, u.unitSubId, u.parents.Count, u.childs.Count, u.objects.Count)),
            ub.Select(u => (u.unitDataId, u.unitSubId, u.parents.Count, u.childs.Count, u.objects.Count)));
        // The counts above would also match if the second model's units were linked to the
        // first's, so the links themselves are checked here.
        Assert.All(ub, u => Assert.DoesNotContain(u.parents.Concat(u.childs), p => ua.Contains(p)));

        // Painting or breaking one car must not show on the other.
        var ma = first.GetComponentsInChildren<Renderer>(true).SelectMany(r => r.GetSharedMaterialSpan().ToArray()).OfType<Material>().ToHashSet();
        // Materials without "carpaint" in their name may appear in both models without failing
        // this.
        var mb = second.GetComponentsInChildren<Renderer>(true).SelectMany(r => r.GetSharedMaterialSpan().ToArray()).OfType<Material>();
        Assert.DoesNotContain(mb, m => ma.Contains(m) && m.name.Contains("carpaint", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void A_second_car_of_a_design_shares_the_meshes_and_nothing_else(string resource)
    {
        // Up to three builds draw: the first rim a design draws is kept by the car builder, so the second build
        // draws one mesh fewer, and only a third that agrees with it is kept.
        for (int i = 0; i < 3; i++) _f.Car(resource);
        // These are the fourth and fifth builds, made once the recording has settled.
        var first = _f.Car(resource);
        var second = _f.Car(resource);
        AssertSameBuild(first, second, resource);
        // Covers the warm-up builds too, as the log belongs to this test's own fixture.
        Assert.DoesNotContain(_f.Log.Problems, p => p.StartsWith("Models:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void A_second_engine_of_a_layout_shares_the_meshes(string name)
    {
        // Two warm-ups are enough when the second build agrees with the first: its meshes are kept
        // and the third build gets them.
        for (int i = 0; i < 2; i++) _f.Engine(name);
        var first = _f.Engine(name);
        var second = _f.Engine(name);
        AssertSameBuild(first, second, name);
        Assert.DoesNotContain(_f.Log.Problems, p => p.StartsWith("Models:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_that_draws_differently_from_its_recording_is_drawn_again_and_leaves_nothing_behind()
    {
        // A new object as key keeps this test's recording apart from those made under other keys.
        var key = new object();
        // Captured by Build, so changing it later alters what the next build draws.
        int boxes = 1;
        GameObject Build(Transform? parent)
        {
            var go = new GameObject("model", parent);
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Build("boxes", b =>
            {
                for (int i = 0; i < boxes; i++) b.Box(new System.Numerics.Vector3(i, 0, 0), System.Numerics.Vector3.One);
            });
            return go;
        }
        var garage = new GameObject("garage");
        var first = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        var second = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        // One build is not yet trusted as a recording: the second draws for itself, and the third
        // is handed the second's mesh.
        Assert.NotSame(first.GetComponent<MeshFilter>()!.sharedMesh, second.GetComponent<MeshFilter>()!.sharedMesh);
        var third = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        Assert.Same(second.GetComponent<MeshFilter>()!.sharedMesh, third.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.DoesNotContain(_f.Log.Problems, p => p.StartsWith("Models:", StringComparison.Ordinal));

        // The kept recording holds one box, so the next build no longer matches it.
        boxes = 2;
        var redrawn = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        // Two boxes of 24 vertices each; the old recording would have given 24.
        Assert.Equal(48, redrawn.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Assert.Contains(_f.Log.Problems, p => p.Contains("'test model' no longer fit", StringComparison.Ordinal));
        // Four calls so far, four children: an attempt given up halfway must not stay under the
        // garage as a fifth.
        Assert.Equal(["model", "model", "model", "model"], garage.transform.Children.Select(c => c.name));
        Assert.Same(garage.transform, redrawn.transform.parent);

        // The new drawing is kept once a build agrees with it.
        var agrees = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        var shared = ModelLibrary.BuildShared(key, "test model", garage.transform, Build);
        Assert.Equal(48, shared.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        // The same rule as at the start: the build that agrees with the redrawn one supplies the
        // mesh for those after it.
        Assert.Same(agrees.GetComponent<MeshFilter>()!.sharedMesh, shared.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
