/*
 * Fills one car tile from its preset and the saved tools level, and keeps the popup passed to
 * SetCarValue so that a later OnClick can hand this element to it as the selection.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>One car of the special-car list (or its large preview): picture, name, rarity and the tools lock.</summary>
public sealed class UICarElement : MonoBehaviour
{
    public UISprite? CarSprite;
    public UILabel? carNameLabel;
    public UILabel? carRarity;
    public UILabel? priceLabel;
    public GameObject? selectSprite;
    public GameObject? tools;
    public UIButton? button;
    public CarDataPresetQel? carDataPreset;
    public UIMapCustomCar? mapCustomCar;

    /// <summary>The rarity's text key: the rarer the car, the smaller its chance in a barn.</summary>
    public static string RarityKey(int chance) => chance <= 24 ? "u_rare" : chance <= 34 ? "rare" : chance <= 54 ? "uncommon" : "common";

    public void SetCarValue(CarDataPresetQel car, UIMapCustomCar? popup)
    {
        carDataPreset = car ?? throw new ArgumentNullException(nameof(car));
        // The comparison is strict: with ToolsLevel 3 a car of level 2 is open, while one of level
        // 3 stays locked.
        bool open = car.carLevel < PersistenceData.Instance.SaveData.ToolsLevel;
        if (tools) tools!.SetActive(!open);
        if (CarSprite)
        {
            CarSprite!.sprite = car.carSprite;
            // A car with no picture turns the widget off; a locked car's picture is tinted black
            // at 30% opacity.
            CarSprite.enabled = car.carSprite;
            CarSprite.color = open ? Color.white : new Color(0f, 0f, 0f, 0.3f);
        }
        if (button)
        {
            // The lock is applied to the button and its hit area here, as OnClick checks only that
            // a popup is set.
            button!.isEnabled = open;
            var hit = button.GetComponent<UIHitArea>();
            if (hit) hit!.enabled = open;
        }
        if (carNameLabel) carNameLabel!.text = car.name;
        mapCustomCar = popup;
        // Refilling clears the selection mark, so a selection has to be made again afterwards.
        if (selectSprite) selectSprite!.SetActive(false);
        if (carRarity) carRarity!.text = Localization.Get(RarityKey(car.chance));
        if (priceLabel) priceLabel!.text = UIMapCustomCar.SearchPrice(car).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (mapCustomCar) mapCustomCar!.SetCurrentSelected(this);
    }
}
