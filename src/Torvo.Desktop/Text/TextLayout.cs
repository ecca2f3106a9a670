using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Text;

/// <summary>
/// Places a text command's lines in its rectangle. Line breaking is the toolkit's (<see cref="UITextLayout"/>), so the
/// lines drawn are the lines the labels measured.
/// </summary>
internal static class TextLayout
{
    /// <summary>Line advance as a multiple of the font size, the toolkit's.</summary>
    public const float LineHeight = UITextLayout.LineHeight;

    public readonly record struct PlacedLine(string text, Vector2 position, float width);

    /// <summary>Top-left positions of the lines inside <paramref name="box"/> (x, y, width, height; y down) for the alignment.</summary>
    public static List<PlacedLine> Place(IReadOnlyList<string> lines, Vector4 box, float fontSize, UITextAlign align, IUIFontMetrics metrics)
    {
        float lineH = fontSize * LineHeight;
        float total = lines.Count * lineH;
        float top = align switch
        {
            UITextAlign.TopLeft or UITextAlign.Top or UITextAlign.TopRight => box.Y,
            UITextAlign.BottomLeft or UITextAlign.Bottom or UITextAlign.BottomRight => box.Y + box.W - total,
            _ => box.Y + (box.W - total) / 2f,
        };
        var placed = new List<PlacedLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = metrics.Measure(lines[i], fontSize).X;
            float x = align switch
            {
                UITextAlign.TopLeft or UITextAlign.Left or UITextAlign.BottomLeft => box.X,
                UITextAlign.TopRight or UITextAlign.Right or UITextAlign.BottomRight => box.X + box.Z - w,
                _ => box.X + (box.Z - w) / 2f,
            };
            // The glyph box is one font size tall; centre it in the line's advance.
            placed.Add(new PlacedLine(lines[i], new Vector2(x, top + i * lineH + (lineH - fontSize) / 2f), w));
        }
        return placed;
    }
}
