using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Presentation;
using Torvo.Game.Workshop;

namespace Torvo.Game.Content.Cars;

// Rust spots and the touch body. Spots sit on the fixed shell where rust grows (sills, the lower rear quarters
// around the arches, roof, tail), never on a removable panel: a spot must not float in the air once a panel is off.
public sealed partial class CarBuilder
{
    public const int RustSpotCount = 12;
    const float SpotDepth = 0.12f;

    /// <summary>A spot on the shell: the surface point, its outward normal and the stain's width and height.</summary>
    readonly record struct SpotPlace(Vector3 point, Vector3 normal, Vector2 size);

    /// <summary>
    /// The twelve places, numbered so the spots a lightly rusted car gets (the low ids) are spread over both sides;
    /// the right side, which faces the garage camera, comes first.
    /// </summary>
    List<SpotPlace> RustPlaces()
    {
        var list = new List<SpotPlace>();
        // A spot on a side sits on the skin there, which curves in at the sills and the ends.
        SpotPlace OnSide(Vector3 at, float side, Vector2 size, float inset = 0f) =>
            new(new Vector3(at.X, at.Y, side * (Skin(at.X, at.Y) - inset)), new Vector3(0, 0, side), size);
        float ra = s.RearAxleX, fa = s.FrontAxleX, r = s.ArchRadius;
        float sillX0 = ra + r + 0.2f, sillX1 = fa - r - 0.2f;
        float sillY = (s.RideHeight + s.SillTop) / 2;
        var sill = new Vector2(0.3f, 0.13f);
        var patch = new Vector2(0.26f, 0.2f);

        float behindArch = MathF.Max(ra - r - 0.15f, s.RearX + 0.26f);
        float bedFront = s.CabRearX - 0.05f;
        float upperX = s.Style == BodyStyle.Pickup ? (bedFront + ra + r) / 2 : MathF.Max(s.DoorRearX - 0.2f, ra + r + 0.16f);
        float archTop = s.WheelRadius + r + 0.1f;

        float behindY = ArchCut(behindArch, ra, LowerEdge) + 0.1f;
        var pairs = new Func<float, SpotPlace>[]
        {
            side => OnSide(new Vector3(sillX1 - 0.05f, sillY, 0), side, sill, 0.008f),
            side => OnSide(new Vector3(behindArch, behindY, 0), side, patch),
            side => OnSide(new Vector3(sillX0 + 0.05f, sillY, 0), side, sill, 0.008f),
            side => OnSide(new Vector3(ra, MathF.Min(archTop, QuarterTopAt(ra) - 0.1f), 0), side, patch),
        };
        foreach (var make in pairs)
        {
            list.Add(make(-1f));
            list.Add(make(1f));
        }

        // 8: the roof towards the rear, or the top of a roadster's right head fairing: the fairing fills most of
        // the short deck, and a spot on the deck beside it would lie under its top.
        // Without room for the fairings the deck is bare.
        float deckFront = s.DoorRearX - 0.2f;
        bool fairings = deckFront > s.DeckFrontX - Gap + 0.05f;
        list.Add(s.HasRoof
            ? new SpotPlace(new Vector3(s.RoofRearX + 0.3f, s.RoofHeight, -0.2f), Vector3.UnitY, new Vector2(0.32f, 0.3f))
            : fairings
                ? new SpotPlace(new Vector3(deckFront - 0.22f, s.DeckHeight + 0.15f, -0.36f), Vector3.UnitY, new Vector2(0.25f, 0.22f))
                : new SpotPlace(new Vector3((s.DeckFrontX + deckFront) / 2, s.DeckHeight, -0.45f), Vector3.UnitY, new Vector2(0.25f, 0.22f)));

        // 9, 10: the rear quarters ahead of the arch.
        float upperY = (LowerEdge + QuarterTopAt(upperX)) / 2;
        list.Add(OnSide(new Vector3(upperX, upperY, 0), -1f, patch));
        list.Add(OnSide(new Vector3(upperX, upperY, 0), 1f, patch));

        // 11: the tail panel, the bed's front wall, or the front of the roof.
        if (s.HasTrunk)
            list.Add(new SpotPlace(new Vector3(s.RearX + 0.095f, (s.BumperTop + s.DeckHeight) / 2 - 0.03f, 0.1f), -Vector3.UnitX, new Vector2(0.3f, 0.14f)));
        else if (s.Style == BodyStyle.Pickup)
            list.Add(new SpotPlace(new Vector3(bedFront - 0.04f, (s.SillTop + s.DeckHeight) / 2, 0.35f), -Vector3.UnitX, patch));
        else
            list.Add(new SpotPlace(new Vector3(s.RoofFrontX - 0.3f, s.RoofHeight, 0.2f), Vector3.UnitY, new Vector2(0.3f, 0.28f)));
        return list;
    }

