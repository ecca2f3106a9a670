namespace Torvo.Engine.UI;

/// <summary>
/// A clickable widget. A click runs <see cref="onClick"/> in order, with <see cref="current"/> set to this button.
/// Its state shows on <see cref="tweenTarget"/> (the widget on its object by default) without changing that
/// widget's own colour: hover lightens, press darkens and shrinks the button's subtree by 3 %, and disabled
/// (<see cref="isEnabled"/> false) draws the subtree at 40 % alpha and ignores clicks — it still covers what is
/// behind it. Explicit state colours replace the colour's RGB; state sprite names swap the target sprite's name.
/// </summary>
public sealed class UIButton : MonoBehaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    UIWidget? _target;
    bool _isEnabled = true, _hovered, _pressed;
    State _shownSprites = (State)(-1);

    public List<EventDelegate> onClick = new();

    /// <summary>Runs for every click an enabled button takes, before its handlers (the game's click sound).</summary>
    public static Action<UIButton>? clicking { get; set; }

    /// <summary>The button being clicked while its handlers run.</summary>
    public static UIButton? current { get; private set; }

    public Color? hover, pressed, disabledColor;
    public string? normalSprite, hoverSprite, pressedSprite, disabledSprite;
    public float hoverLighten = 0.15f, pressDarken = 0.15f;
    float _pressedScale = 0.97f, _disabledAlpha = 0.4f;
    public float pressedScale { get => _pressedScale; set { if (_pressedScale != value) { _pressedScale = value; Changed(); } } }
    public float disabledAlpha { get => _disabledAlpha; set { if (_disabledAlpha != value) { _disabledAlpha = value; Changed(); } } }

    // The frame depends on the pressed and enabled states (scale and alpha of the subtree).
    void Changed()
    {
        if (!destroyed && gameObjectOrNull is { } go) go.transform.NoteChanged();
    }

    bool pressedState
    {
        get => _pressed;
        set { if (_pressed != value) { _pressed = value; Changed(); } }
    }

    /// <summary>The widget that shows the state; defaults to the widget on this object.</summary>
    public UIWidget? tweenTarget
    {
        get
        {
            if (_target is null || !_target) Bind(GetComponent<UIWidget>());
            return _target;
        }
        set => Bind(value);
    }

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            Changed();
            if (!value) pressedState = false;
            ApplySprites();
        }
    }

    public State state => !_isEnabled ? State.Disabled : _pressed ? State.Pressed : _hovered ? State.Hover : State.Normal;

    internal bool showsPressed => _pressed && _isEnabled && isActiveAndEnabled;

    void Bind(UIWidget? w)
    {
        if (ReferenceEquals(_target, w)) return;
        if (_target is not null && ReferenceEquals(_target.stateOwner, this)) _target.stateOwner = null;
        _target = w;
        Changed();
        if (w is not null) w.stateOwner = this;
        if (w is UISprite s && normalSprite is null) normalSprite = s.spriteName;
        _shownSprites = (State)(-1);
        ApplySprites();
    }

    public override void Awake() => _ = tweenTarget;

    public override void OnDisable()
    {
        _hovered = false;
        pressedState = false;
        ApplySprites();
    }

    public override void OnDestroy()
    {
        if (_target is not null && ReferenceEquals(_target.stateOwner, this)) _target.stateOwner = null;
    }

    public void OnHover(bool isOver)
    {
        _hovered = isOver;
        ApplySprites();
    }

    public void OnPress(bool isPressed)
    {
        pressedState = isPressed && _isEnabled;
        ApplySprites();
    }

    public void OnClick()
    {
        if (!_isEnabled || !isActiveAndEnabled) return;
        if (clicking is { } hook)
        {
            try { hook(this); }
            catch (Exception e) { EngineLoop.ReportException(e, $"the click hook of '{name}'"); }
        }
        var before = current;
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = before; }
    }

    /// <summary>The colour the target widget shows in the current state.</summary>
    internal Color StateColor(Color c)
    {
        switch (state)
        {
            case State.Hover:
                return hover is { } h ? h.WithAlpha(c.a * h.a) : new Color(Lighten(c.r), Lighten(c.g), Lighten(c.b), c.a);
            case State.Pressed:
                return pressed is { } p ? p.WithAlpha(c.a * p.a) : new Color(c.r * (1f - pressDarken), c.g * (1f - pressDarken), c.b * (1f - pressDarken), c.a);
            case State.Disabled:
                return disabledColor is { } d ? d.WithAlpha(c.a * d.a) : c;
            default:
                return c;
        }
    }

    float Lighten(float v) => v + (1f - v) * hoverLighten;

    void ApplySprites()
    {
        if (_target is not UISprite s) return;
        var st = state;
        if (st == _shownSprites) return;
        _shownSprites = st;
        string? name = st switch
        {
            State.Hover => hoverSprite,
            State.Pressed => pressedSprite,
            State.Disabled => disabledSprite,
            _ => null,
        } ?? normalSprite;
        if (name is not null) s.spriteName = name;
    }
}
