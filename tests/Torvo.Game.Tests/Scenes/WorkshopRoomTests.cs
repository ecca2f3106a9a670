using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The garage room of the shipped "Main": its furniture dresses the walls and never gets between the player and the car.</summary>
[Collection("Engine")]
public sealed class WorkshopRoomTests
{
    /// <summary>The floor, the walls and what lies flat on the bay (lines, the shadow, the window light): the room itself, not furniture.</summary>
    static readonly HashSet<string> Room = ["Floor", "BayLines", "Walls", "WallBand", "ContactShadow", "FloorPatch"];

    [Fact]
    public void The_furniture_has_no_collider_stays_in_the_room_and_keeps_out_of_the_bay_every_car_fits_in()
    {
        using var w = new MainWorld(garageCar: 3);
        w.Frames(2);
        var workshop = w.Manager.Workshop!;
        // A tap must always reach the car, whatever stands behind it.
        Assert.Empty(workshop.GetComponentsInChildren<BoxCollider>(includeInactive: true));

        // The bay: every car's footprint with room to walk the camera round it, up to well over the roofs.
        Bounds? cars = null;
        foreach (var design in CarModels.All)
        {
            var car = EngineObject.Instantiate(Resources.Load<Prefab>(Declarations.PATH_CARS + design.Resource)!);
            car.transform.position = CameraRigBuilder.CarContainerPosition;
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            {
                var b = r.bounds;
                if (cars is null) cars = b;
                else { var all = cars.Value; all.Encapsulate(b); cars = all; }
            }
            EngineObject.DestroyImmediate(car);
        }
        var bay = cars!.Value;
        var bayMin = bay.min - new Vector3(0.6f, 0f, 0.6f);
        var bayMax = bay.max + new Vector3(0.6f, 1.0f, 0.6f);

        var furniture = workshop.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => !Room.Contains(r.name)).ToList();
        Assert.Contains(furniture, r => r.name == "LiftFrame");
        Assert.Contains(furniture, r => r.name == "RollerDoor");
        // Pieces are merged per material, so each vertex is checked: a merged mesh's bounds span the room.
        foreach (var r in furniture)
            foreach (var v in r.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
            {
                var p = r.transform.TransformPoint(v);
                Assert.True(Inside(p, WorkshopRoom.InsideMin) && Inside(WorkshopRoom.InsideMax, p), $"{r.name} reaches out of the room at {p}");
                bool inBay = p.X > bayMin.X && p.X < bayMax.X && p.Z > bayMin.Z && p.Z < bayMax.Z && p.Y < bayMax.Y;
                Assert.False(inBay, $"{r.name} stands in the bay ({bayMin} – {bayMax}) at {p}");
            }
    }

    static bool Inside(Vector3 a, Vector3 b) => a.X >= b.X - 0.01f && a.Y >= b.Y - 0.01f && a.Z >= b.Z - 0.01f;
}