    float QuarterTopAt(float x) => s.Style == BodyStyle.Pickup && x < s.CabRearX - 0.05f ? s.DeckHeight : QuarterTop(x);

    List<DirtInfo> BuildRustSpots(Transform body)
    {
        var container = new GameObject("Dirts", body);
        var material = new Material(ModelMaterials.DecalShader) { name = "rust_decal", renderQueue = Material.TransparentQueue };
        material.color = Color.white;
        material.mainTexture = RustPicture.Sprite.texture;
        material.SetFloat("_Blend", 0f);
        material.SetColor("_PuttyColor", new Color(0.78f, 0.78f, 0.76f));

        var spots = new List<DirtInfo>();
        var places = RustPlaces();
        for (int id = 0; id < places.Count; id++)
        {
            var place = places[id];
            var go = new GameObject($"DecalDirt_{id:00}", container.transform);
            // The decal projects along its +z onto surfaces that face back at it: +z points into the panel.
            var up = MathF.Abs(place.normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            go.transform.localRotation = Quat.LookRotation(-place.normal, up);
            go.transform.localPosition = place.point;
            go.transform.localScale = new Vector3(place.size.X, place.size.Y, SpotDepth);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            var decal = go.AddComponent<Decal>();
            decal.material = material;
            decal.sprite = RustPicture.Sprite;
            decal.maxAngle = 80f;
            decal.pushDistance = 0.03f;
            decal.customAffected.AddRange(paintedShell);

            var dirt = go.AddComponent<DirtInfo>();
            dirt.dirtDataId = id;
            dirt.decal = decal;

            // The touch box faces out of the panel: the camera is put one unit in front of its pivot.
            var col = new GameObject("col", go.transform);
            col.transform.localRotation = Quat.AngleAxis(180, Vector3.UnitY);
            col.AddComponent<BoxCollider>();
            var info = col.AddComponent<ColliderInfo>();
            info.dirt = dirt;
            info.pivot = col.transform;
            dirt.collision = col;
            spots.Add(dirt);
        }
        return spots;
    }

    GameObject BuildCollisionBody(Transform body)
    {
        Vector3 min, max;
        if (s.HasRoof)
        {
            float rear = s.HasTrunk ? s.DeckFrontX + 0.15f : s.Style == BodyStyle.Pickup ? s.CabRearX + 0.05f : s.RoofRearX + 0.15f;
            min = new Vector3(rear, s.BeltHeight + 0.03f, -(HalfW - 0.16f));
            max = new Vector3(s.RoofFrontX - 0.05f, s.RoofHeight - 0.07f, HalfW - 0.16f);
        }
        else
        {
            min = new Vector3(s.DoorRearX - 0.15f, s.SillTop + 0.1f, -(HalfW - 0.1f));
            max = new Vector3(s.CowlX - 0.3f, s.BeltHeight - 0.05f, HalfW - 0.1f);
        }
        // Only the cabin: a box over the whole car would swallow the units' own touch boxes.
        var go = new GameObject("CollisionBody", body) { tag = CollisionBodyTag };
        go.transform.localPosition = (min + max) / 2;
        go.AddComponent<BoxCollider>().size = max - min;
        go.AddComponent<ColliderInfo>().pivot = go.transform;
        return go;
    }
}
