using System.Numerics;
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;

namespace Torvo.Desktop.Tests;

/// <summary>The trophy photo of the shipped "Main", drawn a band a frame in a window, and still the picture of one moment.</summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class PhotoBandTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-photoband").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_trophy_photo_is_drawn_a_band_a_frame_and_shows_the_moment_it_was_taken()
    {
        Log.ToConsole = false;
        Color32[]? reference = null;
        var bandsPerFrame = new List<int>();
        int bandsBefore = 0, carId = -1, photoFrame = -1, frame = 0;
        bool writtenEarly = false;
        string? file = null;

        void Look(WindowBackend backend)
        {
            frame++;
            var rig = CameraLogic.Instance;
            var logic = GameLogic.Instance;
            if (photoFrame < 0)
            {
                // The car is in, the photo interval has passed and the start cover is long gone.
                if (frame < 200 || rig is null || logic?.currentRepairOrder is not { } order || logic.currentCar is null
                    || !(rig.fotoDelay > CameraLogic.FotoInterval) || UIManager.Instance?.IsGarageVisible() != true) return;
                // What the photo camera sees now, drawn in one go.
                var photo = rig.renderTextCamera!;
                var pose = (photo.transform.position, photo.transform.rotation);
                Assert.True(rig.FrameCarForPhoto(photo));
                var whole = new RenderTexture((int)rig.renderSize.X, (int)rig.renderSize.Y, 16);
                photo.targetTexture = whole;
                photo.Render();
                reference = whole.GetPixels32();
                photo.targetTexture = null;
                photo.transform.SetPositionAndRotation(pose.position, pose.rotation);

                carId = order.carId;
                file = Path.Combine(_dir, RepairOrderQel.TrophyPictureName(carId));
                order.TakeTrophyPicture();
                Assert.True(rig.rendererRunning);
                photoFrame = frame;
                bandsBefore = backend.bandsDrawn;
                return;
            }
            if (bandsPerFrame.Count >= CameraLogic.FotoBands + 3) return;
            bandsPerFrame.Add(backend.bandsDrawn - bandsBefore);
            bandsBefore = backend.bandsDrawn;
            if (bandsPerFrame.Count < CameraLogic.FotoBands && File.Exists(file)) writtenEarly = true;
            if (bandsPerFrame.Count == 1)
            {
                // After the first band the car moves and changes colour: the later bands must not show it.
                var car = logic!.currentCar!;
                car.transform.position += new Vector3(0f, 0.4f, 0.3f);
                foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
                    foreach (var m in r.GetSharedMaterialSpan())
                        if (m is not null && m) m.SetColor("_Color", new Color(0.1f, 0.9f, 0.2f, 1f));
            }
        }

        var options = new HostOptions { Frames = 420, DataDir = _dir, DevGarage = 3, Seed = 7 };
        var window = new WindowBackend();
        Assert.Equal(0, GameHost.Run(options, _ => new FrameSpy(window, () => Look(window))));

        Assert.True(photoFrame > 0, "the photo was never asked for");
        // One band in each of the frames after the request, none with two, and nothing drawn after the last.
        Assert.Equal(Enumerable.Repeat(1, CameraLogic.FotoBands).Concat([0, 0, 0]), bandsPerFrame);
        Assert.False(writtenEarly, "the photo was written before its last band");

        Assert.True(PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
        var picture = StbCodec.Decode(File.ReadAllBytes(file!))!;
        Assert.Equal(reference!.Length, picture.width * picture.height);
        var px = picture.GetPixels32();
        int differing = 0;
        for (int i = 0; i < px.Length; i++)
            if (!px[i].Equals(reference[i])) differing++;
        // The one-go render and the bands draw the same triangles: the same picture to the pixel.
        Assert.True(differing == 0, $"{differing} of {px.Length} pixels differ from the picture of the moment the photo was taken");
        // And it is a picture: the car and the room, not a cleared target.
        Assert.True(px.Distinct().Take(1000).Count() == 1000, "the photo is nearly one colour");
    }
}
