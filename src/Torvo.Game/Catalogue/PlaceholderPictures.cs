using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>
/// Small pictures drawn in code so that every name the catalogues use resolves in the sprite table:
/// a side silhouette per car (with its body mask and rust layer) and a category badge per part. A host that
/// renders the car models replaces the car silhouettes (the barns and the map are drawn in Content/Pictures).
/// </summary>
public static class PlaceholderPictures
{
    public const int CarWidth = 128, CarHeight = 64, PartSize = 64;

    static readonly Color32 Clear = new(0, 0, 0, 0);
    static readonly Color32 BodyGrey = Hex(0x9AA4AE);
    static readonly Color32 Glass = Hex(0x1E2329);
    static readonly Color32 Tyre = Hex(0x2A2A2C);
    static readonly Color32 Rim = Hex(0xC9CED3);
    static readonly Color32 Rust = Hex(0x8A4A22);
    static readonly Color32 White = Hex(0xFFFFFF);

    /// <summary>What a car picture shows: the car itself, the mask of its body, or the rust over the body.</summary>
    public enum CarLayer { Mini, Body, Rust }

    /// <summary>A car picture; the shape follows the picture's base name so every car looks a little different.</summary>
    public static Sprite Car(string spriteName, string baseName, CarLayer layer)
    {
        var shape = CarShape.Of(baseName);
        var canvas = new Canvas(CarWidth, CarHeight);
        var bodyColor = layer switch { CarLayer.Mini => BodyGrey, CarLayer.Body => White, _ => Clear };
        if (layer != CarLayer.Rust)
        {
            canvas.RoundedRect(shape.bodyLeft, shape.bodyBottom, shape.bodyRight, shape.bodyTop, 5, bodyColor);
            canvas.Trapezoid(shape.bodyTop, shape.roofTop, shape.cabinLeft, shape.cabinRight, shape.roofLeft, shape.roofRight, bodyColor);
        }
        if (layer == CarLayer.Mini)
        {
            canvas.Trapezoid(shape.bodyTop + 2, shape.roofTop - 3, shape.cabinLeft + 4, shape.cabinRight - 4, shape.roofLeft + 2, shape.roofRight - 2, Glass);
            foreach (int x in new[] { shape.frontWheel, shape.rearWheel })
            {
                canvas.Circle(x, shape.wheelRadius + 1, shape.wheelRadius, Tyre);
                canvas.Circle(x, shape.wheelRadius + 1, shape.wheelRadius / 2, Rim);
            }
        }
        if (layer == CarLayer.Rust)
        {
            // A few stains along the sills and arches, where rust starts.
            uint h = shape.hash;
            for (int i = 0; i < 6; i++)
            {
                h = h * 1664525u + 1013904223u;
                int x = shape.bodyLeft + 6 + (int)(h % (uint)Math.Max(1, shape.bodyRight - shape.bodyLeft - 12));
                int y = shape.bodyBottom + 2 + (int)((h >> 8) % 8u);
                canvas.Circle(x, y, 3 + (int)((h >> 16) % 4u), Rust);
            }
        }
        return canvas.ToSprite(spriteName);
    }

    /// <summary>A part badge: a rounded square in the category's colour with a mark for the category.</summary>
    public static Sprite Part(string spriteName, UnitType category)
    {
        var canvas = new Canvas(PartSize, PartSize);
        canvas.RoundedRect(2, 2, PartSize - 3, PartSize - 3, 10, CategoryColor(category));
        var mark = Hex(0xE8ECEF);
        int c = PartSize / 2;
        switch (category)
        {
            case UnitType.ENGINE:
                canvas.RoundedRect(c - 16, c - 10, c + 16, c + 10, 3, mark);
                canvas.RoundedRect(c - 10, c + 10, c + 10, c + 16, 2, mark);
                break;
            case UnitType.GEARBOX:
                canvas.Circle(c, c, 18, mark);
                canvas.Circle(c, c, 8, CategoryColor(category));
                break;
            case UnitType.CHASSIS:
                canvas.Circle(c, c, 20, mark);
                canvas.Circle(c, c, 10, Tyre);
                break;
            case UnitType.BREAKS:
                canvas.Circle(c, c, 20, mark);
                canvas.RoundedRect(c + 6, c - 14, c + 18, c + 14, 4, Hex(0x2A2A2C));
                break;
            case UnitType.EXHAUST:
                canvas.RoundedRect(c - 20, c - 6, c + 20, c + 6, 5, mark);
                break;
            case UnitType.BODY:
                canvas.Trapezoid(c - 8, c + 10, c - 22, c + 22, c - 10, c + 10, mark);
                break;
            default:
                canvas.RoundedRect(c - 14, c - 14, c + 14, c + 14, 6, mark);
                break;
        }
        return canvas.ToSprite(spriteName);
    }

