/*
 * Compares what "Main" shows in places that must agree: button labels against window titles, the
 * repair mode label against the lit button, and icons against one another. The first two checks
 * walk through the supported languages by setting Localization.language, which is shared state,
 * and run frames before reading. Label and Title resolve localization keys, while Shapes reduces
 * an icon to a text that can be compared.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Scenes;

/// <summary>A thing has one name and one icon in "Main", in every language.</summary>
[Collection("Engine")]
public sealed class NamesAgreeTests
{
    // Hidden labels catch up with the language when shown, so read what their keys say.
    static string Title(MainWorld w, string window) => Localization.Get(w.Find(window + "/Frame/Title").GetComponent<UILocalize>()!.key);

    /// <summary>
    /// Resolves the key instead of reading the label's text, for the same reason as Title.
    /// </summary>
    static string Label(UIButton b) => Localization.Get(UiKit.ButtonLabel(b)!.GetComponent<UILocalize>()!.key);

    [Fact]
    public void A_button_and_the_window_it_opens_use_one_name()
    {
        using var w = new MainWorld(garageCar: 3);
        foreach (var lang in LoadingManager.SupportedLanguages)
        {
            Localization.language = lang;
            w.Frames(1);
            Assert.Equal(Label(w.Button("MoneyShopButton")), Title(w, "MoneyShopUI"));
            Assert.Equal(Label(w.Button("TaskButton")), Title(w, "RepairOrderUI"));
            Assert.Equal(Label(w.Button("WarehouseButton")), Title(w, "PartsWarehouseStorageUI"));
        }
    }

    [Fact]
    public void The_mode_label_names_the_lit_mode_button()
    {
        using var w = new MainWorld(garageCar: 3);
        var repair = w.Manager.uiRepair!;
        foreach (var lang in LoadingManager.SupportedLanguages)
        {
            Localization.language = lang;
            foreach (bool disassembly in new[] { true, false })
            {
                // The mode is switched through Logic, and two frames run before the labels are
                // read, so that both the language and the mode have reached them.
                if (disassembly) w.Logic.SetDisassemblyMode(); else w.Logic.SetAssemblyMode();
                w.Frames(2);
                var lit = (disassembly ? repair.EngineDisassembly : repair.EngineAssembly)!;
                string name = lit.transform.Find("Label")!.GetComponent<UILabel>()!.text;
                Assert.Equal(Localization.Get("repair_mode") + " " + name, repair.EnginePartsModeLabel!.text);
            }
        }
    }

    [Fact]
    public void The_engine_and_body_button_shows_the_icon_of_where_it_leads()
    {
        using var w = new MainWorld(garageCar: 3);
        var button = w.Button("ButtonEngineBody");
        Assert.True(button.transform.Find("Icon")!.gameObject.activeSelf);
        Assert.NotEqual(Shapes(button.transform.Find("Icon")!), Shapes(w.Find("MainButtonsUI/Row/OptionsButton/Icon").transform)); // not the options gear
        // Tab goes to the engine view, where the button leads back to the body; its icon and its
        // label must both follow.
        w.PressKey(KeyCode.Tab);
        w.FinishFade();
        Assert.True(w.Logic.IsEngineVisible());
        Assert.False(button.transform.Find("Icon")!.gameObject.activeSelf);
        Assert.True(button.transform.Find("BodyIcon")!.gameObject.activeSelf);
        Assert.Equal(Localization.Get("repair_button_body"), UiKit.ButtonLabel(button)!.text);
    }

    /// <summary>
    /// Lists kind and path count per shape, hidden ones included. Two icons with equal text may
    /// still differ in their points, so only a difference is conclusive.
    /// </summary>
    static string Shapes(Transform icon) => string.Join(";", icon.GetComponentsInChildren<UIShape>(true).Select(s => $"{s.kind}:{s.paths.Count}"));

    [Fact]
    public void Only_the_close_icon_draws_a_cross()
    {
        using var w = new MainWorld();
        var parent = UiKit.Node(w.Root.transform, "Icons").transform;
        foreach (var icon in Enum.GetValues<UiKit.Icon>())
        {
            var shape = UiKit.IconShape(parent, icon.ToString(), icon, 100f, UiKit.Text);
            bool up = false, down = false;
            foreach (var s in shape.GetComponentsInChildren<UIShape>().Where(s => s.kind == UIShape.Kind.Lines))
                foreach (var strip in s.paths)
                    for (int i = 1; i < strip.Length; i++)
                    {
                        var d = strip[i] - strip[i - 1];
                        // Only segments at about 45 degrees can form the cross, so short ones and
                        // other slopes are skipped. The sign of X * Y gives the direction: (10,
                        // 10) counts as up, (10, -10) as down.
                        if (d.Length() < 0.5f || Math.Abs(Math.Abs(d.X) - Math.Abs(d.Y)) > 0.1f) continue;
                        if (d.X * d.Y > 0) up = true; else down = true;
                    }
            // Having both directions fails any icon but Close, which is exempt.
            Assert.True(icon == UiKit.Icon.Close || !(up && down), $"{icon} draws a cross like the close mark");
        }
    }
}
