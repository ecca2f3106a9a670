using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Putty;

/// <summary>The putty mode on the game's own car models: every spot a fully rusted car has can be framed and filled.</summary>
[Collection("Engine")]
public sealed class ShippedCarPuttyTests : IDisposable
{
    readonly PuttyWorld _w = new(shippedContent: true);

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var spec in CarModels.All) data.Add(spec.Resource);
        return data;
    }

    RepairOrderQel BringInFullyRusted(string resource)
    {
        var preset = GameLogic.CarListManager!.carList.Single(c => c.carResourceName == resource);
        var order = new RepairOrderQel { carId = preset.carDataId, isRusted = true };
        for (int i = 0; i < CarBuilder.RustSpotCount; i++) order.dirtsToFix.Add(new DirtData(i, DirtData.Rusty));
        _w.Save.repairOrders.Add(order);
        _w.BringIn(order);
        Assert.Equal(CarBuilder.RustSpotCount, _w.Car.dirts.Count);
        return order;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_spot_of_a_fully_rusted_car_can_be_puttied_in_turn(string resource)
    {
        var order = BringInFullyRusted(resource);

        _w.Car.SetDirtFixing(true);
        foreach (var spot in _w.Car.dirts.ToList())
        {
            Assert.Same(spot, _w.Car.selectedDirt);
            _w.Settle();
            _w.StrokeOver(spot, 1f);
            Assert.True(spot.GetStatus() == DirtData.Puttied, $"{spot.name} of {resource} took no putty");
        }

        Assert.False(_w.Car.IsDirtFixMode());
        Assert.All(order.dirtsToFix, r => Assert.Equal(DirtData.Puttied, r.status));
        Assert.True(_w.Car.IsAllDirtReadyToRemove());
        _w.Logic.SetBodyColorId(2, 30);
        Assert.False(order.isRusted);
        Assert.All(order.dirtsToFix, r => Assert.Equal(DirtData.Repaired, r.status));
    }

    /// <summary>
    /// At the window's frame rate the camera settles in front of each spot in turn: above the floor, on the spot's
    /// outer side, outside the body's box unless the spot itself faces into it (a pickup's bed), with nothing drawn
    /// or touchable between it and the spot. Two spots of a side pair share a line through the car, and a camera
    /// coming from the far one must swing round rather than stop inside the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void The_camera_sees_every_spot_from_outside_the_body(string resource)
    {
        const float WindowFrame = 1f / 60f;
        BringInFullyRusted(resource);
        var box = ShellBox();
        var cam = _w.Rig.mainCamera.transform;

        _w.Car.SetDirtFixing(true);
        foreach (var spot in _w.Car.dirts.ToList())
        {
            Assert.Same(spot, _w.Car.selectedDirt);
            _w.Settle(WindowFrame);
            // The player looks a while: the camera comes fully to rest, as it does before a rub in the game.
            _w.World.RunFrames(240, WindowFrame);
            var info = spot.GetComponentInChildren<ColliderInfo>(includeInactive: true)!;
            var at = info.GetPivot().position;
            var facing = info.transform.forward;
            var c = cam.position;
            string where = $"{spot.name} of {resource}: camera at {c}, spot at {at} facing {facing}";

            Assert.True(c.Y > 0.2f, $"{where} is under the floor");
            Assert.True(Vector3.Dot(c - at, facing) > 0.5f, $"{where} is behind the spot");
            if (!Inside(box, at + 0.1f * facing))
                Assert.False(Inside(box, c), $"{where} is inside the body {box.min}..{box.max}");
            Assert.True(Physics.Raycast(new Ray(c, Vector3.Normalize(at - c)), out var hit), $"{where}: the view ray hits nothing");
            Assert.True(ReferenceEquals(hit.collider!.gameObject, spot.collision), $"{where}: the view ray hits {hit.collider.gameObject.name} first");
            var blocker = FirstMeshAcross(c, at, spot.gameObject);
            Assert.True(blocker is null, $"{where}: {blocker} stands in the view");

            _w.StrokeOver(spot, 1f);
            Assert.True(spot.GetStatus() == DirtData.Puttied, $"{spot.name} of {resource} took no putty");
        }
        Assert.False(_w.Car.IsDirtFixMode());
    }

    Bounds ShellBox()
    {
        var shell = _w.Car.transform.Find(CarQel.BodyContainerName)!.Find("Shell")!;
        var renderers = shell.GetComponentsInChildren<Renderer>();
        var box = renderers[0].bounds;
        foreach (var r in renderers) box.Encapsulate(r.bounds);
        return box;
    }

    static bool Inside(Bounds b, Vector3 p) =>
        p.X > b.min.X && p.X < b.max.X && p.Y > b.min.Y && p.Y < b.max.Y && p.Z > b.min.Z && p.Z < b.max.Z;

    /// <summary>The first drawn piece of the car (other than the spot's own decal) that the segment crosses short of the panel the spot lies on, and where.</summary>
    string? FirstMeshAcross(Vector3 from, Vector3 to, GameObject spot)
    {
        var d = to - from;
        foreach (var mf in _w.Car.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = mf.sharedMesh;
            if (mesh is null || ReferenceEquals(mf.gameObject, spot) || !mf.gameObject.activeInHierarchy) continue;
            var v = mesh.GetVertexSpan();
            var m = mf.transform.localToWorldMatrix;
            for (int sm = 0; sm < mesh.subMeshCount; sm++)
            {
                var idx = mesh.GetIndexSpan(sm);
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    var a = Vector3.Transform(v[idx[t]], m);
                    var e1 = Vector3.Transform(v[idx[t + 1]], m) - a;
                    var e2 = Vector3.Transform(v[idx[t + 2]], m) - a;
                    var pv = Vector3.Cross(d, e2);
                    float det = Vector3.Dot(e1, pv);
                    if (MathF.Abs(det) < 1e-9f) continue;
                    var tv = from - a;
                    float u = Vector3.Dot(tv, pv) / det;
                    if (u < 0f || u > 1f) continue;
                    var q = Vector3.Cross(tv, e1);
                    float w = Vector3.Dot(d, q) / det;
                    if (w < 0f || u + w > 1f) continue;
                    // The last few centimetres are the panel itself.
                    float along = Vector3.Dot(e2, q) / det;
                    if (along > 0f && along < 0.97f) return mf.gameObject.name + " at " + (from + along * d);
                }
            }
        }
        return null;
    }
}
