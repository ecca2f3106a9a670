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
        string _seen = "";

        public override void LateUpdate() => Apply();

        public void Apply()
        {
            var labels = new List<UILabel>();
            foreach (var l in GetComponentsInChildren<UILabel>())
                if (l.gameObject.name == "Label" && IsButtonLabel(l) && !string.IsNullOrEmpty(l.text)) labels.Add(l);
            var seen = string.Join("\u0001", labels.Select(l => $"{l.text}\u0002{l.width}\u0002{l.height}"));
            if (seen == _seen) return;
            _seen = seen;
            if (labels.Count == 0) return;
            foreach (var l in labels)
            {
                if (!_own.TryGetValue(l, out int size)) _own[l] = size = l.fontSize;
                l.fontSize = size;
            }
            int common = labels.Min(l => l.finalFontSize);
            foreach (var l in labels) l.fontSize = Math.Min(_own[l], common);
        }

        static bool IsButtonLabel(UILabel l)
        {
            var p = l.transform.parent;
            return p is not null && (p.gameObject.GetComponent<UIButton>() is not null
                || (p.parent is { } pp && pp.gameObject.GetComponent<UIButton>() is not null));
        }
    }
}
