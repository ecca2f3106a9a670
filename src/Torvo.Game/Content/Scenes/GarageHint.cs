using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// One line over the garage saying what the pointer does now: take a part off, fit a part, or fill rust (with the
/// number of rusty spots left). It shows only over the garage's resting view with a car in it, and steps aside while
/// the information toast, which stands in the same place, has something to say.
/// </summary>
public sealed class GarageHint : MonoBehaviour
{
    public const float BottomOffset = 200f;
    const float MaxWidth = 1300f, Height = 60f, Pad = 28f;

    public UIShape? back;
    public UILabel? label;

    /// <summary>The text on show, or "" when hidden.</summary>
    public string shownText => back is not null && back.gameObject.activeSelf && label is not null ? label.text : "";

    public static GarageHint Build(Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "GarageHint", UiKit.Layer.Hud + 20);
        UiKit.Anchor(panel, UIAnchor.Side.Bottom, new Vector2(0f, BottomOffset));
        panel.gameObject.AddComponent<AboveMainButtons>().baseOffset = BottomOffset;
        var hint = panel.gameObject.AddComponent<GarageHint>();
        hint.back = UiKit.Box(panel.transform, "Back", new Vector2(400f, Height), UiKit.Graphite, Height / 2f, 0);
        hint.label = UiKit.TextLabel(hint.back.transform, "Text", "", UiKit.Small + 2, UiKit.Text, new Vector2(MaxWidth - 2f * Pad, Height - 8f), 1);
        hint.label.multiLine = false;
        hint.back.gameObject.SetActive(false);
        return hint;
    }

    /// <summary>Keeps a bottom-anchored line clear of the main buttons when they take two rows.</summary>
    public sealed class AboveMainButtons : MonoBehaviour
    {
        public float baseOffset = BottomOffset;
        public float gap = 64f;

        public override void LateUpdate()
        {
            var ui = UIManager.Instance;
            var strip = ui && ui!.MainButtonsUI ? ui.MainButtonsUI!.GetComponent<HudBuilder.MainButtonsStrip>() : null;
            float want = strip is null ? baseOffset : Math.Max(baseOffset, 32f + strip.height + gap);
            if (GetComponent<UIAnchor>() is { } a && Math.Abs(a.offset.Y - want) > 0.01f) a.offset = a.offset with { Y = want };
        }
    }

    // A window over the garage (the full windows leave the panel on, beneath them) takes the hint's place.
    bool Covered()
    {
        var root = UIRoot.Find(transform);
        return root is not null && UIRoot.Raycast(root.WorldToScreen(transform.position)) is not null;
    }

    /// <summary>The text for the garage's state, or "" for none.</summary>
    public static string TextNow()
    {
        var ui = UIManager.Instance;
        var gl = GameLogic.Instance;
        if (!ui || !gl) return "";
        var car = gl!.carQel;
        if (!ui!.RepairUI || !ui.RepairUI!.activeInHierarchy) return "";
        if (!car) return gl.currentCar ? "" : Localization.Get("hint_empty_garage");
        if (ui.infoRequiredUI && ui.infoRequiredUI!.gameObject.activeInHierarchy) return "";
        if (ui.uiRepair && ui.uiRepair!.colorsEnabled) return "";
        if (car!.IsDirtFixMode())
        {
            int left = 0;
            foreach (var d in car.dirts)
                if (d && (d.data is null || d.data.status <= DirtData.Rusty)) left++;
            return Localization.Get("hint_putty") + "  ·  " + Localization.Format("hint_putty_left", left);
        }
        if (gl.isExplodeMode) return "";
        return Localization.Get(gl.isDisassemblyMode ? "hint_take_off" : "hint_fit");
    }

    public override void LateUpdate()
    {
        if (back is null || label is null) return;
        string text = TextNow();
        bool show = text.Length > 0 && !Covered();
        if (back.gameObject.activeSelf != show) back.gameObject.SetActive(show);
        if (!show || label.text == text) return;
        label.text = text;
        float w = Math.Min(MaxWidth, UITextLayout.Width(text, label.fontSize, UIDrawList.metrics) + 2f * Pad);
        back.SetDimensions(w, Height);
        label.SetDimensions(w - 2f * Pad + 2f, Height - 8f);
    }
}
