using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>
/// One renderable piece of a unit: its own materials, a copy of every state look per material slot, and the two
/// local positions it travels between when the unit comes off or goes on. The unit picks the state and drives
/// the travel; a piece only swaps its renderer's material list and writes shader parameters.
/// </summary>
[Serializable]
public class UnitObjectQel
{
    const string MainColor = "_Color";
    const string Metallic = "_Metallic";
    const string Glossiness = "_Glossiness";
    const string Visible = "_Visible";
    const string Destro = "_Destro";

    public GameObject? go;
    public Renderer? renderer;
    public Material?[]? materials;
    public Material?[]? matDetachings;
    public Material?[]? matDetacheds;
    public Material?[]? matNeedDetaches;
    public Material?[]? matNeedDetachesDestros;
    public Material?[]? matSelects;
    public Material?[]? matDestroyeds;
    public Material?[]? matToFixes;
    public Color[]? baseColors;
    public Vector3 posAttached;
    public Vector3 posDetached;
    public AxisDirType moveDirType;
    public Vector3 moveVec = new(0f, 0.25f, 0f);
    public float delay;
    public float duration = 0.5f;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [NonSerialized] Transform? _transf;

    // Shared by every piece: each template is loaded once, the first time a piece needs it, and kept for the
    // program's life.
    public static Material? matDetaching { get; set; }
    public static Material? matDetached { get; set; }
    public static Material? matNeedDetach { get; set; }
    public static Material? matToFix { get; set; }
    public static Material? matSelected { get; set; }
    public static Material? matDestroyed { get; set; }
    public static Material? matNeedDetachDestro { get; set; }

    public UnitObjectQel() { }

    public UnitObjectQel(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        this.renderer = renderer;
        go = renderer.gameObject;
    }

    /// <summary>The piece's transform, fetched again whenever the cached one is gone.</summary>
    public Transform? transf
    {
        get
        {
            if (_transf == null && go) _transf = go!.transform;
            return _transf;
        }
    }

    /// <summary>Captures the own look and the attached position, then builds the state copies (the two broken sets wait for their first use).</summary>
    public void Init()
    {
        if (!Application.isPlaying) return;

        // A second Init must capture the own look again, not whatever state the renderer shows now.
        if (materials is not null) SetBase();
        materials = renderer ? renderer!.materials : null;
        baseColors = materials is null ? null : Array.ConvertAll(materials, m => m?.color ?? default);
        _paintSlots = materials is null ? null : Array.ConvertAll(materials, m => m is not null && IsPaint(m));

        var t = transf;
        if (t) posAttached = t!.localPosition;
        posDetached = posAttached + moveVec;

        matDetaching ??= LoadTemplate(UnitMaterialPaths.Detaching);
        matDetached ??= LoadTemplate(UnitMaterialPaths.Detached);
        matNeedDetach ??= LoadTemplate(UnitMaterialPaths.NeedDetach);
        matToFix ??= LoadTemplate(UnitMaterialPaths.ToFix);
        matSelected ??= LoadTemplate(UnitMaterialPaths.Selected);
        matDestroyed ??= LoadTemplate(UnitMaterialPaths.Destroyed);
        matNeedDetachDestro ??= LoadTemplate(UnitMaterialPaths.NeedDetachDestro);

        if (materials is null) return;

        matDetachings = CopyPerSlot(matDetaching, withSurface: true, withTexture: true);
        foreach (var m in matDetachings) m?.SetFloat(Visible, 1f);
        matDetacheds = CopyPerSlot(matDetached, withSurface: false, withTexture: false);
        matNeedDetaches = CopyPerSlot(matNeedDetach, withSurface: false, withTexture: false);
        matToFixes = CopyPerSlot(matToFix, withSurface: false, withTexture: false);
        matSelects = CopyPerSlot(matSelected, withSurface: false, withTexture: true);
    }

    /// <summary>True when the renderer shows the own materials (judged by its first slot).</summary>
    public bool IsBase() =>
        materials is { Length: > 0 } && renderer && ReferenceEquals(renderer!.sharedMaterial, materials[0]);

    public const string WearProp = "_Wear";
    public const float WearMetal = 0f, WearRubber = 1f, WearGlass = 2f, WearHot = 3f;

