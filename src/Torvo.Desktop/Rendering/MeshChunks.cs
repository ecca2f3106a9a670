using System.Numerics;
using Torvo.Engine;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// Splits a mesh into pieces the GPU can draw with 16-bit indices. A mesh of at most 65 535 vertices is one piece
/// that every sub-mesh indexes into; a larger one is cut per sub-mesh into pieces of at most that many distinct
/// vertices (triangles stay whole). Pure data, so it is tested without a GPU.
/// </summary>
internal static class MeshChunks
{
    public const int MaxVertices = 65535;

    /// <summary>Vertex data of one piece: positions, normals, uvs, uv2s, colours (always full, defaults filled in).</summary>
    public sealed class Chunk
    {
        public Vector3[] positions = [];
        public Vector3[] normals = [];
        public Vector2[] uv = [];
        public Vector2[] uv2 = [];
        public Vector4[] colors = [];
        public List<ushort> indices = new();
    }

    /// <summary>One sub-mesh's share of a piece: indices [offset, offset + count) of chunk.</summary>
    public readonly record struct Range(int chunk, int offset, int count);

    public sealed class Result
    {
        public List<Chunk> chunks = new();
        /// <summary>Per sub-mesh, the ranges that draw it.</summary>
        public List<List<Range>> subMeshes = new();
    }

    public static Result Build(Mesh mesh)
    {
        var pos = mesh.GetVertexSpan();
        var nor = mesh.GetNormalSpan();
        var uv = mesh.GetUVSpan(0);
        var uv2 = mesh.GetUVSpan(1);
        var col = mesh.GetColorSpan();
        var result = new Result();
        int n = pos.Length;

        if (n <= MaxVertices)
        {
            var chunk = new Chunk
            {
                positions = pos.ToArray(),
                normals = nor.Length == n ? nor.ToArray() : new Vector3[n],
                uv = uv.Length == n ? uv.ToArray() : new Vector2[n],
                uv2 = uv2.Length == n ? uv2.ToArray() : new Vector2[n],
                colors = col.Length == n ? ToVectors(col) : Filled(n, Vector4.One),
            };
            result.chunks.Add(chunk);
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var idx = mesh.GetIndexSpan(s);
                int offset = chunk.indices.Count;
                foreach (int i in idx) chunk.indices.Add((ushort)i);
                result.subMeshes.Add(idx.Length > 0 ? [new Range(0, offset, idx.Length)] : []);
            }
            return result;
        }

        var src = new Source(pos.ToArray(), nor.ToArray(), uv.ToArray(), uv2.ToArray(), col.ToArray());
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            var ranges = new List<Range>();
            Chunk? chunk = null;
            var remap = new Dictionary<int, ushort>();
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if (chunk is null || remap.Count + 3 > MaxVertices)
                {
                    if (chunk is not null) Close(result, chunk, remap, src, ranges);
                    chunk = new Chunk();
                    remap = new Dictionary<int, ushort>();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (!remap.TryGetValue(v, out var local))
                    {
                        local = (ushort)remap.Count;
                        remap[v] = local;
                    }
                    chunk.indices.Add(local);
                }
            }
            if (chunk is not null) Close(result, chunk, remap, src, ranges);
            result.subMeshes.Add(ranges);
        }
        return result;
    }

    sealed record Source(Vector3[] pos, Vector3[] nor, Vector2[] uv, Vector2[] uv2, Torvo.Engine.Color[] col);

    // Gathers the vertices a piece uses, in their local order.
    static void Close(Result r, Chunk c, Dictionary<int, ushort> remap, Source s, List<Range> into)
    {
        int n = s.pos.Length, count = remap.Count;
        c.positions = new Vector3[count]; c.normals = new Vector3[count];
        c.uv = new Vector2[count]; c.uv2 = new Vector2[count]; c.colors = new Vector4[count];
        foreach (var (global, local) in remap)
        {
            c.positions[local] = s.pos[global];
            c.normals[local] = s.nor.Length == n ? s.nor[global] : Vector3.Zero;
            c.uv[local] = s.uv.Length == n ? s.uv[global] : Vector2.Zero;
            c.uv2[local] = s.uv2.Length == n ? s.uv2[global] : Vector2.Zero;
            c.colors[local] = s.col.Length == n ? (Vector4)s.col[global] : Vector4.One;
        }
        r.chunks.Add(c);
        into.Add(new Range(r.chunks.Count - 1, 0, c.indices.Count));
    }

    static Vector4[] ToVectors(ReadOnlySpan<Torvo.Engine.Color> c)
    {
        var v = new Vector4[c.Length];
        for (int i = 0; i < c.Length; i++) v[i] = c[i];
        return v;
    }

    static Vector4[] Filled(int n, Vector4 value)
    {
        var v = new Vector4[n];
        Array.Fill(v, value);
        return v;
    }
}
