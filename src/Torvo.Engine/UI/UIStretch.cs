using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Sizes the widget on its object to the window (or a <see cref="container"/> widget): the area's size ×
/// <see cref="relativeSize"/> minus <see cref="padding"/> on each side, in UI units, on the axes of <see cref="style"/>.
/// Applied by the root before anchors, every frame and before drawing.
/// </summary>
public sealed class UIStretch : MonoBehaviour
{
    public enum Style { None, Horizontal, Vertical, Both }

    public Style style = Style.Both;
    public UIWidget? container;
    public Vector2 relativeSize = Vector2.One;
    public Vector2 padding;

    public void Apply(UIRoot root)
    {
        if (style == Style.None || GetComponent<UIWidget>() is not { } w) return;
        var area = UIAnchor.Area(root, container);
        var size = area.size * relativeSize - padding * 2f;
        var rt = root.transform;
        // Divide by the object's own scale relative to the root so the drawn size is the area's.
        float sx = rt.InverseTransformVector(transform.TransformVector(Vector3.UnitX)).Length();
        float sy = rt.InverseTransformVector(transform.TransformVector(Vector3.UnitY)).Length();
        float width = style is Style.Horizontal or Style.Both && sx > 1e-6f ? size.X / sx : w.width;
        float height = style is Style.Vertical or Style.Both && sy > 1e-6f ? size.Y / sy : w.height;
        w.SetDimensions(width, height);
    }
}