    /// <summary>How a slot's surface wears when broken: rust on metal and paint, soot on top on the exhaust, its own look on rubber and glass.</summary>
    public static float WearOf(Material m)
    {
        ArgumentNullException.ThrowIfNull(m);
        string n = m.name;
        bool Has(string s) => n.Contains(s, StringComparison.OrdinalIgnoreCase);
        if (Has("tyre") || Has("rubber") || Has("belt") || Has("hose")) return WearRubber;
        if (Has("glass") || Has("window") || Has("lamp") || Has("lens") || m.shader == "Glass") return WearGlass;
        if (Has("exhaust")) return WearHot;
        return WearMetal;
    }

    Material?[] WithWear(Material?[] set)
    {
        for (int i = 0; i < set.Length && materials is not null && i < materials.Length; i++)
            if (set[i] is { } copy && materials[i] is { } own) copy.SetFloat(WearProp, WearOf(own));
        return set;
    }

    static bool IsPaint(Material m) => m.name.Contains("carpaint", StringComparison.Ordinal);

    // Looked up once: a part's looks are reset for every selection on the car, and the paint does not move.
    ColorChange? CarPaint()
    {
        if (_paint is null || !_paint) _paint = go ? go!.GetComponentInParent<ColorChange>(includeInactive: true) : null;
        return _paint;
    }

    [NonSerialized] ColorChange? _paint;
    [NonSerialized] bool[]? _paintSlots;

    /// <summary>
    /// The broken looks carry the surface of the slot they were copied from; on a paint slot that is the car's
    /// present paint, not the model's colour at the time of the copy.
    /// </summary>
    void FollowPaint(Material?[] set)
    {
        var paint = CarPaint();
        if (paint is null || materials is null) return;
        for (int i = 0; i < materials.Length && i < set.Length; i++)
        {
            if (materials[i] is not { } own || set[i] is not { } copy || !IsPaint(own)) continue;
            paint.Repaint(own);
            copy.SetColor(MainColor, own.GetColor(MainColor));
            copy.SetFloat(Metallic, own.GetFloat(Metallic));
            copy.SetFloat(Glossiness, own.GetFloat(Glossiness));
        }
    }

    public void SetBase()
    {
        if (!Show(materials)) return;
        ColorChange? paint = null;
        bool paintLooked = false;
        for (int i = 0; i < materials!.Length; i++)
        {
            var m = materials[i];
            if (m is null) continue;
            // Paint slots belong to the paint: they take the car's present paint, which may have been put on while
            // this piece showed another look or into another instance of the slot.
            if (_paintSlots is not null && i < _paintSlots.Length ? _paintSlots[i] : IsPaint(m))
            {
                if (!paintLooked) (paint, paintLooked) = (CarPaint(), true);
                paint?.Repaint(m);
                continue;
            }
            if (baseColors is not null && i < baseColors.Length) m.color = baseColors[i];
        }
    }

    public void SetSelected() => Show(matSelects);
    public void SetNeedDetach() => Show(matNeedDetaches);
    public void SetDetachAttach() => Show(matDetachings);
    public void SetDetached() => Show(matDetacheds);
    public void SetToFix() => Show(matToFixes);

    /// <summary>The broken look; the set is made on the first call, later calls only change the damage amount.</summary>
    public void SetDestroyed(float destroFactor)
    {
        if (materials is null) return;
        matDestroyed ??= LoadTemplate(UnitMaterialPaths.Destroyed);
        matDestroyeds ??= WithWear(CopyPerSlot(matDestroyed, withSurface: true, withTexture: true));
        SetFloatOnAll(matDestroyeds, Destro, destroFactor);
        FollowPaint(matDestroyeds);
        Show(matDestroyeds);
    }

    /// <summary>The broken look while moving; made on the first call like <see cref="SetDestroyed"/>.</summary>
    public void SetNeedDetachDestro(float destroFactor)
    {
        if (materials is null) return;
        matNeedDetachDestro ??= LoadTemplate(UnitMaterialPaths.NeedDetachDestro);
        matNeedDetachesDestros ??= WithWear(CopyPerSlot(matNeedDetachDestro, withSurface: true, withTexture: true));
        SetFloatOnAll(matNeedDetachesDestros, Destro, destroFactor);
        FollowPaint(matNeedDetachesDestros);
        Show(matNeedDetachesDestros);
    }

    /// <summary>Dissolve amount of whatever the renderer shows now: 1 whole, towards 0 eaten away. Called every animation frame.</summary>
    public void LerpDiscard(float f)
    {
        if (materials is not { Length: > 0 } || !renderer) return;
        foreach (var m in renderer!.GetSharedMaterialSpan()) m?.SetFloat(Visible, f);
    }

