using Torvo.Engine;

namespace Torvo.Game.Content.Meshes;

/// <summary>
/// The meshes one model build made, in the order it made them, so the next build of the same model can hand out the
/// same meshes instead of drawing them again. While a memo replays, every <see cref="MeshBuilder"/> made on this
/// thread only counts its vertices and triangles; <see cref="MeshBuilder.ToMesh"/> then returns the recorded mesh,
/// after checking that the name and both counts are the ones recorded.
/// </summary>
public sealed class MeshMemo
{
    readonly List<Mesh> _meshes = new();
    readonly List<(string name, int vertices, int indices)> _shapes = new();

    [ThreadStatic] static MeshMemo? t_recording;
    [ThreadStatic] static Cursor? t_replaying;

    /// <summary>One replay's place in a memo; replays on two threads keep their own.</summary>
    internal sealed class Cursor(MeshMemo memo)
    {
        int _next;

        public int Served => _next;

        public Mesh Next(string name, int vertices, int indices)
        {
            var list = memo._meshes;
            if (_next >= list.Count)
                throw new MeshMemoMismatchException($"mesh '{name}' is one more than the {list.Count} recorded");
            var (recName, recVertices, recIndices) = memo._shapes[_next];
            var mesh = list[_next];
            if (recName != name || recVertices != vertices || recIndices != indices || !mesh)
                throw new MeshMemoMismatchException(
                    $"mesh {_next} is '{name}' ({vertices} vertices, {indices} indices), recorded as '{recName}' ({recVertices}, {recIndices})");
            _next++;
            return mesh;
        }
    }

    /// <summary>How many meshes the recorded build made.</summary>
    public int Count => _meshes.Count;

    /// <summary>Whether two recordings made meshes of the same names and sizes in the same order.</summary>
    public bool SameShapes(MeshMemo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return _shapes.SequenceEqual(other._shapes);
    }

    internal static Cursor? Replaying => t_replaying;

    /// <summary>Runs <paramref name="build"/> and keeps every mesh it makes on this thread.</summary>
    public static T Record<T>(MeshMemo memo, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(memo);
        ArgumentNullException.ThrowIfNull(build);
        var (rec, rep) = (t_recording, t_replaying);
        t_recording = memo;
        t_replaying = null;
        try { return build(); }
        finally { (t_recording, t_replaying) = (rec, rep); }
    }

    /// <summary>
    /// Runs <paramref name="build"/> again, serving it the recorded meshes. Throws <see cref="MeshMemoMismatchException"/>
    /// when the build asks for a mesh the recording does not have; what it built so far is then the caller's to drop.
    /// </summary>
    public static T Replay<T>(MeshMemo memo, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(memo);
        ArgumentNullException.ThrowIfNull(build);
        var (rec, rep) = (t_recording, t_replaying);
        t_recording = null;
        var cursor = new Cursor(memo);
        t_replaying = cursor;
        try
        {
            var result = build();
            if (cursor.Served != memo._meshes.Count)
                throw new MeshMemoMismatchException($"the build made {cursor.Served} meshes, the recording has {memo._meshes.Count}");
            return result;
        }
        finally { (t_recording, t_replaying) = (rec, rep); }
    }

    internal static void Made(Mesh mesh, int vertices, int indices)
    {
        var memo = t_recording;
        if (memo is null) return;
        memo._meshes.Add(mesh);
        memo._shapes.Add((mesh.name, vertices, indices));
    }
}

/// <summary>A replayed build drew something other than what was recorded.</summary>
public sealed class MeshMemoMismatchException(string message) : Exception(message);
