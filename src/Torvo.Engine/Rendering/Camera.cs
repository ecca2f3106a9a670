using System.Numerics;

namespace Torvo.Engine;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective camera. Conventions (the renderer converts once at its boundary):
/// <list type="bullet">
/// <item>Camera space is left-handed like the world: +X right, +Y up, +Z forward (the view direction); the camera's scale is ignored.</item>
/// <item>Matrices are System.Numerics row-vector matrices: viewPoint = Vector4(world, 1) * <see cref="worldToCameraMatrix"/>,
/// clip = viewPoint * <see cref="projectionMatrix"/>; clip.w is the view depth, NDC x, y, z are in [−1, 1] with z = −1 on the near plane.</item>
/// <item>Screen points are pixels with the origin at the bottom-left of the target (the window, or <see cref="targetTexture"/>);
/// their z is the depth along the view direction in world units. Viewport points are the same in 0..1.</item>
/// </list>
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly ComponentRegistry<Camera> registry = new();
    private float? _aspect;

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        registry.Add(this);
    }

    /// <summary>Set by the renderer: draws the camera into its target texture (or the window) now and fills the target's CPU copy.</summary>
    public static Action<Camera>? renderHook { get; set; }

    /// <summary>
    /// Set by the renderer: takes what the camera sees now (objects, materials, lights, the camera itself) and returns
    /// the drawing of band <c>i</c> of <c>n</c> into the target texture, the last band also filling the CPU copy; null
    /// when it cannot draw the camera that way.
    /// </summary>
    public static Func<Camera, int, Action<int>?>? bandedRenderHook { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Moves the image off centre: a point on the view axis lands at this NDC position (0, 0 = the middle;
    /// x −0.2 puts it a tenth of the width left of the middle). The view direction and the field of view stay.</summary>
    public Vector2 lensShift { get; set; }
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f, 0f);
    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth { get; set; }
    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;
    public bool useOcclusionCulling { get; set; } = true;
    /// <summary>Where the camera draws; null draws to the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width of the target in pixels.</summary>
    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Width over height of the target, unless set explicitly (then fixed until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The enabled camera tagged "MainCamera" on an active object that comes first in <see cref="allCameras"/>; null when none.</summary>
    public static Camera? main
    {
        get
        {
            // The first of allCameras that is tagged, without sorting a copy: asked for every pointer move.
            Camera? best = null;
            foreach (var c in registry.Live())
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera") && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, by <see cref="depth"/> and then creation order.</summary>
    public static Camera[] allCameras =>
        registry.Live().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();

    public static int allCamerasCount => allCameras.Length;

    /// <summary>World to camera space (left-handed, +Z forward); see the class summary.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            Vector3 p = t.position, r = t.right, u = t.up, f = t.forward;
            return new Matrix4x4(
                r.X, u.X, f.X, 0f,
                r.Y, u.Y, f.Y, 0f,
                r.Z, u.Z, f.Z, 0f,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1f);
        }
    }

    /// <summary>Camera space to clip space (left-handed perspective, NDC z in [−1, 1]); see the class summary.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, fz = farClipPlane, f = FocalScale();
            var s = lensShift;
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                s.X, s.Y, (fz + n) / (fz - n), 1f,
                0f, 0f, -2f * fz * n / (fz - n), 0f);
        }
    }

    /// <summary>A screen point (pixels, z = depth along the view in world units) for a world point. Points behind the camera get a negative z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>A viewport point (0..1 across the target, z = depth in world units) for a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var d = world - t.position;
        float x = Vector3.Dot(d, t.right), y = Vector3.Dot(d, t.up), z = Vector3.Dot(d, t.forward);
        float f = FocalScale();
        float w = MathF.Abs(z) < 1e-12f ? 1e-12f : z;
        float ndcX = x * f / aspect / w + lensShift.X, ndcY = y * f / w + lensShift.Y;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, z);
    }

    /// <summary>The world point at screen position (x, y) and depth z (world units along the view).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z));

    /// <summary>The world point at viewport position (x, y) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        float f = FocalScale(), z = viewport.Z;
        float x = (viewport.X * 2f - 1f - lensShift.X) * z * aspect / f;
        float y = (viewport.Y * 2f - 1f - lensShift.Y) * z / f;
        return t.position + t.right * x + t.up * y + t.forward * z;
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel position (z ignored), direction normalised.</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        var onFar = ViewportToWorldPoint(viewport with { Z = nearClipPlane + 1f });
        return new Ray(onNear, onFar - onNear);
    }

    /// <summary>
    /// Draws this camera now, enabled or not, through <see cref="renderHook"/>. Without a renderer (headless runs)
    /// the target texture is cleared to <see cref="backgroundColor"/> when the clear flags say to clear colour.
    /// </summary>
    public void Render()
    {
        if (renderHook is { } hook)
        {
            hook(this);
            return;
        }
        if (targetTexture is not null && clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            targetTexture.Clear(backgroundColor);
    }

    /// <summary>
    /// Starts a render into <see cref="targetTexture"/> of the scene as it is now, drawn in <paramref name="bands"/>
    /// horizontal bands, one per <see cref="BandedRender.DrawNext"/>: a large picture can be spread over frames and
    /// still show a single moment. Without a renderer that draws in bands it is one band, drawn as
    /// <see cref="Render"/> draws.
    /// </summary>
    public BandedRender RenderInBands(int bands)
    {
        bands = Math.Clamp(bands, 1, Math.Max(1, targetTexture?.height ?? 1));
        if (targetTexture is not null && bandedRenderHook is { } hook && hook(this, bands) is { } draw)
            return new BandedRender(bands, draw);
        return new BandedRender(1, _ => Render());
    }

    private float FocalScale() => 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179.999f) * MathF.PI / 360f);

    internal static void ResetState()
    {
        renderHook = null;
        bandedRenderHook = null;
    }
}
