using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Screens;

/// <summary>One tools level as an entry: owned, purchasable with its price, or locked with its picture greyed.</summary>
public class UIToolsElement : MonoBehaviour
{
    public static readonly Color LockedTint = new(0.3f, 0.3f, 0.3f, 1f);

    public GameObject? doneObj;
    public GameObject? priceObj;
    public GameObject? lockedObj;
    public UILabel? CostPrice;
    /// <summary>The level's picture; a drawn picture made of several shapes is tinted as a whole.</summary>
    public UIWidget? sprite;

    public ToolsEnum toolsState { get; private set; } = ToolsEnum.ToolsLocked;

    readonly Dictionary<UIWidget, Color> _baseColors = new();

    public void SetToolsState(ToolsEnum state)
    {
        toolsState = state;
        if (doneObj) doneObj!.SetActive(state == ToolsEnum.ToolsDone);
        if (priceObj) priceObj!.SetActive(state == ToolsEnum.ToolsPrice);
        if (lockedObj) lockedObj!.SetActive(state == ToolsEnum.ToolsLocked);
        Tint(state == ToolsEnum.ToolsLocked ? LockedTint : Color.white);
    }

    public void SetToolsPrice(int money, bool isGold)
    {
        if (CostPrice) CostPrice!.text = PriceText(money, isGold);
    }

    /// <summary>"8 000 $" or "15 G": the digit pattern of the currency, its sign after it.</summary>
    public static string PriceText(int amount, bool isGold)
    {
        string digits = DigitPattern.Format(amount, isGold ? "###" : DigitPattern.Exchange).TrimStart();
        if (digits.Length == 0) digits = amount.ToString(CultureInfo.InvariantCulture);
        return digits + (isGold ? " G" : " $");
    }

    void Tint(Color tint)
    {
        if (!sprite) return;
        // The picture and every shape inside it, multiplied from the colours they were drawn with.
        foreach (var w in sprite!.GetComponentsInChildren<UIWidget>(true))
        {
            if (!_baseColors.TryGetValue(w, out var baseColor)) _baseColors[w] = baseColor = w.color;
            w.color = new Color(baseColor.r * tint.r, baseColor.g * tint.g, baseColor.b * tint.b, baseColor.a * tint.a);
        }
    }
}
