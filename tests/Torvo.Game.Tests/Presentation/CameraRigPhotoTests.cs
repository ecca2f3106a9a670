/*
 * Requests photographs through ScreenCarToFile, steps the fixture frame by frame, and checks the
 * PNG files, the fotoTaken events and the state of the two cameras. The call only starts a
 * picture: later frames draw it, a worker writes it, and the event follows a frame after the
 * drawing. Requests are limited to one per two seconds, so a test lets slightly more than that
 * pass before a request it expects to be accepted. The helpers wait for the write queue before
 * they look at the folder.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Presentation;

[Collection("Engine")]
public sealed class CameraRigPhotoTests : IDisposable
{
    /// <summary>
    /// 64 × 1/32 s is exactly two seconds, so tests add or take away a frame to land clearly on one
    /// side of the limit: 65 frames are about 2.03 s, 63 about 1.97 s.
    /// </summary>
    const int TwoSeconds = 64; // frames of 1/32 s
    static readonly Color GarageBackdrop = new(0.2f, 0.4f, 0.6f, 1f);
    static readonly Color PhotoBackdrop = new(0.8f, 0.6f, 0.2f, 1f);

    readonly CameraRigFixture _f = new();
    /// <summary>
    /// Collects the ids passed to fotoTaken. xUnit creates a new instance of the class for each
    /// test, so the list starts empty.
    /// </summary>
    readonly List<int> _popups = new();

    public CameraRigPhotoTests()
    {
        // Headless cameras clear their target to their background colour, which tells which camera took the picture.
        _f.Rig.mainCamera.backgroundColor = GarageBackdrop;
        _f.Rig.renderTextCamera.backgroundColor = PhotoBackdrop;
        _f.Logic.fotoTaken += _popups.Add;
    }

    public void Dispose() => _f.Dispose();

    // Photographs are encoded on a worker: look at the folder once everything queued so far is written.
    string PathOf(string name)
    {
        Assert.True(Torvo.Game.Catalogue.PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
        return Path.Combine(_f.World.DataDir, name);
    }

    string[] Pictures()
    {
        Assert.True(Torvo.Game.Catalogue.PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
        return Directory.GetFiles(_f.World.DataDir, "*.png");
    }

    Texture2D ReadPicture(string name)
    {
        Assert.True(File.Exists(PathOf(name)), $"{name} was not written");
        var bytes = File.ReadAllBytes(PathOf(name));
        // The signature is compared before decoding, so the file has to be a PNG and not merely
        // something ImageCodec can read.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        var picture = ImageCodec.Decode(bytes);
        Assert.NotNull(picture);
        return picture!;
    }

    [Fact]
    public void The_trophy_photograph_is_a_png_of_the_garage_view_and_then_the_photo_popup_shows_the_car()
    {
        var name = RepairOrderQel.TrophyPictureName(7);
        _f.Frames(TwoSeconds + 1);

        _f.Logic.ScreenCarToFile(name, true, 7);
        // The flag is set within the call itself, before any frame has drawn the picture.
        Assert.True(_f.Logic.rendererRunning);
        _f.Frames(1);

        var picture = ReadPicture(name);
        Assert.Equal(((int)_f.Logic.renderSize.X, (int)_f.Logic.renderSize.Y), (picture.width, picture.height));
        // Compared as Color32 because the backdrop is given in floats and the picture in bytes:
        // 0.2, 0.4 and 0.6 become 51, 102 and 153.
        Assert.Equal((Color32)GarageBackdrop, (Color32)picture.GetPixel(100, 100));
        Assert.False(_f.Logic.rendererRunning);
        Assert.Null(_f.Rig.mainCamera.targetTexture);
        Assert.False(_f.Rig.renderTextCamera.gameObject.activeSelf);
        Assert.Equal(((int)_f.Logic.renderSize.X, (int)_f.Logic.renderSize.Y), (_f.Logic.shot!.width, _f.Logic.rtexture!.height));
        Assert.Empty(_popups);

        // The event comes one frame after the picture, and the three further frames show that it
        // is raised only once.
        _f.Frames(1);
        Assert.Equal([7], _popups);
        _f.Frames(3);
        Assert.Equal([7], _popups);
    }

    // A stand-in for a renderer that draws in bands: it notes the frame of each band and fills the target at the last.
    static List<int> DrawInBands()
    {
        // The caller gets this same list and the hook fills it later, so it is still empty when
        // this method returns.
        var frames = new List<int>();
        Camera.bandedRenderHook = (cam, bands) => band =>
        {
            frames.Add(Time.frameCount);
            // Bands count from 0, so bands - 1 is the last. Until then the target is left alone,
            // and a picture read too early would lack the backdrop colour.
            if (band == bands - 1) cam.targetTexture!.Clear(cam.backgroundColor);
        };
        return frames;
    }

    [Fact]
    public void A_photograph_drawn_in_bands_takes_one_a_frame_and_is_written_once_the_last_is_drawn()
    {
        var bands = DrawInBands();
        var name = RepairOrderQel.TrophyPictureName(7);
        _f.Frames(TwoSeconds + 1);

        _f.Logic.ScreenCarToFile(name, true, 7);
        // One band is drawn per frame, so this stops with just the last one outstanding: nothing
        // may be written yet and the camera must still point at the texture.
        _f.Frames(CameraLogic.FotoBands - 1);
        Assert.Empty(Pictures());
        Assert.True(_f.Logic.rendererRunning);
        Assert.NotNull(_f.Rig.mainCamera.targetTexture);

        _f.Frames(1);
        // The bands must fall on consecutive frames: if the first were drawn in frame 100 and
        // there were four, the list would be 100, 101, 102, 103.
        Assert.Equal(Enumerable.Range(bands[0], CameraLogic.FotoBands), bands);
        Assert.Equal((Color32)GarageBackdrop, (Color32)ReadPicture(name).GetPixel(100, 100));
        Assert.False(_f.Logic.rendererRunning);
        Assert.Null(_f.Rig.mainCamera.targetTexture);
        Assert.Empty(_popups);
        _f.Frames(1);
        Assert.Equal([7], _popups);
    }

    [Fact]
    public void A_photograph_cut_off_between_its_bands_leaves_the_garage_camera_drawing_to_the_window()
    {
        DrawInBands();
        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("cut.png", true, 1);
        _f.Frames(1);

        // Deactivating the object interrupts the picture after its first band. Unless the target
        // and the flag are reset, the garage camera would go on drawing into the texture and the
        // rig would still count as busy.
        _f.Logic.gameObject.SetActive(false);
        _f.Logic.gameObject.SetActive(true);
        Assert.Null(_f.Rig.mainCamera.targetTexture);
        Assert.False(_f.Logic.rendererRunning);

        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("next.png", true, 1);
        _f.Frames(CameraLogic.FotoBands);
        // The interrupted picture must not turn up later either, although more than two seconds of
        // frames have run since.
        Assert.Equal(["next.png"], Pictures().Select(p => Path.GetFileName(p)!));
        Assert.Null(_f.Rig.mainCamera.targetTexture);
    }

    [Fact]
    public void The_list_picture_comes_from_the_photo_camera_which_is_on_only_while_it_is_taken()
    {
        var name = "car240517143000.png";
        _f.Frames(TwoSeconds + 1);

        // With false as the second argument the photo camera takes the picture and no event is
        // raised. Its object is switched on by the call and off again when the picture is done.
        _f.Logic.ScreenCarToFile(name, false, 0);
        Assert.True(_f.Rig.renderTextCamera.gameObject.activeSelf);
        _f.Frames(1);

        Assert.Equal((Color32)PhotoBackdrop, (Color32)ReadPicture(name).GetPixel(10, 300));
        Assert.False(_f.Rig.renderTextCamera.gameObject.activeSelf);
        _f.Frames(3);
        Assert.Empty(_popups);
    }

    [Fact]
    public void Requests_within_two_seconds_of_the_last_accepted_one_or_while_the_garage_is_hidden_are_dropped()
    {
        _f.Frames(TwoSeconds - 1);
        _f.Logic.ScreenCarToFile("early.png", true, 1);      // two seconds have not passed since the rig started
        // 65 frames have now run since the start, so the next request is accepted; the dropped one
        // did not restart the interval.
        _f.Frames(2);
        _f.Logic.ScreenCarToFile("first.png", true, 1);
        _f.Frames(TwoSeconds / 2);
        _f.Logic.ScreenCarToFile("one-second-later.png", true, 1);
        // This makes 65 frames since first.png, so time no longer stands in the way and only the
        // hidden garage can be the reason for the next drop.
        _f.Frames(TwoSeconds / 2 + 1);
        _f.Workshop.SetActive(false);
        _f.Logic.ScreenCarToFile("garage-hidden.png", true, 1);
        _f.Frames(1);
        _f.Workshop.SetActive(true);
        _f.Logic.ScreenCarToFile("second.png", true, 1);
        _f.Frames(2);

        // Sorted because GetFiles promises no order.
        var written = Pictures().Select(p => Path.GetFileName(p)!).Order().ToArray();
        Assert.Equal(new[] { "first.png", "second.png" }, written);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_list_picture_asked_for_within_the_interval_is_taken_once_it_has_passed_if_the_car_is_still_there(bool carStays, bool written)
    {
        _f.AddCar();
        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile(RepairOrderQel.TrophyPictureName(1), true, 1);
        // 16 frames are half a second after the trophy picture, well inside the interval, so this
        // request has to wait.
        _f.Frames(TwoSeconds / 4);
        _f.Logic.ScreenCarToFile("car-after-paint.png", false, 0);
        _f.Frames(2);
        Assert.False(File.Exists(PathOf("car-after-paint.png")));
        if (!carStays) GameLogic.Instance!.currentCar = null;

        // Brings the count to 82 frames since the trophy picture, past the 64 at which the waiting
        // one may be taken. Without a current car it is discarded instead.
        _f.Frames(TwoSeconds);
        Assert.Equal(written, File.Exists(PathOf("car-after-paint.png")));

        // Taken a moment ago, the picture nobody pressed for does not hold the photo button back.
        _f.Logic.ScreenCarToFile("next-photo.png", true, 1);
        _f.Frames(2);
        Assert.True(File.Exists(PathOf("next-photo.png")));
        // The trophy and next-photo.png are there in both cases; the list picture makes the third.
        Assert.Equal(written ? 3 : 2, Pictures().Length);
    }

    [Fact]
    public void A_request_accepted_while_one_is_being_taken_renames_it_rather_than_taking_another()
    {
        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("older.png", true, 1);
        // Three seconds exceed the limit, so the second request passes it although no frame has
        // run and the first picture is still pending.
        _f.Logic.fotoDelay = 3f; // as if a long frame had passed before the picture was rendered
        _f.Logic.ScreenCarToFile("newer.png", true, 2);
        _f.Frames(3);

        var written = Pictures().Select(p => Path.GetFileName(p)!).ToArray();
        Assert.Equal(new[] { "newer.png" }, written);
        Assert.Equal([2], _popups);
    }

    [Fact]
    public void A_photograph_that_cannot_be_written_is_reported_and_the_next_one_still_works()
    {
        Directory.CreateDirectory(PathOf("blocked.png")); // a folder where the file should go
        _f.Frames(TwoSeconds + 1);

        _f.Logic.ScreenCarToFile("blocked.png", true, 1);
        _f.Frames(2);
        // Called only for its wait: the queued write must have been tried before the log is
        // searched for its error.
        Pictures();
        Assert.Contains(_f.Logs, l => l.level == LogLevel.Error && l.text.Contains("blocked.png", StringComparison.Ordinal));
        Assert.False(_f.Logic.rendererRunning);

        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("after.png", true, 1);
        _f.Frames(2);
        ReadPicture("after.png");
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("sub/inside.png")]
    [InlineData("")]
    public void Only_plain_file_names_are_written(string name)
    {
        _f.Frames(TwoSeconds + 1);

        _f.Logic.ScreenCarToFile(name, true, 1);
        _f.Frames(2);

        // "../outside.png" would land in the parent of the data folder, so that is searched as
        // well; "sub/inside.png" is why the next search goes into subfolders.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_f.World.DataDir)!, "outside.png"));
        Assert.Empty(Directory.GetFiles(_f.World.DataDir, "*.png", SearchOption.AllDirectories));
        Assert.Contains(_f.Logs, l => l.level == LogLevel.Error && l.text.Contains("plain file name", StringComparison.Ordinal));
        Assert.False(_f.Logic.rendererRunning);
    }

    [Fact]
    public void A_new_photograph_releases_the_previous_one()
    {
        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("a.png", true, 1);
        _f.Frames(1);
        var first = _f.Logic.shot!;
        var firstTarget = _f.Logic.rtexture!;

        _f.Frames(TwoSeconds + 1);
        _f.Logic.ScreenCarToFile("b.png", true, 1);
        _f.Frames(1);

        Assert.NotSame(first, _f.Logic.shot);
        // The references held here are still non-null; the conversion to bool tells whether the
        // engine object behind them is alive.
        Assert.False(first);
        Assert.False(firstTarget);
        Assert.True(_f.Logic.shot);
    }
}
