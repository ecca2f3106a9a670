using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvo.Game.Presentation;

namespace Torvo.Benchmarks;

/// <summary>
/// Merging the corners of a rust decal of 2,000 vertices: a jittered 50×40 sheet of points 0.02 apart, each corner
/// arriving three times (once for each triangle around it) slightly off, in triangle order, added through the
/// spatial hash and through a scan of every vertex. Both give the same vertices (a test checks that).
/// </summary>
[MemoryDiagnoser]
public class DecalMergeBenchmarks
{
    readonly Vector3[] _corners = Corners(seed: 1);

    static Vector3[] Corners(int seed)
    {
        const int nx = 50, ny = 40;
        var rng = new Random(seed);
        float J(float size) => ((float)rng.NextDouble() - 0.5f) * size;
        var sites = new Vector3[nx * ny];
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
                sites[y * nx + x] = new Vector3(-0.5f + x * 0.02f + J(0.004f), -0.4f + y * 0.02f + J(0.004f), J(0.01f));
        var corners = new List<Vector3>();
        for (int y = 0; y + 1 < ny; y++)
            for (int x = 0; x + 1 < nx; x++)
                foreach (int k in (ReadOnlySpan<int>)[y * nx + x, y * nx + x + 1, (y + 1) * nx + x])
                    corners.Add(sites[k] + new Vector3(J(0.002f), J(0.002f), J(0.002f)));
        return corners.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int Scan()
    {
        int sum = 0;
        foreach (var c in _corners) sum += DecalBuilder.AddVertexByScan(c, Vector3.UnitZ);
        DecalBuilder.Clear();
        return sum;
    }

    [Benchmark]
    public int Hash()
    {
        int sum = 0;
        foreach (var c in _corners) sum += DecalBuilder.AddVertex(c, Vector3.UnitZ);
        DecalBuilder.Clear();
        return sum;
    }
}
