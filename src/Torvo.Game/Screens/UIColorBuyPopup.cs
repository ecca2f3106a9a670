using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>Unlocks a colour set for gold, then runs the category button again so the set opens at once.</summary>
public sealed class UIColorBuyPopup : MonoBehaviour
{
    public UILabel? costLabel;
    public UILabel? colorCountLabel;
    /// <summary>One picture per lockable set, in set order; only the shown set's is active.</summary>
    public GameObject?[] ColorsSprites = Array.Empty<GameObject?>();
    /// <summary>The buy button; greyed out while the gold is short.</summary>
    public UIButton? buyButton;
    public int colorId;
    public Action? clickyAction;

    public void ShowBuyColorSet(int setIndex, Action? action)
    {
        colorId = setIndex;
        clickyAction = action;
        gameObject.SetActive(true);
        if (costLabel) costLabel!.text = Cost(setIndex).ToString(CultureInfo.InvariantCulture);
        if (colorCountLabel)
            colorCountLabel!.text = "+" + ColorCount(setIndex).ToString(CultureInfo.InvariantCulture) + " " + Localization.Get("paint_count");
        for (int i = 0; i < ColorsSprites.Length; i++)
            if (ColorsSprites[i]) ColorsSprites[i]!.SetActive(i == setIndex);
        Refresh();
    }

    /// <summary>The gold price of a set; a table without it makes the set unbuyable rather than free.</summary>
    public static int Cost(int set)
    {
        var costs = GameLogic.GameLogicManager?.ColorTypesCosts;
        if (costs is not null && set >= 0 && set < costs.Length) return costs[set];
        Log.Error($"Colour set {set}: the tuning table has no price for it");
        return int.MaxValue;
    }

    /// <summary>How many colours set <paramref name="set"/> holds by the colour bounds; 0 when the bounds do not reach it.</summary>
    public static int ColorCount(int set)
    {
        var bounds = GameLogic.GameLogicManager?.PaintTypeRange;
        if (bounds is null || set < 0 || set + 2 >= bounds.Count) return 0;
        return bounds[set + 2] - bounds[set + 1];
    }

    public override void Update() => Refresh();

    void Refresh()
    {
        var gl = GameLogic.Instance;
        bool affordable = gl && gl!.Gold >= Cost(colorId);
        if (buyButton is not null && buyButton) buyButton.isEnabled = affordable;
    }

    public void OnBuyColorSet()
    {
        var gl = GameLogic.Instance;
        if (colorId < 0 || !gl) return;
        int cost = Cost(colorId);
        if (gl!.Gold < cost) return;
        var save = PersistenceData.Instance.SaveData;
        if (save.colorsUnlocked.Length <= colorId)
        {
            // An old save with a short flag list grows rather than losing the purchase.
            var grown = new bool[Math.Max(colorId + 1, UIRepair.ColorSets)];
            save.colorsUnlocked.CopyTo(grown, 0);
            save.colorsUnlocked = grown;
        }
        save.colorsUnlocked[colorId] = true;
        gl.Gold -= cost;
        var action = clickyAction;
        OnClose();
        action?.Invoke();
    }

    public void OnClose()
    {
        clickyAction = null;
        gameObject.SetActive(false);
    }
}
