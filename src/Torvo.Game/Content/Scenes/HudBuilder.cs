using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The garage's head-up display in "Main": the back-key service, the popup background, the counters strip, the
/// main buttons with the task button, and the quit confirmation, wired into the window manager.
/// </summary>
public static class HudBuilder
{
    public static void Build(Transform uiRoot, UIManager manager)
    {
        HardwareButtonService.Ensure();
        manager.BackgroundSprite = BuildPopupBackground(uiRoot);
        manager.TopUI = BuildCounters(uiRoot).gameObject;
        var strip = BuildMainButtons(uiRoot, manager);
        // An object already assigned to this field is kept; the strip is used only when the field
        // is still null.
        manager.MainButtonsUI ??= strip.gameObject;
        manager.taskButton = strip.taskButton;
        manager.exitGameWindowUI = BuildExitWindow(uiRoot);
    }

    /// <summary>The dim behind popups; it takes the clicks meant for the garage while shown.</summary>
    public static UITweenAlpha BuildPopupBackground(Transform parent)
    {
        var panel = UiKit.Panel(parent, "PopupBackground", UiKit.Layer.PopupBackground);
        UiKit.FullScreen(panel.transform, "Dim", new Color(0f, 0f, 0f, 0.55f)).gameObject.AddComponent<UIHitArea>();
        return panel.gameObject.AddComponent<UITweenAlpha>();
    }

    /// <summary>Money, gold and tools level at the top right.</summary>
    public static UITop BuildCounters(Transform parent)
    {
        var panel = UiKit.Panel(parent, "TopUI", UiKit.Layer.Counters);
        var strip = UiKit.Node(panel.transform, "Counters");
        UiKit.Anchor(strip.transform, UIAnchor.Side.TopRight, new Vector2(-32f, -56f));
        var tools = UiKit.CounterPill(strip.transform, "Tools", UiKit.Icon.Wrench, UiKit.Text, 150f, position: new Vector2(-75f, 0));
        var gold = UiKit.CounterPill(strip.transform, "Gold", UiKit.Icon.Gem, UiKit.GoldTeal, 200f, position: new Vector2(-150f - 16f - 100f, 0));
        var money = UiKit.CounterPill(strip.transform, "Money", UiKit.Icon.Coin, UiKit.Money, 280f, position: new Vector2(-150f - 16f - 200f - 16f - 140f, 0));

        Pulse(money.value.gameObject);
        Pulse(gold.value.gameObject);
        // Both chimes sit on the money label: the first for money, the second for gold.
        SoundBuilder.Sound(money.value.gameObject, Sounds.SoundBank.ChimeMoney, 0.5f);
        SoundBuilder.Sound(money.value.gameObject, Sounds.SoundBank.ChimeGold, 0.5f);

        var top = panel.gameObject.AddComponent<UITop>();
        top.Money = money.value;
        top.Gold = gold.value;
        top.Tools = tools.value;
        return top;
    }

    /// <summary>
    /// The tween starts enlarged by 22 percent and ends at normal size, so a finished pulse leaves
    /// the label as it was. It is added disabled and waits for other code to start it.
    /// </summary>
    static void Pulse(GameObject label)
    {
        var tw = label.AddComponent<TweenScale>();
        tw.from = new Vector3(1.22f, 1.22f, 1f);
        tw.to = Vector3.One;
        tw.duration = 0.35f;
        tw.method = UITweener.Method.EaseOut;
        tw.enabled = false;
    }

    /// <summary>One entry of the main buttons: shown only while its window is in the scene.</summary>
    public sealed class MainButtonsStrip : MonoBehaviour
    {
        /// <summary>
        /// List order is the order on screen, from the left, and also the order of the digits in
        /// the refresh key.
        /// </summary>
        public readonly List<(UIButton button, Func<bool> available)> buttons = new();
        public UIButton? taskButton;
        public Func<bool>? taskAvailable;
        public float spacing = 16f;
        /// <summary>
        /// The key of the layout last applied.
        /// </summary>
        string _shown = "";

        public override void OnEnable() => Refresh(force: true);

        public override void Update() => Refresh(force: false);

        /// <summary>Shows the buttons whose windows exist, packed from the left.</summary>
        public void Refresh(bool force)
        {
            var root = UIRoot.Find(transform);
            float screenWidth = root is null ? 1920f : root.screenSize.X;
            var key = string.Concat(buttons.Select(b => b.available() ? '1' : '0')) + (taskAvailable?.Invoke() == true ? "T" : "")
                + screenWidth.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + Localization.language;
            if (!force && key == _shown) return;
            _shown = key;
            var shown = new List<(UIButton button, UIWidget face)>();
            foreach (var (button, available) in buttons)
            {
                bool on = available();
                button.gameObject.SetActive(on);
                if (!on) continue;
                var w = button.GetComponent<UIWidget>()!;
                FitToLabel(button, w);
                shown.Add((button, w));
            }
            bool task = taskAvailable?.Invoke() == true;
            if (taskButton) taskButton!.gameObject.SetActive(task);
            // A narrow window: the buttons take a second row rather than a smaller size; only when two rows still
            // run into the task button does the strip shrink.
            float room = screenWidth - 2f * 32f - (task && taskButton ? taskButton!.GetComponent<UIWidget>()!.width + 24f : 0f);
            float RowWidth(int from, int to) => shown.Skip(from).Take(to - from).Sum(b => b.face.width) + Math.Max(0, to - from - 1) * spacing;
            int split = shown.Count;
            if (RowWidth(0, shown.Count) > room && shown.Count > 1) split = (shown.Count + 1) / 2;
            rows = split < shown.Count ? 2 : 1;
            for (int r = 0, start = 0; start < shown.Count; r++)
            {
                int end = r == 0 ? split : shown.Count;
                float x = 0f;
                for (int i = start; i < end; i++)
                {
                    var (button, face) = shown[i];
                    // The first row is the top one, so the order still reads left to right, top to bottom.
                    float y = rows == 2 && r == 0 ? RowStep : 0f;
                    button.transform.localPosition = new Vector3(x + face.width / 2f, y, 0);
                    x += face.width + spacing;
                }
                start = end;
            }
            float width = Math.Max(RowWidth(0, split), RowWidth(split, shown.Count));
            float scale = width > room && width > 0f ? Math.Max(0.5f, room / width) : 1f;
            if (buttons.Count > 0 && buttons[0].button.transform.parent is { } rowNode) rowNode.localScale = new Vector3(scale, scale, 1f);
            height = 124f + (rows - 1) * RowStep;
        }

