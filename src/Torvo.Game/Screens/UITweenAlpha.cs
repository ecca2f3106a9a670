using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Screens;

/// <summary>
/// Keeps a window invisible for a few frames after it is shown, while its lists lay themselves out, so the player
/// never sees rows jump into place. Also drives the popup background, which shows and hides through
/// <see cref="SetEnabled"/>.
/// </summary>
public sealed class UITweenAlpha : MonoBehaviour
{
    /// <summary>Frames to wait before the alpha changes.</summary>
    public int Frames = 2;
    public int fcount;
    public bool isDirty;

    UIRect? _rect;
    UITable? _table;
    UIScrollView? _scroll;
    bool _show;
    bool _awoken;
    // Asked for while the scene was still being built, before this woke: applied on the first showing.
    (bool enable, bool instant)? _early;

    /// <summary>Where the last change was heading: shown or hidden.</summary>
    public bool isShown => _show;

    /// <summary>The panel or widget whose alpha this drives.</summary>
    public UIRect? target => _rect;

    public override void Awake()
    {
        _rect = GetComponent<UIPanel>() ?? (UIRect?)GetComponent<UIWidget>() ?? gameObject.AddComponent<UIWidget>();
        _rect.alpha = 0f;
        _awoken = true;
    }

    public override void OnEnable()
    {
        fcount = 0;
        if (_early is { } early)
        {
            _early = null;
            SetEnabled(early.enable, early.instant);
            return;
        }
        isDirty = true;
        _show = true;
    }

    public override void OnDisable()
    {
        if (_rect is not null && _rect) _rect.alpha = 0f;
        fcount = 0;
        isDirty = false;
    }

    /// <summary>Shows or hides after the delay; <paramref name="instant"/> applies it now.</summary>
    public void SetEnabled(bool enable, bool instant)
    {
        if (!_awoken)
        {
            _early = (enable, instant);
            return;
        }
        enabled = true;
        _show = enable;
        isDirty = true;
        if (instant)
        {
            fcount = 99;
            Step();
        }
        else fcount = 0;
    }

    public override void Update()
    {
        if (isDirty) Step();
    }

    void Step()
    {
        fcount++;
        if (!_table) _table = GetComponentInChildren<UITable>();
        if (_table) _table!.Reposition();
        if (!_scroll) _scroll = GetComponentInChildren<UIScrollView>();
        if (_scroll)
        {
            _scroll!.ResetPosition();
            _scroll.UpdateScrollbars();
            if (_scroll.verticalScrollBar is { } bar && bar) bar.value = 0.0001f;
        }
        if (fcount < Frames) return;
        if (_rect is not null && _rect) _rect.alpha = _show ? 1f : 0f;
        fcount = 0;
        isDirty = false;
    }
}
