using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Presentation;

/// <summary>The trophy photograph of the shipped scene: the whole car, three-quarter, filling a sharp picture.</summary>
[Collection("Engine")]
public sealed class TrophyPhotoTests
{
    static readonly Color PhotoBackdrop = new(0.8f, 0.6f, 0.2f, 1f);

    [Theory]
    [InlineData(0)]   // a small sedan
    [InlineData(8)]   // the tall van
    [InlineData(17)]  // the long pickup
    public void The_trophy_photo_frames_the_whole_car_in_a_three_quarter_view(int carId)
    {
        using var w = new MainWorld();
        DevGarage.BringIn(w.Logic, carId);
        w.Frames(150); // past the photo interval
        var rig = CameraLogic.Instance!;
        var photo = rig.renderTextCamera!;
        photo.backgroundColor = PhotoBackdrop;
        var listPose = (photo.transform.position, photo.transform.rotation);
        // The garage view at the moment is a close head-on one: the photo must not depend on it.
        rig.mainCamTransf!.position = rig.pivot!.position + new Vector3(1.2f, 0f, 0f);

        w.Logic.currentRepairOrder!.TakeTrophyPicture();
        w.Frames(3);

        var file = Path.Combine(Application.persistentDataPath, RepairOrderQel.TrophyPictureName(carId));
        // Pictures are encoded on a worker: look at the file once it is written.
        Assert.True(Torvo.Game.Catalogue.PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
        var picture = ImageCodec.Decode(File.ReadAllBytes(file))!;
        Assert.Equal((1024, 768), (picture.width, picture.height));
        // Headless cameras clear to their background: the photo camera took it, not the garage view.
        Assert.Equal((Color32)PhotoBackdrop, (Color32)picture.GetPixel(5, 5));
        Assert.Equal(listPose, (photo.transform.position, photo.transform.rotation));

        // Where the photo camera stood for it.
        Assert.True(rig.FrameCarForPhoto(photo));
        var box = CameraLogic.RenderedBounds(w.Logic.currentCar!.transform)!.Value;
        float x0 = 1, y0 = 1, x1 = 0, y1 = 0;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
            var v = photo.WorldToViewportPoint(c);
            x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
        }
        Assert.True(x0 >= -0.01f && y0 >= -0.01f && x1 <= 1.01f && y1 <= 1.01f, $"car {carId} is cut off: ({x0}, {y0})–({x1}, {y1})");
        Assert.True(x1 - x0 > 0.85f || y1 - y0 > 0.85f, $"car {carId} fills only ({x0}, {y0})–({x1}, {y1})");
        var toCamera = Vector3.Normalize(photo.transform.position - box.center);
        Assert.True(MathF.Abs(toCamera.X) > 0.4f && MathF.Abs(toCamera.Z) > 0.4f, $"not a three-quarter view: {toCamera}");
        Assert.InRange(MathF.Asin(toCamera.Y) * 180f / MathF.PI, 5f, 30f);
    }
}
