using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>One car card of the trophy album: the car's name and the photograph taken when it was finished.</summary>
public sealed class UITrophyCarElement : MonoBehaviour
{
    public int carId;
    public UISprite? carSprite;
    public UILabel? carLabel;
    /// <summary>The picture of a card not yet earned; the album decides when it shows.</summary>
    public GameObject? mystery;

    public override void OnEnable() => Refresh();

    /// <summary>Shows car <paramref name="newcarId"/>; a card already on screen changes at once.</summary>
    public void SetCarId(int newcarId)
    {
        carId = newcarId;
        if (isActiveAndEnabled) Refresh();
    }

    void Refresh()
    {
        var preset = GameLogic.CarListManager?.GetCarDataPreset(carId);
        if (preset is null) return;
        if (carLabel) carLabel!.text = preset.name;
        int cards = PersistenceData.Instance.SaveData.cardsList.Length;
        if (carId < 0 || carId >= cards) Log.Warning($"Trophy card: car id {carId} has no place among the {cards} cards");

        var fileName = RepairOrderQel.TrophyPictureName(carId);
        Sprite? picture;
        if (FileLoaderEditorHelper.IsSpriteFileExists(fileName, true))
        {
            picture = FileLoaderEditorHelper.LoadSpriteFromFile(fileName, true);
            // A damaged photo keeps whatever the card showed before.
            if (picture is null) return;
        }
        else picture = preset.carSprite;
        if (!carSprite) return;
        bool has = picture is not null && picture;
        carSprite!.sprite = has ? picture : null;
        carSprite.enabled = has;
    }
}
