using System.Numerics;

namespace Torvo.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A filled rectangle with optional corner radius.</summary>
    Rect,
    /// <summary>A rectangle outline of <see cref="UIDrawCommand.thickness"/> with optional corner radius.</summary>
    RectOutline,
    /// <summary>A sprite's texture region stretched over the rectangle.</summary>
    Sprite,
    /// <summary>A sprite drawn nine-sliced with <see cref="UIDrawCommand.border"/> (left, bottom, right, top in texture pixels).</summary>
    SlicedSprite,
    /// <summary>Text laid out inside the rectangle with the backend's font.</summary>
    Text,
    /// <summary>A ring segment: centre = rect centre, outer radius = half the rect width, inner = outer − thickness, from startAngle sweeping fill × 360° clockwise.</summary>
    Ring,
    /// <summary>Start clipping to the rectangle (nested clips intersect).</summary>
    PushClip,
    PopClip,
    /// <summary>A filled convex polygon (points in <see cref="UIDrawCommand.points"/>), for vector icons.</summary>
    Polygon,
    /// <summary>A line strip of <see cref="UIDrawCommand.thickness"/> through <see cref="UIDrawCommand.points"/>.</summary>
    Lines,
}

public enum UITextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One drawing step of the UI pass. All coordinates are window pixels with the origin at the TOP-left, y down
/// (rect.x, rect.y is the top-left corner here),
/// so a backend can draw them as they come; the list is already in back-to-front order.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Rect rect;
    /// <summary>Straight (not premultiplied) colour, alpha already multiplied by panel and widget alpha.</summary>
    public Color color;
    public float cornerRadius;
    public float thickness;
    public Sprite? sprite;
    public Vector4 border;
    public string? text;
    public float fontSize;
    public UITextAlign align;
    public bool wrap;
    public float startAngle;
    public float fill;
    public Vector2[]? points;
}

/// <summary>Text measuring supplied by the backend (its real font); headless runs use an estimate.</summary>
public interface IUIFontMetrics
{
    /// <summary>Width and height in pixels of a single line at this font size.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A rough metric for headless runs and tests: Latin about half an em wide, CJK a full em.</summary>
public sealed class EstimatedFontMetrics : IUIFontMetrics
{
    public Vector2 Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return new Vector2(w, fontSize * 1.2f);
    }
}

/// <summary>The frame's UI draw list, filled by the widget toolkit and read by the backend.</summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> commands = new();
    public static IUIFontMetrics metrics { get; set; } = new EstimatedFontMetrics();
    public void Clear() => commands.Clear();
    public void Add(in UIDrawCommand c) => commands.Add(c);
}
