using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Content.Scenes;

/// <summary>Small constructors for the widgets the scenes are made of, in the one look of the game.</summary>
public static class UiKit
{
    public static readonly Color Graphite = Hex(0x1E2329, 0.92f);
    public static readonly Color Money = Hex(0xF2A33A);
    public static readonly Color GoldTeal = Hex(0x2EC4B6);
    public static readonly Color Danger = Hex(0xE5484D);
    public static readonly Color Done = Hex(0x46A758);
    public static readonly Color Text = Hex(0xE8ECEF);
    public static readonly Color TextSecondary = Hex(0x9AA4AE);
    public const int Heading = 40, Body = 28, Small = 24;

    public static Color Hex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static GameObject Node(Transform parent, string name, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0);
        return go;
    }

    public static UIPanel Panel(Transform parent, string name, int depth)
    {
        var go = Node(parent, name);
        var p = go.AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }

    /// <summary>A filled rounded rectangle.</summary>
    public static UIShape Box(Transform parent, string name, Vector2 size, Color color, float radius = 12f, int depth = 0, Vector2 position = default)
    {
        var s = Node(parent, name, position).AddComponent<UIShape>();
        s.kind = UIShape.Kind.RoundedRect;
        s.SetDimensions(size.X, size.Y);
        s.color = color;
        s.cornerRadius = radius;
        s.depth = depth;
        return s;
    }

    /// <summary>A box that always covers the whole window.</summary>
    public static UIShape FullScreen(Transform parent, string name, Color color, int depth = 0)
    {
        var s = Box(parent, name, new Vector2(1920, 1080), color, 0f, depth);
        s.gameObject.AddComponent<UIStretch>().style = UIStretch.Style.Both;
        return s;
    }

    /// <summary>A label showing the localised text of <paramref name="key"/>, refreshed when the language changes.</summary>
    public static UILabel Label(Transform parent, string name, string key, int fontSize, Color color, Vector2 size, int depth = 1, Vector2 position = default)
    {
        var go = Node(parent, name, position);
        var l = go.AddComponent<UILabel>();
        l.SetDimensions(size.X, size.Y);
        l.fontSize = fontSize;
        l.color = color;
        l.depth = depth;
        l.alignment = UITextAlign.Center;
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        if (!string.IsNullOrEmpty(key)) go.AddComponent<UILocalize>().key = key;
        return l;
    }

    public static T Anchor<T>(T rect, UIAnchor.Side side, Vector2 offset) where T : Component
    {
        var a = rect.gameObject.AddComponent<UIAnchor>();
        a.side = side;
        a.offset = offset;
        return rect;
    }
}
