using Torvo.Engine;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Repair;

/// <summary>The photo button of a finished car: the card picture is written and the photo popup shows the car's card.</summary>
[Collection("Engine")]
public sealed class PhotoTests : IDisposable
{
    readonly RepairWorld _w = new();

    public void Dispose() => _w.Dispose();

    UIFotoPopup Popup => _w.Panel.foto;

    string PicturePath => Path.Combine(Application.persistentDataPath, RepairOrderQel.TrophyPictureName(0));

    void FinishedCarInTheGarage()
    {
        _w.BringIn();
        _w.AddSpot(DirtData.Repaired);
        _w.SetDoor(100);
        // Photographs closer than two seconds to the last one (here: the start) are dropped.
        _w.Frames(40);
        if (File.Exists(PicturePath)) File.Delete(PicturePath);
    }

    [Fact]
    public void The_photo_writes_the_card_picture_and_the_popup_shows_the_card_then_goes()
    {
        FinishedCarInTheGarage();
        _w.Click("FotoButton");
        Assert.True(_w.Save.cardsList[0]);
        Assert.True(_w.G.World.RunUntil(() => Popup.gameObject.activeSelf, 20), "the popup never showed");

        // The popup shows the picture from memory; its file is encoded on a worker.
        Assert.True(Torvo.Game.Catalogue.PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
        Assert.True(File.Exists(PicturePath));
        Assert.Equal(0, Popup.curentcarid);
        Assert.Equal("Test car", Popup.carFotoPrefab!.carLabel!.text);
        Assert.True(Popup.moveTween!.enabled);
        Assert.False(Popup.alphaTween!.enabled);
        Assert.Equal(1f, Popup.alphaTween.target!.alpha);

        // About half a second of fly-in, two seconds on show, two of fading.
        _w.Frames(16 * 4);
        Assert.True(Popup.gameObject.activeSelf);
        Assert.True(Popup.alphaTween.enabled);
        Assert.True(_w.G.World.RunUntil(() => !Popup.gameObject.activeSelf, 16 * 2), "the popup never went");
    }
}
