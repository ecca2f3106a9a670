using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Scales its object down, uniformly, so a layout of <see cref="size"/> units (plus <see cref="margin"/> on each
/// side) fits the window, or a <see cref="container"/> widget: a layout made for 16:9 stays whole at 4:3 and 16:10.
/// It never scales up (<see cref="maxScale"/>). Applied by the root before stretches and anchors, every frame and
/// before drawing; the object's local scale is the fit.
/// </summary>
public sealed class UIFit : MonoBehaviour
{
    public Vector2 size = new(1920f, 1080f);
    public Vector2 margin;
    public UIWidget? container;
    public float maxScale = 1f;

    /// <summary>The scale the last layout chose.</summary>
    public float scale { get; private set; } = 1f;

    public void Apply(UIRoot root)
    {
        var area = UIAnchor.Area(root, container).size;
        var need = size + margin * 2f;
        float s = maxScale;
        if (need.X > 1e-3f) s = Math.Min(s, area.X / need.X);
        if (need.Y > 1e-3f) s = Math.Min(s, area.Y / need.Y);
        if (!float.IsFinite(s) || s <= 0f) s = maxScale;
        scale = s;
        var target = new Vector3(s, s, 1f);
        if (transform.localScale != target) transform.localScale = target;
    }
}
