/*
 * Checks which picture and name a trophy card shows for a car: the saved photograph, the catalogue
 * picture, or what it showed before when neither can be loaded. The constructor gives catalogue
 * car 3 a known sprite and builds a hidden card, and the tests then set a car id and switch the
 * card on. The photograph is read from the world's data folder on activation, so a changed file
 * needs the card switched off and on again.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Screens.Orders;

[Collection("Engine")]
public sealed class TrophyCarCardTests : IDisposable
{
    readonly EconomyWorld _w = new();
    readonly UITrophyCarElement _card;
    /// <summary>
    /// Kept in a field so that Assert.Same can tell this very sprite from any other picture.
    /// </summary>
    readonly Sprite _catalogue = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero);

    public TrophyCarCardTests()
    {
        _w.Cars.GetCarDataPreset(3)!.carSprite = _catalogue;
        var root = UIRoot.Create();
        _card = OrderScreensBuilder.TrophyCarCard(root.transform, "Card", carId: 0);
        // Starts hidden, so that setting the id and activating the card are separate steps in the
        // tests.
        _card.gameObject.SetActive(false);
    }

    public void Dispose() => _w.Dispose();

    UISprite Picture => _card.carSprite!;

    [Fact]
    public void A_car_shows_its_photograph_when_one_was_saved_and_its_catalogue_picture_otherwise()
    {
        _card.SetCarId(3);
        _card.gameObject.SetActive(true);
        Assert.Equal("Car 3", _card.carLabel!.text);
        Assert.Same(_catalogue, Picture.sprite);

        File.WriteAllBytes(Path.Combine(_w.DataDir, RepairOrderQel.TrophyPictureName(3)), new Texture2D(8, 6).EncodeToPNG());
        _card.gameObject.SetActive(false);
        _card.gameObject.SetActive(true);
        Assert.Equal("trophy_car3.png", Picture.sprite!.name);

        // A damaged photograph keeps what the card showed.
        File.WriteAllBytes(Path.Combine(_w.DataDir, RepairOrderQel.TrophyPictureName(3)), new byte[] { 7, 7 });
        _card.gameObject.SetActive(false);
        _card.gameObject.SetActive(true);
        Assert.Equal("trophy_car3.png", Picture.sprite!.name);
    }

    [Fact]
    public void A_car_id_the_catalogue_lacks_leaves_the_card_as_it_was()
    {
        _card.SetCarId(3);
        _card.gameObject.SetActive(true);
        _card.SetCarId(42); // on screen: tried at once
        // The new id is stored although its lookup fails, so carId and the visible label may
        // disagree.
        Assert.Equal(42, _card.carId);
        Assert.Equal("Car 3", _card.carLabel!.text);
        Assert.Same(_catalogue, Picture.sprite);
    }
}
