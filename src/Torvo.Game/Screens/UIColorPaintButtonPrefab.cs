using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>One colour swatch of the paint panel: shows its paint, its price, and paints the car when clicked.</summary>
public sealed class UIColorPaintButtonPrefab : MonoBehaviour
{
    /// <summary>Money per paint-type step: Basic 30, Standard 45 … Patterns 120.</summary>
    public const int PricePerType = 15;

    /// <summary>The widget that shows the paint's colour.</summary>
    public UIWidget? colorObject;
    public UILabel? colorPriceLabel;
    public int colorPrice;
    /// <summary>The index of the paint in the tuning table's material list.</summary>
    public int colorId;
    public BodyColorType bodyColorType;
    public Material? material;

    public void SetColorDisplay(Material material, int colorId, BodyColorType bodyColorType)
    {
        ArgumentNullException.ThrowIfNull(material);
        this.material = material;
        if (colorObject)
        {
            var c = material.color;
            colorObject!.color = new Color(c.r, c.g, c.b, 1f);
        }
        this.colorId = colorId;
        this.bodyColorType = bodyColorType;
        colorPrice = PricePerType * (int)bodyColorType;
        if (colorPriceLabel) colorPriceLabel!.text = PriceText(colorPrice);
    }

    /// <summary>At least two digits and " $": 30 $, 120 $.</summary>
    public static string PriceText(int price) => price.ToString("00", CultureInfo.InvariantCulture) + " $";

    public void OnClick()
    {
        var gl = GameLogic.Instance;
        if (!gl) return;
        if (gl!.Money < colorPrice)
        {
            var ui = UIManager.Instance;
            var exchange = ui ? ui!.GoldToMoneyPopupUI : null;
            if (exchange) exchange!.ShowBuy(colorPrice - gl.Money, OnClick);
            else Log.Warning($"Paint {colorId}: {colorPrice} money needed and the scene has no exchange popup");
            return;
        }
        if (!gl.carQel || !gl.currentCar)
        {
            // Charging for a paint that cannot go on would lose the money.
            Log.Warning($"Paint {colorId}: no car in the garage");
            return;
        }
        gl.Money -= colorPrice;
        gl.SetBodyColorId(colorId, colorPrice);
    }
}