    static Color32 CategoryColor(UnitType category) => category switch
    {
        UnitType.ENGINE => Hex(0x5B6470),
        UnitType.GEARBOX => Hex(0x3F6C9E),
        UnitType.CHASSIS => Hex(0x46505A),
        UnitType.BREAKS => Hex(0xE5484D),
        UnitType.EXHAUST => Hex(0x9A6B3C),
        UnitType.BODY => Hex(0xF2A33A),
        _ => Hex(0x2EC4B6),
    };

    static Color32 Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    // Proportions of one car's silhouette, fixed by its name.
    readonly record struct CarShape(uint hash, int bodyLeft, int bodyRight, int bodyBottom, int bodyTop, int roofTop,
        int cabinLeft, int cabinRight, int roofLeft, int roofRight, int wheelRadius, int frontWheel, int rearWheel)
    {
        public static CarShape Of(string name)
        {
            // FNV-1a: string hashes change from run to run, pictures must not.
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            int length = 96 + (int)(h % 24u);
            int left = (CarWidth - length) / 2, right = left + length - 1;
            int wheel = 8 + (int)((h >> 5) % 3u);
            int bottom = wheel;
            int top = bottom + 13 + (int)((h >> 9) % 4u);
            int roof = Math.Min(CarHeight - 3, top + 15 + (int)((h >> 12) % 6u));
            int cabinLeft = left + 18 + (int)((h >> 15) % 14u);
            int cabinRight = right - 14 - (int)((h >> 19) % 20u);
            int roofLeft = cabinLeft + 10, roofRight = Math.Max(roofLeft + 8, cabinRight - 8);
            return new CarShape(h, left, right, bottom, top, roof, cabinLeft, cabinRight, roofLeft, roofRight,
                wheel, left + 18, right - 18);
        }
    }

    // A pixel buffer with the few shapes the placeholders need; (0, 0) is the bottom-left pixel.
    sealed class Canvas(int width, int height)
    {
        readonly Color32[] _pixels = new Color32[width * height];

        void Set(int x, int y, Color32 c)
        {
            if ((uint)x < (uint)width && (uint)y < (uint)height) _pixels[y * width + x] = c;
        }

        public void RoundedRect(int x0, int y0, int x1, int y1, int radius, Color32 c)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int dx = Math.Max(Math.Max(x0 + radius - x, x - (x1 - radius)), 0);
                    int dy = Math.Max(Math.Max(y0 + radius - y, y - (y1 - radius)), 0);
                    if (dx * dx + dy * dy <= radius * radius) Set(x, y, c);
                }
        }

        public void Circle(int cx, int cy, int r, Color32 c)
        {
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Set(x, y, c);
        }

        /// <summary>A trapezoid between two rows: the bottom edge spans bl..br, the top edge tl..tr.</summary>
        public void Trapezoid(int yBottom, int yTop, int bl, int br, int tl, int tr, Color32 c)
        {
            for (int y = yBottom; y <= yTop; y++)
            {
                float t = yTop == yBottom ? 0f : (y - yBottom) / (float)(yTop - yBottom);
                int l = (int)MathF.Round(bl + (tl - bl) * t), r = (int)MathF.Round(br + (tr - br) * t);
                for (int x = l; x <= r; x++) Set(x, y, c);
            }
        }

        public Sprite ToSprite(string name)
        {
            var texture = new Texture2D(width, height) { name = name, wrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32(_pixels);
            texture.Apply();
            var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
            sprite.name = name;
            return sprite;
        }
    }
}
