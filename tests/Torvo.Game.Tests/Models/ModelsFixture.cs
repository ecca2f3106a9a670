/*
 * Gives the model tests a TestWorld with the catalogues registered, instantiated cars and engines,
 * and shared helpers for box geometry and the mounting graph. The constructor clears the static
 * managers in GameLogic, lets the registration calls fill them and keeps the results in Parts and
 * Cars; Dispose clears them again. Because those managers are static, two fixtures must not be
 * alive at the same time. Tests own the fixture and have to dispose it.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Materials;
using Torvo.Game.Core;
using Torvo.Game.Tests.Catalogue;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>
/// A fresh engine with the shipped catalogues, the unit looks and the model library registered, and helpers that
/// instantiate models the way the garage does and read their units and touch boxes.
/// </summary>
public sealed class ModelsFixture : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so the world and the log recorder
    /// exist by the time content is registered.
    /// </summary>
    public TestWorld World { get; } = TestWorld.Create();
    public LogRecorder Log { get; } = new();
    public UnitDataManagerQel Parts { get; }
    public CarsDataListQelSO Cars { get; }

    public ModelsFixture()
    {
        // Clearing first means that the managers read below were set by this registration and not
        // left by an earlier test.
        GameLogic.SpriteManager = null;
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameContent.Register();
        MaterialLibrary.Register();
        ModelLibrary.Register();
        Parts = GameLogic.UnitDataManager!;
        Cars = GameLogic.CarListManager!;
    }

    /// <summary>
    /// Static and independent of the catalogue, because xunit asks for theory data without a
    /// fixture instance.
    /// </summary>
    public static IEnumerable<object[]> CarResources() => CarModels.All.Select(c => new object[] { c.Resource });

    public static IEnumerable<object[]> EngineNames() =>
        Enum.GetValues<EngineTypeQel>().Where(e => e != EngineTypeQel.ALL).Select(e => new object[] { Declarations.GetEngineName(e) });

    public GameObject Car(string resource)
    {
        var prefab = Resources.Load<Prefab>(Declarations.PATH_CARS + resource);
        Assert.NotNull(prefab);
        return EngineObject.Instantiate(prefab!);
    }

    public GameObject Engine(string name)
    {
        var prefab = Resources.Load<Prefab>(Declarations.PATH_ENGINES + name);
        Assert.NotNull(prefab);
        return EngineObject.Instantiate(prefab!);
    }

    /// <summary>
    /// Single throws when no preset, or more than one, has this resource name.
    /// </summary>
    public CarDataPresetQel Preset(string resource) => Cars.carList.Single(c => c.carResourceName == resource);

    public static UnitQel[] Units(GameObject model) => model.GetComponentsInChildren<UnitQel>(includeInactive: true);

    /// <summary>The eight corners of a box collider in world space.</summary>
    public static Vector3[] Corners(BoxCollider box)
    {
        var m = box.transform.localToWorldMatrix;
        // Abs makes a negative size describe the same box as a positive one.
        var h = Vector3.Abs(box.size) / 2;
        var list = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs of X, Y and Z: i = 5 (binary 101) gives +X,
            // -Y, +Z.
            var local = box.center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            list[i] = Vector3.Transform(local, m);
        }
        return list;
    }

    /// <summary>Whether every corner of <paramref name="inner"/> lies inside <paramref name="outer"/>, within a millimetre.</summary>
    public static bool Inside(BoxCollider inner, BoxCollider outer)
    {
        // A matrix without an inverse, such as one scaled to zero along an axis, counts as
        // enclosing nothing.
        if (!Matrix4x4.Invert(outer.transform.localToWorldMatrix, out var toOuter)) return false;
        // The margin is added in the outer box's own space: with a half size of 0.5, a corner at
        // 0.5005 is inside and one at 0.502 is not.
        var half = Vector3.Abs(outer.size) / 2 + new Vector3(0.001f);
        foreach (var corner in Corners(inner))
        {
            var p = Vector3.Abs(Vector3.Transform(corner, toOuter) - outer.center);
            // A box is convex, so testing the eight corners settles it for the whole inner box.
            if (p.X > half.X || p.Y > half.Y || p.Z > half.Z) return false;
        }
        return true;
    }

    /// <summary>Every unit mounted on <paramref name="unit"/>, directly or further out.</summary>
    public static HashSet<UnitQel> Above(UnitQel unit)
    {
        var seen = new HashSet<UnitQel>();
        var stack = new Stack<UnitQel>(unit.childs);
        while (stack.Count > 0)
        {
            var u = stack.Pop();
            // Skips units reached by a second route, and also ends the walk if the links form a
            // loop.
            if (!seen.Add(u)) continue;
            foreach (var c in u.childs) stack.Push(c);
        }
        return seen;
    }

    /// <summary>
    /// A mesh shared by several filters is counted once per filter, and a filter without a mesh
    /// adds 0.
    /// </summary>
    public static int VertexCount(GameObject model) =>
        model.GetComponentsInChildren<MeshFilter>(includeInactive: true).Sum(f => f.sharedMesh?.vertexCount ?? 0);

    public void Dispose()
    {
        Log.Dispose();
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        World.Dispose();
        // This collection is static and outlives the world, so units left in it would carry over
        // into the next test.
        GameLogic.attachingDetechingUnits.Clear();
    }
}
