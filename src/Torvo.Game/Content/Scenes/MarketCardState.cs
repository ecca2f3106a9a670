using System.Globalization;
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// A market card tells at a glance what the player cannot have yet: a part above the workshop's tools level shows a
/// lock and its tools line in red; a part the money does not reach shows its price in red and, on the tools line,
/// how much money is missing. Checked a few times a second, so it follows the balance.
/// </summary>
public sealed class MarketCardState : MonoBehaviour
{
    const float Interval = 0.25f;
    public UIUnitStorageElement? card;
    public GameObject? lockMark;
    float _next;
    string _shown = "";

    public bool locked { get; private set; }
    public int shortfall { get; private set; }

    public override void OnEnable() => _next = 0f;

    public override void LateUpdate()
    {
        _next -= Time.unscaledDeltaTime;
        if (_next > 0f) return;
        _next = Interval;
        Refresh();
    }

    public void Refresh()
    {
        var part = card ? card!.unitDataQel : null;
        var preset = part?.unitDataPreset;
        var gl = GameLogic.Instance;
        if (part is null || preset is null || !gl) return;
        locked = preset.toolsRequired > gl!.ToolsLevel;
        shortfall = Math.Max(0, preset.price - gl.Money);
        string key = $"{locked}{shortfall}{Localization.language}{part.unitDataId}";
        if (key == _shown) return;
        _shown = key;
        if (lockMark) lockMark!.SetActive(locked);
        if (card!.elementPrice) card.elementPrice!.color = shortfall > 0 ? UiKit.Danger : UiKit.Money;
        if (card.elementToolsRequired is { } tools && tools)
        {
            string level = Localization.Get("tools_level") + " " + (preset.toolsRequired + 1).ToString(CultureInfo.InvariantCulture);
            tools.text = !locked && shortfall > 0 ? Localization.Format("market_shortfall", shortfall.ToString(CultureInfo.InvariantCulture)) : level;
            tools.color = locked || shortfall > 0 ? UiKit.Danger : UiKit.TextSecondary;
        }
    }

    /// <summary>Adds the lock over the card's picture and the state keeper to a market card.</summary>
    public static MarketCardState AddTo(UIUnitStorageElement card, Vector2 picture, int depth)
    {
        var state = card.gameObject.AddComponent<MarketCardState>();
        state.card = card;
        var mark = UiKit.Box(card.transform, "Locked", new Vector2(56f, 56f), UiKit.Hex(0x0E1013, 0.92f), 28f, depth + 4, picture + new Vector2(30f, -30f));
        UiKit.IconShape(mark.transform, "Lock", UiKit.Icon.Lock, 34f, UiKit.Danger, depth + 5);
        mark.gameObject.SetActive(false);
        state.lockMark = mark.gameObject;
        return state;
    }
}

/// <summary>Keeps a button enabled only while <see cref="condition"/> holds, checked a few times a second.</summary>
public sealed class EnabledWhen : MonoBehaviour
{
    public Func<bool>? condition;
    float _next;

    public override void OnEnable()
    {
        _next = 0f;
        Check();
    }

    public override void Update()
    {
        _next -= Time.unscaledDeltaTime;
        if (_next <= 0f) Check();
    }

    void Check()
    {
        _next = 0.2f;
        if (condition is null || GetComponent<UIButton>() is not { } b) return;
        bool on;
        try { on = condition(); }
        catch (InvalidOperationException) { on = false; }
        if (b.isEnabled != on) b.isEnabled = on;
    }

    /// <summary>True while the car in the garage still lacks parts that the warehouse does not hold in perfect condition.</summary>
    public static bool CarLacksParts()
    {
        var gl = GameLogic.Instance;
        return LacksParts(gl ? gl!.currentRepairOrder : null);
    }

    /// <summary>True while <paramref name="order"/> lacks parts that the warehouse does not hold in perfect condition.</summary>
    public static bool LacksParts(RepairOrderQel? order)
    {
        var gl = GameLogic.Instance;
        var warehouse = gl ? gl!.unitWarehouseStorage : null;
        return order is not null && warehouse is not null && warehouse.GetMissingUnitsCost(order) > 0;
    }

    /// <summary>True while the warehouse holds any part.</summary>
    public static bool WarehouseHoldsParts()
    {
        var gl = GameLogic.Instance;
        return gl && gl!.unitWarehouseStorage is { } w && w.unitStorage.Count > 0;
    }
}
