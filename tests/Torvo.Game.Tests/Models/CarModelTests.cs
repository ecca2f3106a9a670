/*
 * Builds car models through ModelsFixture and checks the structure, names and geometry that the
 * garage relies on. Most tests are theories that run once for each resource in
 * ModelsFixture.CarResources, so a newly listed car is covered without new code. They look up
 * objects by name, tag or component, then follow the links between units, colliders and rust spots
 * or measure the meshes against the car's entry in CarModels. The last two tests compare cars with
 * each other and check how resource names resolve.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Cars;
using Torvo.Game.Presentation;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>What the car controller and the paint effect expect of every car model.</summary>
[Collection("Engine")]
public sealed class CarModelTests : IDisposable
{
    readonly ModelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Finds a name at any depth and in inactive objects too, and gives null when there is none, so
    /// callers check the result or fail on it.
    /// </summary>
    static Transform? Named(Transform under, string name) =>
        under.gameObject.GetComponentsInChildren<Transform>(includeInactive: true).FirstOrDefault(t => t.name == name);

    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void A_car_has_its_containers_wheel_mounts_touch_body_paint_and_glass(string resource)
    {
        var car = _f.Car(resource);
        var body = car.transform.Find(CarBuilder.BodyContainerName);
        var engine = car.transform.Find(CarBuilder.EngineContainerName);
        Assert.NotNull(body);
        Assert.NotNull(engine);
        // Engines are models of their own, loaded under a separate resource path, so the car must
        // leave this container empty.
        Assert.Equal(0, engine!.childCount);
        Assert.DoesNotContain(body!.gameObject.GetComponentsInChildren<UnitQel>(true), u => PartPlacement.Of(u.unitDataId) != PartHome.Car);

        foreach (var mount in CarBuilder.WheelMountNames)
        {
            var t = Named(body, mount);
            Assert.True(t is not null, $"{resource}: no {mount}");
            // The mount has to be a direct child of the wheel unit; a wheel further up would not
            // be found here.
            var wheel = t!.parent!.GetComponent<UnitQel>();
            Assert.True(wheel is not null && wheel.unitDataId == PartIds.Wheel, $"{resource}: {mount} is not on a wheel");
            // The rim model is fitted at the mount's origin: the mount sits on the hub and faces outwards.
            Assert.True(MathF.Abs(t.position.Y - CarModels.Find(resource)!.WheelRadius) < 0.001f);
            // Turns the mount's own Z axis into world space: it must point to +Z on the left side
            // of the car and to -Z on the right.
            Assert.Equal(mount.Contains("_L_") ? 1f : -1f, MathF.Sign(Vector3.Transform(Vector3.UnitZ, t.rotation).Z));
            Assert.NotNull(t.GetComponentInChildren<MeshRenderer>());
        }

        var tagged = car.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.CompareTag(CarBuilder.CollisionBodyTag)).ToList();
        // Exactly one object may carry the tag, as code that looks it up could otherwise get
        // either.
        Assert.Single(tagged);
        Assert.True(tagged[0].IsChildOf(body));
        Assert.NotNull(tagged[0].GetComponent<BoxCollider>());
        var focus = tagged[0].GetComponent<ColliderInfo>();
        // With neither a unit nor a rust spot set, a hit on this collider stands for the body as a
        // whole.
        Assert.True(focus is not null && focus.unit is null && focus.dirt is null);

        var paint = car.GetComponent<ColorChange>();
        Assert.NotNull(paint);
        Assert.NotEmpty(paint!.renderers);
        Assert.All(paint.renderers, r => Assert.Contains("carpaint", r.GetSharedMaterialSpan()[0]!.name, StringComparison.Ordinal));
        // The hood, doors and fenders are painted, not only the shell.
        var painted = paint.renderers.Select(r => r.GetComponentInParent<UnitQel>(true)?.unitDataId).ToHashSet();
        // Null stands for painted renderers under no unit, which is how the shell shows up in the
        // set. Other painted parts are allowed.
        Assert.Superset(new HashSet<int?> { PartIds.Hood, PartIds.Door, PartIds.Fender, null }, painted);

        Assert.NotNull(paint.window);
        Assert.Contains(paint.window!.GetSharedMaterialSpan().ToArray(), m => m!.name.Contains("window", StringComparison.Ordinal));
        // Single also fails if a car has no windscreen or more than one.
        var windscreen = ModelsFixture.Units(car).Single(u => u.unitDataId == PartIds.Windscreen);
        Assert.Contains(windscreen.objects, o => o.renderer!.GetSharedMaterialSpan()[0]!.name.Contains("window", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void A_car_has_twelve_rust_spots_numbered_0_to_11_on_its_shell(string resource)
    {
        var car = _f.Car(resource);
        var spots = car.GetComponentsInChildren<DirtInfo>(true);
        // The ids are compared unsorted, so the spots must also be found in id order; a gap or a
        // duplicate fails as well.
        Assert.Equal(Enumerable.Range(0, CarBuilder.RustSpotCount), spots.Select(d => d.dirtDataId));
        Assert.All(spots, spot =>
        {
            Assert.Contains("DecalDirt", spot.name, StringComparison.Ordinal);
            Assert.True(spot.collision, $"{spot.name} has no collider object");
            Assert.NotNull(spot.collision!.GetComponent<BoxCollider>());
            var info = spot.collision.GetComponent<ColliderInfo>();
            // The link has to work both ways: the spot names its collider object, and the info on
            // that object leads back to the same spot. The unit stays null so that a hit means the
            // stain and not a part.
            Assert.True(info is not null && info.dirt == spot && info.unit is null);
            // Never on a removable panel: the stain would hang in the air once the panel is off.
            Assert.Null(spot.GetComponentInParent<UnitQel>(true));
        });
    }

    /// <summary>
    /// Builds every spot's decal the way a loaded car does: each must land on the shell, and a ray from one unit in
    /// front of it (where the camera goes to putty it) must reach the spot's own collider before anything else.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void Every_rust_spot_lies_on_the_body_and_faces_the_camera_that_putties_it(string resource)
    {
        var car = _f.Car(resource);
        _f.World.RunFrames(1);
        foreach (var spot in car.GetComponentsInChildren<DirtInfo>(true))
        {
            Decal.SBuildDecal(spot.decal!);
            var mesh = spot.GetComponent<MeshFilter>()!.sharedMesh;
            // Three vertices are the least that can form a triangle; fewer mean that the decal
            // missed the shell.
            Assert.True(mesh is not null && mesh.vertexCount >= 3, $"{resource}: {spot.name} projects onto nothing");

            var pivot = spot.collision!.GetComponent<ColliderInfo>()!.GetPivot();
            // The pivot's forward axis points away from the body. With the pivot at (0, 0, 1) and
            // forward (0, 0, 1), the eye is at (0, 0, 2) and the ray runs back along -Z.
            var eye = pivot.position + pivot.forward;
            Assert.True(Physics.Raycast(new Ray(eye, pivot.position - eye), out var hit), $"{resource}: nothing in front of {spot.name}");
            // The ray has no length limit and may hit something in front of the spot or far behind
            // it, so a hit alone is not enough: the first object struck must be the spot's own.
            Assert.True(hit.collider!.gameObject == spot.collision, $"{resource}: {hit.collider.gameObject.name} covers {spot.name}");
        }
    }

    /// <summary>A curve that goes undefined somewhere (a root of a negative number) leaves points at NaN, and the whole panel vanishes.</summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void Every_point_and_normal_of_a_car_is_a_real_number(string resource)
    {
        foreach (var filter in _f.Car(resource).GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // A filter without a mesh has no points to check.
            if (filter.sharedMesh is not { } mesh) continue;
            // IsFinite rejects infinities as well as NaN.
            Assert.True(mesh.vertices.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)), $"{resource}: {filter.name} has a point that is not a number");
            Assert.True(mesh.normals.All(n => float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z)), $"{resource}: {filter.name} has a normal that is not a number");
        }
    }

    /// <summary>
    /// The painted body says where rust breaks through first (kept per vertex for the dirty paint): at a door's lower
    /// edge and over the rear arch, not in the middle of the door.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void The_body_wears_at_its_edges_and_arches_and_not_mid_panel(string resource)
    {
        var s = CarModels.Find(resource)!;
        var car = _f.Car(resource);
        (Vector3 p, float wear)[] Wear(string name)
        {
            var filter = Named(car.transform, name)!.GetComponent<MeshFilter>()!;
            var mesh = filter.sharedMesh!;
            var colors = mesh.colors;
            // Checked before the colours are indexed by vertex number below.
            Assert.True(colors.Length == mesh.vertexCount, $"{resource}: {name} carries no wear");
            // The red channel holds the paint that is left, so red 0.25 means wear 0.75. Points
            // are moved to world space to match the car's measurements, and only the left side
            // (+Z) is kept.
            return mesh.vertices.Select((v, i) => (filter.transform.TransformPoint(v), 1f - colors[i].r)).Where(x => x.Item1.Z > 0).ToArray();
        }
        // Takes the wear of the closest vertex without blending between neighbours. An empty list
        // makes MinBy throw, so a piece with no points on the left side fails the test.
        float Near((Vector3 p, float wear)[] points, Vector3 at) => points.MinBy(x => Vector3.DistanceSquared(x.p, at)).wear;

        var door = Wear("door_L_panel");
        // The door starts 0.02 behind the cowl and runs towards lower X. With the cowl at 0.5 and
        // a door 1.2 long, its middle is at 0.5 - 0.02 - 0.6 = -0.12.
        float midX = s.CowlX - 0.02f - s.DoorLength / 2, outer = door.Max(x => x.p.Z);
        float mid = Near(door, new Vector3(midX, (s.RideHeight + 0.09f + s.BeltHeight) / 2 + 0.05f, outer));
        // The lowest vertex within 0.1 of the door's middle, so that the front and rear corners
        // don't count.
        float bottom = door.Where(x => MathF.Abs(x.p.X - midX) < 0.1f).MinBy(x => x.p.Y).wear;
        var shell = Wear("ShellPaint");
        // The hub sits at WheelRadius above the ground, so the arch peaks ArchRadius higher; the
        // sample lies 0.02 above that, on the side of the body.
        float arch = Near(shell, new Vector3(s.RearAxleX, s.WheelRadius + s.ArchRadius + 0.02f, s.Width / 2));
        Assert.True(mid < 0.1f, $"{resource}: the middle of the door wears {mid:0.00}");
        Assert.True(bottom > 0.7f, $"{resource}: the door's lower edge wears only {bottom:0.00}");
        Assert.True(arch > 0.7f, $"{resource}: over the rear arch the body wears only {arch:0.00}");
    }

    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void A_car_stays_within_the_vertex_budget(string resource)
    {
        // Both bounds are inclusive; the lower one catches a car that was built with hardly any
        // geometry.
        Assert.InRange(ModelsFixture.VertexCount(_f.Car(resource)), 1000, 60000);
    }

    [Fact]
    public void The_cars_come_in_six_or_more_body_styles_and_no_two_share_a_body()
    {
        Assert.True(CarModels.All.Select(s => s.Style).Distinct().Count() >= 6);
        var bodies = CarModels.All.Select(s =>
        {
            var size = _f.Car(s.Resource).transform.Find("BodyContainer/Shell/ShellPaint")!.GetComponent<MeshRenderer>()!.bounds.size;
            // Rounding makes nearly equal bodies count as the same: lengths of 1.231 and 1.234
            // both become 1.23. Two cars pass if at least one of the three rounded sizes differs.
            return (MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2));
        }).ToList();
        // The list was filled once by ToList, so counting it twice doesn't build the cars again.
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
    }

    [Fact]
    public void Model_names_resolve_through_the_resources_and_unknown_names_log_and_yield_nothing()
    {
        foreach (var car in _f.Cars.carList)
            Assert.NotNull(Resources.Load<Prefab>(Declarations.PATH_CARS + car.carResourceName));
        // An unknown name gives null instead of throwing; the log entries checked below are what
        // tells which name was missing.
        Assert.Null(Resources.Load<Prefab>(Declarations.PATH_CARS + "car_nobody"));
        Assert.Null(Resources.Load<Prefab>(Declarations.PATH_ENGINES + "Engine_W12"));
        Assert.Contains(_f.Log.Errors, e => e.Contains("car_nobody", StringComparison.Ordinal));
        Assert.Contains(_f.Log.Errors, e => e.Contains("Engine_W12", StringComparison.Ordinal));

        // Two instances share nothing a garage changes: units, pieces and material slots are their own.
        var a = _f.Car("car_pella");
        var b = _f.Car("car_pella");
        Assert.NotSame(ModelsFixture.Units(a)[0], ModelsFixture.Units(b)[0]);
        _f.World.RunFrames(1);
        var pa = ModelsFixture.Units(a)[0].objects[0].renderer!.GetSharedMaterialSpan()[0];
        var pb = ModelsFixture.Units(b)[0].objects[0].renderer!.GetSharedMaterialSpan()[0];
        // Material slots must not be shared, or repainting one car would change the other as well.
        Assert.NotSame(pa, pb);
    }
}
