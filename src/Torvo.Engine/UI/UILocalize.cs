namespace Torvo.Engine.UI;

/// <summary>
/// Shows the text of <see cref="key"/> in the current language on the label of its object, and shows it again
/// whenever the language or the text table changes. An empty key leaves the label alone.
/// </summary>
public sealed class UILocalize : MonoBehaviour
{
    string _key = "";
    // One delegate for the label's life: a screen switch subscribes and leaves with every label it shows.
    Action? _refresh;

    public string key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (isActiveAndEnabled) Refresh();
        }
    }

    public override void OnEnable()
    {
        Localization.onLocalize += _refresh ??= Refresh;
        Refresh();
    }

    public override void OnDisable() => Localization.onLocalize -= _refresh;

    public void Refresh()
    {
        if (_key.Length == 0 || !this) return;
        if (GetComponent<UILabel>() is { } label) label.text = Localization.Get(_key);
    }
}
