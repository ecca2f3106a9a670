namespace Torvo.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="value"/>. Toggles sharing a non-zero <see cref="group"/> are radio
/// buttons: switching one on switches the others off, and a click cannot switch the last one off unless
/// <see cref="optionCanBeNone"/>. Every change of value runs <see cref="onChange"/> with <see cref="current"/> set.
/// <see cref="activeSprite"/>, if set, is shown (alpha 1) while on and hidden (alpha 0) while off.
/// A button on the same object that is disabled blocks the click.
/// </summary>
public sealed class UIToggle : MonoBehaviour, IUIClickHandler
{
    static readonly List<UIToggle> Active = new();

    bool _value;

    public int group;
    public bool optionCanBeNone;
    public UIWidget? activeSprite;
    public List<EventDelegate> onChange = new();

    public static UIToggle? current { get; private set; }

    public bool value { get => _value; set => Set(value); }

    /// <summary>The toggle of the group that is on, or null.</summary>
    public static UIToggle? GetActiveToggle(int group) =>
        group == 0 ? null : Active.FirstOrDefault(t => t && t.group == group && t._value);

    public override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
        ShowState();
    }

    public override void OnDisable() => Active.Remove(this);

    public void OnClick()
    {
        if (!isActiveAndEnabled) return;
        if (GetComponent<UIButton>() is { isEnabled: false }) return;
        if (_value && group != 0 && !optionCanBeNone) return;
        Set(!_value);
    }

    /// <summary>Sets the value; handlers run only when it changed and <paramref name="notify"/> is set.</summary>
    public void Set(bool state, bool notify = true)
    {
        if (_value == state) { ShowState(); return; }
        _value = state;
        if (state && group != 0)
            foreach (var other in Active.ToArray())
                if (!ReferenceEquals(other, this) && other && other.group == group && other._value) other.Set(false, notify);
        ShowState();
        if (!notify) return;
        var before = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = before; }
    }

    void ShowState()
    {
        if (activeSprite is { } s && s) s.alpha = _value ? 1f : 0f;
    }
}
