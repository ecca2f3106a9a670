using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Content.Scenes;

public static partial class UiKit
{
    /// <summary>
    /// Buttons side by side in one box print their labels at one size: the largest every shown label fits at.
    /// It looks at the labels of the buttons below its object (a button's "Label", or one on a face of the button)
    /// and lays them out again whenever a text or a box changes, in any language.
    /// </summary>
    public sealed class SameFontSize : MonoBehaviour
    {
        readonly Dictionary<UILabel, int> _own = new(ReferenceEqualityComparer.Instance);
        // What the labels showed when the sizes were last shared; compared every frame without building a string.
        readonly List<(string text, float width, float height)> _seen = new();
        readonly List<UILabel> _labels = new();

        public override void LateUpdate() => Apply();

        public void Apply()
        {
            var labels = _labels;
            labels.Clear();
            foreach (var l in GetComponentsInChildren<UILabel>())
                if (l.gameObject.name == "Label" && IsButtonLabel(l) && !string.IsNullOrEmpty(l.text)) labels.Add(l);
            if (Unchanged(labels)) return;
            _seen.Clear();
            foreach (var l in labels) _seen.Add((l.text, l.width, l.height));
            if (labels.Count == 0) return;
            foreach (var l in labels)
            {
                if (!_own.TryGetValue(l, out int size)) _own[l] = size = l.fontSize;
                l.fontSize = size;
            }
            int common = labels.Min(l => l.finalFontSize);
            foreach (var l in labels) l.fontSize = Math.Min(_own[l], common);
        }

        bool Unchanged(List<UILabel> labels)
        {
            if (labels.Count != _seen.Count) return false;
            for (int i = 0; i < labels.Count; i++)
            {
                var (text, width, height) = _seen[i];
                var l = labels[i];
                if (!string.Equals(l.text, text, StringComparison.Ordinal) || !l.width.Equals(width) || !l.height.Equals(height)) return false;
            }
            return true;
        }

        static bool IsButtonLabel(UILabel l)
        {
            var p = l.transform.parent;
            return p is not null && (p.gameObject.GetComponent<UIButton>() is not null
                || (p.parent is { } pp && pp.gameObject.GetComponent<UIButton>() is not null));
        }
    }
}
