using System.Numerics;

namespace Torvo.Engine;

/// <summary>Ray queries against the enabled colliders of active objects.</summary>
public static class Physics
{
    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Whether trigger colliders are hit by queries.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>The nearest hit along the ray within maxDistance on the layers in layerMask; ties go to the older collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        bool found = false;
        // Pooled: the putty drag casts a ray for every pointer move, over every collider of the car.
        var live = Collider.registry.Live();
        int n = live.Count;
        var colliders = System.Buffers.ArrayPool<Collider>.Shared.Rent(n);
        live.CopyTo(colliders);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                if (!Candidate(c, layerMask) || !c.Raycast(ray, out var h, maxDistance)) continue;
                if (!found || h.distance < hitInfo.distance)
                {
                    hitInfo = h;
                    found = true;
                }
            }
        }
        finally
        {
            Array.Clear(colliders, 0, n);
            System.Buffers.ArrayPool<Collider>.Shared.Return(colliders);
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(layerMask))
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        // List.Sort is unstable; OrderBy keeps equal distances in creation order.
        return hits.OrderBy(h => h.distance).ToArray();
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        foreach (var c in registry())
            if (Candidate(c, layerMask)) yield return c;
    }

    private static bool Candidate(Collider c, int layerMask) =>
        c.isActiveAndEnabled && (!c.isTrigger || queriesHitTriggers) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    // A copy, so a query may run while colliders are being added.
    private static Collider[] registry() => Collider.registry.Live().ToArray();

    internal static void ResetState() => queriesHitTriggers = true;
}

/// <summary>Layer names and masks. Layers 0–31; the engine names 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI".</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetState();

    /// <summary>The index of the named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName) => string.IsNullOrEmpty(layerName) ? -1 : Array.IndexOf(Names, layerName);

    /// <summary>The name of a layer; empty for an unnamed one or an index out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Names a layer (content defines its layers at start); layers out of range are ignored.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= 32) { Log.Error($"LayerMask: layer {layer} out of range"); return; }
        Names[layer] = layerName ?? "";
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    internal static void ResetState()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}
