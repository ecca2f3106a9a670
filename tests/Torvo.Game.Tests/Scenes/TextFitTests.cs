/*
 * Opens one screen of the main scene in one language and checks how its visible labels were laid
 * out. Cases pairs each supported language with each listed screen, and every pair gets a fresh
 * MainWorld. Three passes collect problems in one list: labels against their own boxes, labels
 * against sibling labels, and button labels against others in their group. The only assertion
 * comes last, so a failure names all the problems found. Printed and Inset supply the pixel
 * rectangles for the sibling pass.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Scenes;

/// <summary>Every text of "Main" fits its box at a readable size, in every language.</summary>
[Collection("Engine")]
public sealed class TextFitTests
{
    /// <summary>
    /// The smallest accepted font size, unless a label is set smaller to begin with: one set at 40
    /// may shrink to 24, while one set at 20 must stay at 20.
    /// </summary>
    const int Floor = 24;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var lang in LoadingManager.SupportedLanguages)
            foreach (var screen in new[] { "Empty", "Garage", "Engine", "Putty", "RepairOrderUI", "SellCarUI", "PartsMarketStorageUI", "PartsWarehouseStorageUI", "MoneyShopUI", "BuyMissingPartsPopup",
                "MapUI", "ParkingUI", "ToolsUI", "TrophiesUi", "OptionsUI" })
                data.Add(lang, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_is_cut_or_shrunk_below_the_minimum(string language, string screen)
    {
        using var w = new MainWorld(garageCar: screen == "Empty" ? null : 3);
        Localization.language = language;
        var m = w.Manager;
        switch (screen)
        {
            // The engine needs two steps, and the fade must finish before the exploded view is
            // requested.
            case "Engine": w.Logic.OnClickEngine(); w.FinishFade(); w.Logic.OnClickEngineExplode(); break;
            case "Putty": m.uiRepair!.OnFixBodyButtonClick(); break;
            default: w.OpenWindow(screen); break;
        }
        w.FinishFade();
        w.Frames(40);
        var bad = new List<string>();
        foreach (var l in w.Root.GetComponentsInChildren<UILabel>())
        {
            if (!l.isVisible || string.IsNullOrWhiteSpace(l.text) || l.overflowMethod is UILabel.Overflow.ResizeFreely) continue;
            if (!w.OnScreen(l)) continue;
            // The checks below form one chain, so a label reports its first problem only. A line
            // counts as broken when the text has neither a space after it nor its end there:
            // "spare parts" split after "spar" is caught, as "spar " never occurs. Lines with
            // characters from 0x2E80 up, such as Chinese or Japanese, wrap without spaces and are
            // exempt; for them a single character left on the last line is reported.
            var size = l.printedSize;
            string where = $"{l.transform.parent?.name}/{l.gameObject.name} \"{l.text}\"";
            if (l.finalFontSize < Math.Min(Floor, l.fontSize)) bad.Add($"{where} shrunk to {l.finalFontSize}");
            else if (size.X > l.width + 1f || size.Y > l.height + 1f) bad.Add($"{where} needs {size.X:0}×{size.Y:0} in {l.width:0}×{l.height:0}");
            else if (l.lines.Count > 1 && l.text.IndexOf(' ') > 0 && l.lines.Any(x => x.Length > 1 && !l.text.Contains(x + " ") && !l.text.EndsWith(x, StringComparison.Ordinal) && !x.Any(ch => ch >= 0x2E80)))
                bad.Add($"{where} breaks inside a word");
            else if (l.lines.Count > 1 && l.lines[^1].Trim() is { Length: 1 } last && last[0] >= 0x2E80)
                bad.Add($"{where} leaves '{last}' alone on its last line");
        }
        // A text never runs into another beside it (a third line over a card's counter row).
        foreach (var l in w.Root.GetComponentsInChildren<UILabel>())
        {
            if (!l.isVisible || string.IsNullOrWhiteSpace(l.text) || l.transform.parent is not { } parent || !w.OnScreen(l)) continue;
            var ink = Printed(w, l);
            foreach (var sibling in parent.Children)
            {
                if (sibling == l.transform || sibling.GetComponent<UILabel>() is not { isVisible: true } other || string.IsNullOrWhiteSpace(other.text)) continue;
                // Each pair is met from both sides, so one overlap between two on-screen labels
                // appears twice in the report.
                if (Inset(ink).Overlaps(Inset(Printed(w, other)))) bad.Add($"{parent.name}/{l.gameObject.name} \"{l.text}\" runs into {sibling.name}");
            }
        }
        // Buttons side by side in one box print at one size.
        foreach (var group in w.Root.GetComponentsInChildren<UiKit.SameFontSize>())
        {
            var sizes = group.GetComponentsInChildren<UILabel>()
                .Where(l => l.gameObject.name == "Label" && l.isVisible && l.text.Length > 0 && l.transform.parent?.GetComponent<UIButton>() is not null)
                .Select(l => l.finalFontSize).Distinct().ToList();
            if (sizes.Count > 1) bad.Add($"the buttons of {group.transform.parent?.name}/{group.gameObject.name} print at {string.Join(", ", sizes)}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    // The pixel box of the printed lines, placed in the label's box by its alignment.
    static Rect Printed(MainWorld w, UILabel l)
    {
        var box = w.PixelBox(l.worldCorners);
        // Pixels per layout unit: a label 200 wide that covers 100 pixels gives 0.5, so 120
        // printed units become 60 pixels. A zero width falls back to 1 to avoid dividing by zero.
        float scale = l.width > 0 ? box.width / l.width : 1f;
        float pw = l.printedSize.X * scale, ph = Math.Min(l.printedSize.Y * scale, box.height);
        float x = l.alignment switch
        {
            UITextAlign.Left or UITextAlign.TopLeft or UITextAlign.BottomLeft => box.xMin,
            UITextAlign.Right or UITextAlign.TopRight or UITextAlign.BottomRight => box.xMax - pw,
            _ => box.center.X - pw / 2f,
        };
        // Pixel boxes grow upwards.
        float y = l.alignment switch
        {
            UITextAlign.TopLeft or UITextAlign.Top or UITextAlign.TopRight => box.yMax - ph,
            UITextAlign.BottomLeft or UITextAlign.Bottom or UITextAlign.BottomRight => box.yMin,
            _ => box.center.Y - ph / 2f,
        };
        return new Rect(x, y, pw, ph);
    }

    /// <summary>
    /// Takes one pixel off each side, so labels that touch or overlap by less than two pixels do
    /// not count as colliding. Sizes stop at zero, so a tiny box never turns negative.
    /// </summary>
    static Rect Inset(Rect r) => new(r.x + 1f, r.y + 1f, Math.Max(0f, r.width - 2f), Math.Max(0f, r.height - 2f));
}
