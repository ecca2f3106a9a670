namespace Torvo.Engine;

/// <summary>
/// Looks a renderer may be given later, at a moment the game cannot foresee (a paint the player picks). A back end
/// that compiles a program at its first draw takes them the next time it may draw out of sight and prepares them
/// then; a back end that draws nothing never takes them, so only the latest few requests are kept.
/// </summary>
public static class LaterLooks
{
    /// <summary>Requests kept at most; an older one is dropped for a new one.</summary>
    public const int MaxPending = 8;

    static readonly List<(WeakReference<Renderer> renderer, Material[] looks)> _pending = new();

    /// <summary>
    /// Asks for <paramref name="looks"/> to be prepared on <paramref name="renderer"/>'s mesh; replaces an earlier
    /// request for the same renderer. Null entries are skipped.
    /// </summary>
    public static void Expect(Renderer renderer, IEnumerable<Material?> looks)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(looks);
        var list = new List<Material>();
        foreach (var m in looks)
            if (m is not null && m) list.Add(m);
        _pending.RemoveAll(p => !p.renderer.TryGetTarget(out var r) || !r || ReferenceEquals(r, renderer));
        if (list.Count == 0) return;
        if (_pending.Count >= MaxPending) _pending.RemoveAt(0);
        _pending.Add((new WeakReference<Renderer>(renderer), list.ToArray()));
    }

    /// <summary>Requests waiting to be taken.</summary>
    public static int pendingCount => _pending.Count;

    /// <summary>Moves every waiting request whose renderer still exists into <paramref name="into"/>, oldest first.</summary>
    public static void TakeAll(List<(Renderer renderer, Material look)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var (weak, looks) in _pending)
        {
            if (!weak.TryGetTarget(out var r) || !r) continue;
            foreach (var m in looks) into.Add((r, m));
        }
        _pending.Clear();
    }

    internal static void ResetState() => _pending.Clear();
}