        /// <summary>Rows of buttons now shown (1, or 2 in a narrow window).</summary>
        public int rows { get; private set; } = 1;
        /// <summary>Units from the strip's bottom edge to its top.</summary>
        public float height { get; private set; } = 124f;
        public const float RowStep = 136f;
    }

    /// <summary>The narrowest a main button gets; a longer name ("Estacionamento") widens its own button.</summary>
    public const float TileWidth = 148f;

    // The tile grows to hold its name at full size rather than shrinking it.
    static void FitToLabel(UIButton button, UIWidget face)
    {
        if (UiKit.ButtonLabel(button) is not { } label) return;
        float need = UITextLayout.Width(label.text, label.fontSize, UIDrawList.metrics) + 14f;
        float width = Math.Max(TileWidth, MathF.Ceiling(need));
        if (Math.Abs(face.width - width) < 0.5f) return;
        face.SetDimensions(width, face.height);
        label.SetDimensions(width - 12f, label.height);
    }

    public static MainButtonsStrip BuildMainButtons(Transform parent, UIManager m)
    {
        var panel = UiKit.Panel(parent, "MainButtonsUI", UiKit.Layer.Hud);
        var strip = panel.gameObject.AddComponent<MainButtonsStrip>();
        var row = UiKit.Node(panel.transform, "Row");
        var tile = new Vector2(TileWidth, 124f);
        UiKit.Anchor(row.transform, UIAnchor.Side.BottomLeft, new Vector2(32f, 32f + tile.Y / 2f));

        void Add(string name, string key, UiKit.Icon icon, Action onClick, Func<GameObject?> window, Color? accent = null)
        {
            var b = UiKit.TileButton(row.transform, name, key, icon, onClick, tile, accent);
            strip.buttons.Add((b, () => window() is { } w && w));
        }

        Add("MapButton", "button_map", UiKit.Icon.Map, m.OnMap, () => m.MapUI, UiKit.GoldTeal);
        Add("ParkingButton", "button_parking", UiKit.Icon.Parking, m.OnParking, () => m.ParkingUI);
        Add("WarehouseButton", "button_warehouse", UiKit.Icon.Crate, m.OnWarehouse, () => m.PartsWarehouseStorageUI);
        Add("MarketButton", "button_market", UiKit.Icon.Cart, m.OnMarket, () => m.PartsMarketStorageUI);
        Add("ToolsButton", "button_tools", UiKit.Icon.Wrench, m.OnTools, () => m.ToolsUI);
        Add("TrophiesButton", "button_trophies", UiKit.Icon.Trophy, m.OnTrophies, () => m.TrophiesUi, UiKit.Money);
        Add("MoneyShopButton", "button_money_shop", UiKit.Icon.Coin, m.OnMoneyShop, () => m.MoneyShopUI, UiKit.Money);
        Add("OptionsButton", "button_options", UiKit.Icon.Gear, m.OnOptions, () => m.OptionsUI);

        var task = UiKit.PrimaryButton(panel.transform, "TaskButton", "button_repair_order", m.OnRepairOrder, new Vector2(340f, 96f), icon: UiKit.Icon.Clipboard);
        UiKit.Anchor(task.transform, UIAnchor.Side.BottomRight, new Vector2(-32f - 170f, 32f + 48f));
        // Long names ("Ordine di riparazione") take a second line rather than a smaller font.
        var taskLabel = UiKit.ButtonLabel(task)!;
        taskLabel.multiLine = true;
        taskLabel.maxLineCount = 2;
        task.isEnabled = m.isTaskButtonEnabled;
        strip.taskButton = task;
        strip.taskAvailable = () => m.RepairOrderUI is { } w && w;
        return strip;
    }

    /// <summary>The quit confirmation: its holder stays active, the window inside opens and closes.</summary>
    public static UIExitGameWindow BuildExitWindow(Transform parent)
    {
        var holder = UiKit.Node(parent, "ExitGameWindow");
        var exit = holder.AddComponent<UIExitGameWindow>();
        var frame = UiKit.Window(holder.transform, "Window", "quit_title", new Vector2(820f, 420f), exit.Close, UiKit.Layer.Confirm, backKey: false);
        exit.question = UiKit.Label(frame.body, "Question", "quit_question", UiKit.Body, UiKit.TextSecondary, new Vector2(720f, 110f), 3, new Vector2(0, 50f));
        exit.question.multiLine = true;
        UiKit.SecondaryButton(frame.body, "NoButton", "no", exit.OnClickNo, new Vector2(300f, 88f), depth: 4, position: new Vector2(-170f, -80f));
        UiKit.PrimaryButton(frame.body, "YesButton", "yes", exit.OnClickYes, new Vector2(300f, 88f), UiKit.Danger, depth: 4, position: new Vector2(170f, -80f));
        exit.containerWindow = frame.root;
        frame.root.SetActive(false);
        return exit;
    }
}
