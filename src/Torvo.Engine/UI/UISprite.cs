using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// A picture in the widget's rectangle: <see cref="sprite"/>, or the sprite named <see cref="spriteName"/> in the
/// <see cref="UISpriteLibrary"/>. Simple stretches it, Sliced keeps the sprite's borders, Filled shows
/// <see cref="fillAmount"/> of it from one side (horizontal, vertical) or as a pie swept clockwise from the top
/// (radial; the ring of a hold). Without any sprite it draws its colour as a plain rectangle; with a name that is
/// not in the library it draws nothing.
/// </summary>
public sealed class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    float _fill = 1f;
    Sprite? _cropSource, _crop;
    Rect _cropRect;

    public Sprite? sprite;
    public string? spriteName;
    public Type type = Type.Simple;
    public FillDirection fillDirection = FillDirection.Radial360;
    /// <summary>Fill from the other side (right, top) or counter-clockwise.</summary>
    public bool invert;
    /// <summary>Radial fills: width of the ring in units; 0 fills the whole pie.</summary>
    public float ringThickness;

    public float fillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>The sprite that is drawn: the assigned one, else the named one, else null.</summary>
    public Sprite? activeSprite => sprite is { } s && s ? s : UISpriteLibrary.Get(spriteName);

    public override void MakePixelPerfect()
    {
        if (activeSprite is { } s) SetDimensions(s.rect.width, s.rect.height);
    }

    protected internal override void OnFill(UIDrawContext ctx)
    {
        var s = activeSprite;
        if (s is null && !string.IsNullOrEmpty(spriteName)) return;
        var local = drawingDimensions;
        if (type == Type.Filled)
        {
            if (fillDirection is FillDirection.Radial90 or FillDirection.Radial180 or FillDirection.Radial360) { Radial(ctx, s, local); return; }
            if (_fill <= 0f) return;
            var region = FillRegion();
            local = new Vector4(
                local.X + (local.Z - local.X) * region.X, local.Y + (local.W - local.Y) * region.Y,
                local.X + (local.Z - local.X) * region.Z, local.Y + (local.W - local.Y) * region.W);
            if (s is not null) s = Crop(s, region);
        }
        var rect = ctx.ToScreenRect(local);
        if (s is null)
        {
            ctx.Add(new UIDrawCommand { kind = UIDrawKind.Rect, rect = rect, color = ctx.color });
            return;
        }
        bool sliced = type == Type.Sliced && s.border != Vector4.Zero;
        ctx.Add(new UIDrawCommand
        {
            kind = sliced ? UIDrawKind.SlicedSprite : UIDrawKind.Sprite,
            rect = rect,
            color = ctx.color,
            sprite = s,
            border = sliced ? s.border : Vector4.Zero,
        });
    }

    /// <summary>The shown part as xMin, yMin, xMax, yMax fractions (y up).</summary>
    Vector4 FillRegion() => fillDirection == FillDirection.Vertical
        ? invert ? new Vector4(0, 1 - _fill, 1, 1) : new Vector4(0, 0, 1, _fill)
        : invert ? new Vector4(1 - _fill, 0, 1, 1) : new Vector4(0, 0, _fill, 1);

    void Radial(UIDrawContext ctx, Sprite? s, Vector4 local)
    {
        if (_fill <= 0f) return;
        var r = ctx.ToScreenRect(local);
        float side = Math.Min(r.width, r.height);
        var square = new Rect(r.center.X - side / 2f, r.center.Y - side / 2f, side, side);
        float span = fillDirection switch { FillDirection.Radial90 => 0.25f, FillDirection.Radial180 => 0.5f, _ => 1f };
        float sweep = _fill * span;
        float start = fillDirection == FillDirection.Radial180 ? -90f : 0f;
        if (invert) start -= sweep * 360f;
        float thickness = ringThickness > 0f ? ringThickness * ctx.pixelsPerUnit : side / 2f;
        ctx.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Ring,
            rect = square,
            color = ctx.color,
            sprite = s,
            thickness = Math.Min(thickness, side / 2f),
            startAngle = start,
            fill = sweep,
        });
    }

    // The shown part of a filled picture, kept until the sprite or the fill changes.
    Sprite Crop(Sprite s, Vector4 region)
    {
        var src = s.rect;
        var sub = Rect.MinMaxRect(
            MathF.Round(src.x + src.width * region.X), MathF.Round(src.y + src.height * region.Y),
            MathF.Round(src.x + src.width * region.Z), MathF.Round(src.y + src.height * region.W));
        if (sub == src) return s;
        if (ReferenceEquals(_cropSource, s) && _crop is not null && sub == _cropRect) return _crop;
        _cropSource = s;
        _cropRect = sub;
        _crop = Sprite.Create(s.texture, sub, new Vector2(0.5f, 0.5f), s.pixelsPerUnit);
        return _crop;
    }
}
