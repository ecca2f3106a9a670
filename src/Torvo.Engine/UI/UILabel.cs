namespace Torvo.Engine.UI;

/// <summary>
/// Text in the widget's rectangle, measured with <see cref="UIDrawList.metrics"/>. Font sizes are UI units.
/// What happens to text that does not fit is <see cref="overflowMethod"/>: shrink the font (down to
/// <see cref="minFontSize"/>) until it fits, clamp (drop the lines below the rectangle), or resize the widget to the text (both axes, or the height
/// only with wrapping at the width). With <see cref="multiLine"/> text wraps at the width; explicit "\n" always
/// breaks. Lines are laid out here and handed to the renderer already broken.
/// </summary>
public sealed class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }

    string _text = "";
    int _fontSize = 28;
    UITextAlign _alignment = UITextAlign.Center;
    Overflow _overflow = Overflow.ShrinkContent;
    bool _multiLine = true;
    int _maxLineCount;
    int _minFontSize = 1;

    bool _dirty = true, _processing;
    IUIFontMetrics? _metricsUsed;
    List<string> _lines = new();
    int _finalFontSize;
    System.Numerics.Vector2 _printedSize;

    public string text { get => _text; set => Change(ref _text, value ?? ""); }
    public int fontSize { get => _fontSize; set => Change(ref _fontSize, Math.Max(1, value)); }
    public UITextAlign alignment { get => _alignment; set => Change(ref _alignment, value); }
    public Overflow overflowMethod { get => _overflow; set => Change(ref _overflow, value); }
    public bool multiLine { get => _multiLine; set => Change(ref _multiLine, value); }
    /// <summary>Shrinking stops at this size (units): text that still does not fit wraps (when multi-line) or overflows,
    /// so small print stays readable.</summary>
    public int minFontSize { get => _minFontSize; set => Change(ref _minFontSize, Math.Max(1, value)); }
    /// <summary>At most this many lines (0 = no limit); shrinking counts it, clamping cuts at it.</summary>
    public int maxLineCount { get => _maxLineCount; set => Change(ref _maxLineCount, Math.Max(0, value)); }

    /// <summary>The font size the text is drawn at after shrinking.</summary>
    public int finalFontSize { get { Process(); return _finalFontSize; } }
    /// <summary>The laid-out lines joined with "\n".</summary>
    public string processedText { get { Process(); return string.Join('\n', _lines); } }
    public IReadOnlyList<string> lines { get { Process(); return _lines; } }
    /// <summary>Width of the widest line and the height of all lines, in units.</summary>
    public System.Numerics.Vector2 printedSize { get { Process(); return _printedSize; } }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkAsChanged();
    }

    /// <summary>Lays the text out again now (sizes of resizing labels change at once).</summary>
    public void MarkAsChanged()
    {
        _dirty = true;
        Process();
    }

    protected override void OnDimensionsChanged()
    {
        if (_processing) return;
        _dirty = true;
    }

    public override void MakePixelPerfect()
    {
        var m = UIDrawList.metrics;
        var all = UITextLayout.BreakLines(_text, _fontSize, 0, false, m);
        SetDimensions(all.Max(l => UITextLayout.Width(l, _fontSize, m)), all.Count * _fontSize * UITextLayout.LineHeight);
    }

    void Process()
    {
        var metrics = UIDrawList.metrics;
        if (!_dirty && ReferenceEquals(metrics, _metricsUsed)) return;
        _processing = true;
        try
        {
            _metricsUsed = metrics;
            _dirty = false;
            switch (_overflow)
            {
                case Overflow.ResizeFreely:
                    _finalFontSize = _fontSize;
                    _lines = Cap(UITextLayout.BreakLines(_text, _fontSize, 0, false, metrics));
                    Measure(metrics);
                    SetDimensions(_printedSize.X, _printedSize.Y);
                    break;
                case Overflow.ResizeHeight:
                    _finalFontSize = _fontSize;
                    _lines = Cap(UITextLayout.BreakLines(_text, _fontSize, width, _multiLine, metrics));
                    Measure(metrics);
                    SetDimensions(width, _printedSize.Y);
                    break;
                case Overflow.ClampContent:
                {
                    _finalFontSize = _fontSize;
                    var all = UITextLayout.BreakLines(_text, _fontSize, width, _multiLine, metrics);
                    int fit = Math.Max(1, (int)MathF.Floor(height / (_fontSize * UITextLayout.LineHeight) + 1e-4f));
                    if (_maxLineCount > 0) fit = Math.Min(fit, _maxLineCount);
                    _lines = all.Count > fit ? all.GetRange(0, fit) : all;
                    if (!_multiLine) for (int i = 0; i < _lines.Count; i++) _lines[i] = Cut(_lines[i], _fontSize, width, metrics);
                    Measure(metrics);
                    break;
                }
                default:
                    Shrink(metrics);
                    break;
            }
        }
        finally { _processing = false; }
    }

    void Shrink(IUIFontMetrics metrics)
    {
        for (int size = _fontSize; ; size--)
        {
            var l = UITextLayout.BreakLines(_text, size, width, _multiLine, metrics);
            // A size that only fits by breaking a word in two does not count as fitting.
            bool fits = l.Count * size * UITextLayout.LineHeight <= height + 1e-3f
                        && (_maxLineCount == 0 || l.Count <= _maxLineCount)
                        && l.All(x => UITextLayout.Width(x, size, metrics) <= width + 1e-3f)
                        && (!_multiLine || UITextLayout.LongestWordWidth(_text, size, metrics) <= width + 1e-3f);
            if (fits || size <= Math.Min(_minFontSize, _fontSize) || size <= 1)
            {
                _finalFontSize = size;
                _lines = l;
                Measure(metrics);
                return;
            }
        }
    }

    List<string> Cap(List<string> l) => _maxLineCount > 0 && l.Count > _maxLineCount ? l.GetRange(0, _maxLineCount) : l;

    static string Cut(string line, float size, float maxWidth, IUIFontMetrics metrics)
    {
        if (UITextLayout.Width(line, size, metrics) <= maxWidth) return line;
        int n = line.Length;
        while (n > 0 && UITextLayout.Width(line[..n], size, metrics) > maxWidth) n--;
        if (n > 0 && char.IsHighSurrogate(line[n - 1])) n--;
        return line[..n];
    }

    void Measure(IUIFontMetrics metrics)
    {
        float w = 0;
        foreach (var l in _lines) w = Math.Max(w, UITextLayout.Width(l, _finalFontSize, metrics));
        _printedSize = new System.Numerics.Vector2(w, _lines.Count * _finalFontSize * UITextLayout.LineHeight);
    }

    protected internal override void OnFill(UIDrawContext ctx)
    {
        Process();
        if (_lines.Count == 0 || (_lines.Count == 1 && _lines[0].Length == 0)) return;
        ctx.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            rect = ctx.ToScreenRect(localRect),
            color = ctx.color,
            text = string.Join('\n', _lines),
            fontSize = _finalFontSize * ctx.pixelsPerUnit,
            align = _alignment,
            wrap = false,
        });
    }
}
