using System.Numerics;

namespace Torvo.Engine;

/// <summary>A picture: a rectangle of a texture with a pivot point.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        name = texture.name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public Texture2D texture { get; }
    /// <summary>The sprite's rectangle in texture pixels (origin bottom-left).</summary>
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>
    /// A sprite on a rectangle of the texture. pivot is normalised to the rectangle (0..1 on each axis).
    /// The rectangle is clamped to the texture.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, Vector4.Zero);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x = Math.Clamp(rect.x, 0, texture.width), y = Math.Clamp(rect.y, 0, texture.height);
        var clamped = Rect.MinMaxRect(x, y, Math.Clamp(rect.xMax, x, texture.width), Math.Clamp(rect.yMax, y, texture.height));
        if (clamped != rect) Log.Warning($"Sprite.Create: rect {rect} clamped to texture '{texture.name}' {texture.width}x{texture.height}");
        return new Sprite(texture, clamped, pivot * clamped.size, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);
    }
}
