/*
 * Turns the Steps table into one hidden popup per entry and collects them in a TutorialManager.
 * Build creates the shared panel and the mechanic first, because each BuildStep call receives
 * both, then fills Tutorials in table order. The table holds functions, which BuildStep runs once
 * against the UIManager; the objects they find are stored in the popup, so the manager's screens
 * must be assigned before Build is called. A missing screen or control is logged as a warning and
 * the step is still built.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The tutorial of "Main": the fifty step popups (text card, OK button, pulsing pointer), the mechanic who slides
/// in beside them, and the tutorial manager. Built after every screen, since the steps point at their controls.
/// </summary>
public static class TutorialScreensBuilder
{
    public const int Layer = 700;
    static readonly Vector2 CardSize = new(1040f, 190f);
    /// <summary>
    /// The card spans x -500 to 540. The mechanic, 250 wide and centred at -650, ends at -525,
    /// which leaves 25 between them.
    /// </summary>
    const float CardX = 20f;
    const float PersonX = -650f;

    /// <summary>
    /// In shows the mechanic when the step starts and Out hides him when it ends. Stay sets neither
    /// flag, and None leaves the popup without a person at all.
    /// </summary>
    enum Person { None, In, Stay, Out }

    /// <summary>One step: the screen it belongs to, the control it points at, whether it has an OK button, the character.</summary>
    sealed record Step(Func<UIManager, GameObject?>? screen, Func<UIManager, UIButton?>? action, bool ok, Person person, bool dynamicAction = false);

    /// <summary>
    /// The OK button follows from the action: a step with no control to point at gets one, a step
    /// with a control does not.
    /// </summary>
    static Step S(Func<UIManager, GameObject?>? screen, Func<UIManager, UIButton?>? action, Person person = Person.Stay) => new(screen, action, action is null, person);
    /// <summary>
    /// Neither an OK button nor a control, so nothing in the popup itself can be pressed to move
    /// on.
    /// </summary>
    static Step Forced(Func<UIManager, GameObject?>? screen, Person person = Person.Stay) => new(screen, null, false, person);
    /// <summary>
    /// Like Forced, but marked as having a control that is not known at build time; actionButton
    /// stays unset and the OK button object stays active.
    /// </summary>
    static Step Dynamic(Func<UIManager, GameObject?>? screen, Person person = Person.Stay) => new(screen, null, false, person, true);

    static GameObject? Repair(UIManager m) => m.RepairUI;
    static GameObject? Market(UIManager m) => m.PartsMarketStorageUI;
    static GameObject? Warehouse(UIManager m) => m.PartsWarehouseStorageUI;
    static GameObject? Map(UIManager m) => m.MapUI;
    static GameObject? Auction(UIManager m) => m.MapBuyPopupUI;
    static GameObject? Sale(UIManager m) => m.SellCarUI;

    // The mode markers sit inside their buttons: the button is the object's own or its parent's.
    static UIButton? ButtonOf(GameObject? go) => go ? go!.GetComponent<UIButton>() ?? go.transform.parent?.GetComponent<UIButton>() : null;
    /// <summary>
    /// A missing root, path or button gives null instead of throwing, and BuildStep turns that null
    /// into a warning. The path is relative to root, so renaming a node on the way breaks the step.
    /// </summary>
    static UIButton? ButtonAt(Transform? root, string path) => root ? ButtonOf(root!.Find(path)?.gameObject) : null;
    static UIButton? Strip(UIManager m, string name) => ButtonAt(m.MainButtonsUI?.transform, "Row/" + name);
    /// <summary>
    /// Looks only at the label's parent, for labels that sit directly inside their button; ButtonOf
    /// tries the object itself first.
    /// </summary>
    static UIButton? ParentButton(Component? label) => label ? label!.transform.parent?.GetComponent<UIButton>() : null;

    /// <summary>
    /// The position in this table is also the step's number in its text key, its analytics fields
    /// and TutorialManager.Tutorials, so inserting an entry renumbers all that follow. Keep the
    /// mechanic's cues paired as well: after an Out, the next step that uses him is an In, as with
    /// 11 and 12, or 34 and 36 around the None at 35.
    /// </summary>
    static readonly Step[] Steps =
    [
        /* 0 */ S(null, null, Person.In),
        /* 1 */ S(Repair, null),
        /* 2 */ S(Repair, m => ButtonOf(m.uiRepair?.ButtonEngineBody)),
        /* 3 */ S(Repair, m => ButtonAt(m.uiRepair?.EngineGroup?.transform, "ExplodeButton")),
        /* 4 */ S(Repair, null),
        /* 5 */ Forced(Repair),
        /* 6 */ Forced(Repair),
        /* 7 */ S(Repair, null),
        /* 8 */ S(Repair, m => Strip(m, "MarketButton")),
        /* 9 */ S(Market, null),
        /* 10 */ Dynamic(Market),
        /* 11 */ S(m => m.PartsMarketPopupUI, m => ParentButton(m.PartsMarketPopupUI?.GetComponent<UIMarketPopup>()?.buySellLabel), Person.Out),
        /* 12 */ S(Market, m => ButtonAt(m.PartsMarketStorageUI?.transform, "Frame/Close"), Person.In),
        /* 13 */ S(Repair, m => ButtonOf(m.uiRepair?.EngineAssembly)),
        /* 14 */ S(Repair, null),
        /* 15 */ Forced(Repair),
        /* 16 */ Forced(Repair),
        /* 17 */ Dynamic(Warehouse),
        /* 18 */ S(Repair, null),
        /* 19 */ S(Repair, m => m.taskButton),
        /* 20 */ S(m => m.RepairOrderUI, m => ButtonOf(m.RepairOrderUI?.GetComponent<UIRepairOrder>()?.buttonSellCar)),
        /* 21 */ S(Sale, null),
        /* 22 */ S(Sale, m => ParentButton(m.SellCarUI?.GetComponent<UISellCar>()?.premiumSellCostLabel)),
        /* 23 */ S(null, null),
        /* 24 */ S(Repair, m => Strip(m, "MapButton")),
        /* 25 */ S(Map, null),
        /* 26 */ S(Map, null),
        /* 27 */ Dynamic(Map, Person.Out),
        /* 28 */ S(Auction, m => m.mapBuyPopup?.buyButton, Person.In),
        /* 29 */ S(Auction, null),
        /* 30 */ S(Auction, m => m.mapBuyPopup?.repairButton),
        /* 31 */ S(Repair, null),
        /* 32 */ S(Repair, null),
        /* 33 */ S(Repair, m => ButtonOf(m.uiRepair?.FixBodyButton)),
        /* 34 */ S(Repair, null, Person.Out),
        /* 35 */ Forced(Repair, Person.None),
        /* 36 */ S(Repair, m => ButtonOf(m.uiRepair?.ColorButton), Person.In),
        /* 37 */ S(Repair, m => ButtonAt(m.uiRepair?.ColorTypes?.transform, "ColorBasic")),
        /* 38 */ S(Repair, null),
        /* 39 */ S(Repair, null),
        /* 40 */ S(Repair, null, Person.Out),
        /* 41 */ S(Repair, m => Strip(m, "ToolsButton"), Person.In),
        /* 42 */ S(m => m.ToolsUI, m => m.toolsUI is { } t && t.toolsElements.Count > 1 ? ButtonOf(t.toolsElements[1]?.gameObject) : null),
        /* 43 */ S(m => m.ToolsPopupUI ? m.ToolsPopupUI!.gameObject : null, m => ButtonOf(m.ToolsPopupUI?.toolsElement?.priceObj)),
        /* 44 */ S(null, null, Person.Out),
        /* 45 */ S(Repair, m => ButtonOf(m.uiRepair?.FotoButton), Person.In),
        /* 46 */ S(null, null),
        /* 47 */ S(null, null),
        /* 48 */ S(null, null),
        /* 49 */ S(null, null, Person.Out),
    ];

    public static TutorialManager Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        // The manager gets an object of its own, outside the panel, so hiding the panel below
        // leaves it active.
        var tutorial = new GameObject("TutorialManager", uiRoot).AddComponent<TutorialManager>();
        var panel = UiKit.Panel(uiRoot, "Tutorial", Layer);
        var root = panel.gameObject;
        tutorial.TutorialObj = root;

        // The holder fixes the mechanic's place and he slides inside it. Both are made before the
        // steps, since all popups share this one figure.
        var holder = UiKit.Node(root.transform, "PersonHolder", new Vector2(PersonX, -250f));
        var person = Mechanic(holder.transform, 250f);
        tutorial.persons = [person];

        tutorial.Tutorials = new UITutorialPopup?[Steps.Length];
        for (int i = 0; i < Steps.Length; i++)
            tutorial.Tutorials[i] = BuildStep(root.transform, i, Steps[i], manager, person, holder.transform);
        tutorial.DisableButtons = [manager.MainButtonsUI, manager.RepairUI];
        // The panel and each step are hidden separately, so a step is visible only when both are
        // active.
        root.SetActive(false);
        return tutorial;
    }

    static UITutorialPopup BuildStep(Transform parent, int index, Step step, UIManager manager, GameObject person, Transform personHolder)
    {
        var go = UiKit.Node(parent, "Step" + index);
        // The card fades as a whole: its group carries the fade tween the popup finds first.
        var card = UiKit.Group(go.transform, "Card", CardSize, new Vector2(CardX, -250f));
        // Added disabled, so the fade waits to be started; from 0 to 1 it takes a quarter of a
        // second.
        var fade = card.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.25f;
        fade.enabled = false;
        UiKit.Card(card.transform, "Back", CardSize, 2, color: UiKit.GraphiteOpaque);
        UiKit.Outline(card.transform, "Edge", CardSize - new Vector2(4f, 4f), UiKit.Money, 3f, UiKit.Radius, 3);
        // With an OK button the text is 740 wide and runs from -480 to 260, 20 short of the
        // button's left edge at 280. Without one it takes 960 and ends at 480.
        float textWidth = step.ok ? CardSize.X - 300f : CardSize.X - 80f;
        var text = UiKit.Label(card.transform, "Text", "tut_" + index, UiKit.Body, UiKit.Text, new Vector2(textWidth, CardSize.Y - 40f), 4,
            new Vector2(-CardSize.X / 2f + 40f + textWidth / 2f, 0));
        text.alignment = UITextAlign.Left;
        text.multiLine = true;

        // The OK button comes first among the popup's buttons: it is the one laid over the pointed control.
        var ok = UiKit.Group(card.transform, "OKButton", new Vector2(200f, 84f), new Vector2(CardSize.X / 2f - 140f, 0));
        ok.depth = 6;
        var face = UiKit.PrimaryButton(ok.transform, "Face", "tut_ok", null, new Vector2(200f, 84f), UiKit.Money, UiKit.Icon.Check, depth: 6);
        // The face only provides the looks: its own hit area and button are switched off so that
        // presses go to the outer OKButton, which gets its own pair below.
        face.GetComponent<UIHitArea>()!.enabled = false;
        face.enabled = false;
        ok.gameObject.AddComponent<UIHitArea>();
        var okButton = ok.gameObject.AddComponent<UIButton>();
        // Button feedback is directed at the visible face, as the outer group has no graphics of
        // its own.
        okButton.tweenTarget = face.GetComponent<UIWidget>();
        // Hides the button for Forced steps such as 5. Steps with a control (2) or a dynamic one
        // (10) keep it active even though ok is false.
        if (!step.ok && !HasAction(step, manager)) ok.gameObject.SetActive(false);

        // A child of the step and not of the card, so the card's fade does not touch it.
        var pointer = UiKit.Outline(go.transform, "Pointer", new Vector2(200f, 100f), UiKit.Money, 6f, 18f, 20);
        pointer.gameObject.AddComponent<Pulse>();
        pointer.gameObject.SetActive(false);

        var popup = go.AddComponent<UITutorialPopup>();
        popup.OKButton = okButton;
        popup.textAlpha = fade;
        popup.okFace = face.gameObject;
        popup.card = card.transform;
        popup.pointer = pointer;
        popup.personHolder = personHolder;
        popup.LogAnalyticsStep = true;
        popup.AnalyticsStep = index;
        popup.AnalyticsDescription = "tut_" + index;
        // The screen is looked up now and kept as an object; replacing it on the manager later
        // would not reach the popup. Steps with a null screen, such as 0, get no condition and no
        // warning.
        popup.ShowCondidion = step.screen?.Invoke(manager);
        if (step.screen is not null && !popup.ShowCondidion) Log.Warning($"Tutorial step {index}: its screen is not in the scene");
        if (step.action is not null)
        {
            // Resolved once, like the screen. Step 42, for example, yields null and a warning when
            // the tools list holds fewer than two elements.
            popup.actionButton = step.action(manager);
            if (!popup.actionButton) Log.Warning($"Tutorial step {index}: the control it points at is not in the scene");
        }
        // Stay still assigns the person but leaves both flags false, so the step neither brings
        // him in nor sends him away.
        if (step.person != Person.None)
        {
            popup.Person = person;
            popup.showPersonOnStart = step.person == Person.In;
            popup.hidePersonOnExit = step.person == Person.Out;
        }
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Goes by what the step declares and not by what was found: a step whose control is missing
    /// still counts as having one.
    /// </summary>
    static bool HasAction(Step step, UIManager manager) => step.dynamicAction || step.action is not null;

    /// <summary>The pointer breathes so the eye finds it.</summary>
    public sealed class Pulse : MonoBehaviour
    {
        float _t;

        public override void Update()
        {
            _t += Time.deltaTime;
            // The sine takes alpha from 0.1 to 1 and the scale below from 0.96 to 1.04, in phase.
            // At 6 radians per second a full breath lasts about 1.05 seconds.
            if (GetComponent<UIWidget>() is { } w) w.alpha = 0.55f + 0.45f * MathF.Sin(_t * 6f);
            float s = 1f + 0.04f * MathF.Sin(_t * 6f);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>The mechanic: a friendly bust in a round badge (cap, face, overalls, a wrench), sliding in from the left.</summary>
    static GameObject Mechanic(Transform parent, float size)
    {
        // Shapes use fractions of the badge size with y pointing up, and later ones cover earlier
        // ones, so the order runs from back to front.
        var s = new Sketch(parent, "Mechanic", size, 10);
        var skin = UiKit.Hex(0xE8B48A);
        var overalls = UiKit.Hex(0x3F6C9E);
        var ink = UiKit.Hex(0x22262B);
        s.Disc(0.5f, 0.5f, 1f, UiKit.Hex(0x0E1013));
        // At 0.94 of the badge it leaves the dark disc beneath visible as a rim.
        s.Disc(0.5f, 0.5f, 0.94f, UiKit.GoldTeal);
        // Shoulders in overalls, straps and a pocket.
        s.Poly(overalls, Sketch.Quad(0.16f, 0.1f, 0.84f, 0.1f, 0.78f, 0.36f, 0.22f, 0.36f));
        s.Box(0.32f, 0.1f, 0.68f, 0.3f, UiKit.Hex(0x35608E), 0.02f);
        s.Box(0.43f, 0.16f, 0.57f, 0.24f, UiKit.Hex(0x2A4E76), 0.01f);
        s.Box(0.3f, 0.3f, 0.36f, 0.38f, UiKit.Money);
        s.Box(0.64f, 0.3f, 0.7f, 0.38f, UiKit.Money);
        // Neck, face, ears.
        s.Box(0.44f, 0.34f, 0.56f, 0.42f, skin);
        // The third number is a diameter: the face, 0.38 wide around 0.5, has its edges at 0.31
        // and 0.69, exactly where the ears are centred.
        s.Disc(0.31f, 0.58f, 0.09f, skin);
        s.Disc(0.69f, 0.58f, 0.09f, skin);
        s.Disc(0.5f, 0.58f, 0.38f, skin);
        // Eyes, brows, a smile and a little moustache.
        s.Disc(0.43f, 0.62f, 0.045f, ink);
        s.Disc(0.57f, 0.62f, 0.045f, ink);
        s.Line(ink, 0.015f, new Vector2(0.39f, 0.68f), new Vector2(0.46f, 0.69f));
        s.Line(ink, 0.015f, new Vector2(0.54f, 0.69f), new Vector2(0.61f, 0.68f));
        s.Ring(0.5f, 0.53f, 0.16f, 0.018f, ink, 0.4f, 124f);
        s.Poly(UiKit.Hex(0x6B4A2E), Sketch.Quad(0.43f, 0.545f, 0.57f, 0.545f, 0.55f, 0.57f, 0.45f, 0.57f));
        // The cap with its brim.
        s.Poly(UiKit.Money, Sketch.Quad(0.3f, 0.7f, 0.7f, 0.7f, 0.64f, 0.84f, 0.36f, 0.84f));
        // Drawn after the cap to overlap its lower edge, and wider than it on both sides, further
        // on the right.
        s.Box(0.26f, 0.68f, 0.78f, 0.72f, UiKit.Hex(0xC9822A), 0.02f);
        s.Disc(0.5f, 0.79f, 0.06f, UiKit.Hex(0xC9822A));
        // A wrench over the shoulder.
        s.Poly(UiKit.Hex(0xB8C0C8), Sketch.Quad(0.7f, 0.14f, 0.76f, 0.12f, 0.9f, 0.42f, 0.84f, 0.44f));
        s.Ring(0.88f, 0.48f, 0.12f, 0.03f, UiKit.Hex(0xB8C0C8), 0.75f, 200f);

        var move = s.root.gameObject.AddComponent<TweenPosition>();
        // Relative to the holder at -650, so he starts at -1550 and comes to rest on the holder
        // itself. Moving the holder shifts the whole slide.
        move.from = new Vector3(-900f, 0, 0);
        move.to = Vector3.Zero;
        move.duration = 0.4f;
        move.method = UITweener.Method.EaseOut;
        move.enabled = false;
        s.root.gameObject.SetActive(false);
        return s.root.gameObject;
    }
}
