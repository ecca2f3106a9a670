namespace Torvo.Engine.UI;

/// <summary>
/// Base of panels and widgets: something with an alpha that multiplies the alpha of every widget below it.
/// </summary>
public abstract class UIRect : MonoBehaviour
{
    public abstract float alpha { get; set; }

    /// <summary>Something the frame's layout depends on changed (alpha, size, depth, clip): caches above rebuild.</summary>
    protected void Changed()
    {
        if (!destroyed && gameObjectOrNull is { } go) go.transform.NoteChanged();
    }

    /// <summary>The nearest enabled panel or widget above this one (a widget's own object's panel counts).</summary>
    public UIRect? parentRect
    {
        get
        {
            if (this is UIWidget && gameObject.GetComponent<UIPanel>() is { enabled: true } own) return own;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                foreach (var r in t.gameObject.GetComponents<UIRect>())
                    if (r.enabled) return r;
            }
            return null;
        }
    }

    /// <summary>This alpha times the final alpha of the parent rect.</summary>
    public float finalAlpha => alpha * (parentRect?.finalAlpha ?? 1f);
}