    /// <summary>Fades the shown materials from their captured alpha (f = 0) to transparent (f = 1).</summary>
    public void LerpAlpha(float f)
    {
        if (materials is not { Length: > 0 } || baseColors is null || !renderer) return;
        var shown = renderer!.GetSharedMaterialSpan();
        for (int i = 0; i < shown.Length && i < baseColors.Length; i++)
        {
            var m = shown[i];
            if (m is null) continue;
            var c = baseColors[i];
            m.color = c.WithAlpha(Mathf.LerpUnclamped(c.a, 0f, f));
        }
    }

    /// <summary>
    /// This piece's travel progress 0..1 when the unit's animation clock reads <paramref name="clock"/> seconds.
    /// A piece with no duration jumps once its delay has passed.
    /// </summary>
    public float TravelProgress(float clock)
    {
        if (duration <= 0f || float.IsNaN(duration)) return clock >= delay ? 1f : 0f;
        return Mathf.Clamp01((clock - delay) / duration);
    }

    /// <summary>
    /// Puts the piece at travel progress <paramref name="t"/>: local position along the curve from attached to
    /// detached (unclamped, so a curve that overshoots 1 overshoots the position) and "_Visible" = 1 − t².
    /// </summary>
    public void ApplyTravel(float t)
    {
        LerpDiscard(Mathf.Clamp01(1f - t * t));
        var tr = transf;
        if (tr) tr!.localPosition = posAttached + (posDetached - posAttached) * animationCurve.Evaluate(t);
    }

    bool Show(Material?[]? set)
    {
        if (set is null || !renderer) return false;
        // Resetting a whole car's looks on every selection mostly finds them already shown.
        if (!Shows(renderer!.GetSharedMaterialSpan(), set)) renderer.sharedMaterials = set;
        return true;
    }

    static bool Shows(ReadOnlySpan<Material?> shown, Material?[] set)
    {
        if (shown.Length != set.Length) return false;
        for (int i = 0; i < set.Length; i++)
            if (!ReferenceEquals(shown[i], set[i])) return false;
        return true;
    }

    Material?[] CopyPerSlot(Material? template, bool withSurface, bool withTexture)
    {
        var own = materials!;
        var copies = new Material?[own.Length];
        for (int i = 0; i < own.Length; i++)
        {
            var copy = template is null ? new Material(UnitMaterialPaths.FallbackShader) : new Material(template);
            var src = own[i];
            if (src is not null)
            {
                if (withSurface)
                {
                    copy.SetColor(MainColor, src.GetColor(MainColor));
                    copy.SetFloat(Metallic, src.GetFloat(Metallic));
                    copy.SetFloat(Glossiness, src.GetFloat(Glossiness));
                }
                if (withTexture) copy.mainTexture = src.mainTexture;
            }
            copies[i] = copy;
        }
        return copies;
    }

    static void SetFloatOnAll(Material?[] set, string name, float value)
    {
        foreach (var m in set) m?.SetFloat(name, value);
    }

    static Material LoadTemplate(string path)
    {
        var m = Resources.Load<Material>(path);
        if (m is not null) return m;
        // The look is lost but the piece keeps working: states then draw as plain surfaces.
        Log.Error($"UnitObjectQel: material template '{path}' is missing; using a plain {UnitMaterialPaths.FallbackShader} material");
        return new Material(UnitMaterialPaths.FallbackShader) { name = path };
    }
}

/// <summary>Where the shared state looks of unit pieces are found in the resource store.</summary>
public static class UnitMaterialPaths
{
    public const string Detaching = "Materials/MatStandardDetaching";
    public const string Detached = "Materials/MatStandardDetached";
    public const string NeedDetach = "Materials/MatStandardNeedDetach";
    public const string ToFix = "Materials/MatStandardToFix";
    public const string Selected = "Materials/MatStandardSelected";
    public const string Destroyed = "Materials/MatDestroyed";
    public const string NeedDetachDestro = "Materials/MatStandardDetachingDestro";

    /// <summary>What a state copy is made from when its template is missing.</summary>
    public const string FallbackShader = "Standard";

    public static readonly string[] All = [Detaching, Detached, NeedDetach, ToFix, Selected, Destroyed, NeedDetachDestro];
}
