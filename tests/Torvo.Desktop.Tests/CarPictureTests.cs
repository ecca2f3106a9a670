using System.Text.RegularExpressions;
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Content.Cars;
using Xunit.Abstractions;

namespace Torvo.Desktop.Tests;

/// <summary>The car catalogue's pictures, rendered from the models by a windowed start and kept for the next one.</summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class CarPictureTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-cars").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        var keep = Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(Path.Combine(_dir, "pictures", "cars"), "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Folder => Path.Combine(_dir, "pictures", "cars");

    /// <summary>The width of the picture the running game's car catalogue gives each car, read once "Main" runs.</summary>
    readonly Dictionary<string, int> _shownWidth = new();

    (int rendered, int reused) Start()
    {
        Log.ToConsole = false;
        _shownWidth.Clear();
        void Look()
        {
            if (_shownWidth.Count > 0 || GameLogic.Instance is null) return;
            foreach (var car in GameLogic.CarListManager!.carList) _shownWidth[car.carResourceName] = car.carSprite!.texture!.width;
        }
        Assert.Equal(0, GameHost.Run(new HostOptions { Frames = 120, DataDir = _dir }, _ => new FrameSpy(new WindowBackend(), Look)));
        var line = File.ReadAllLines(Path.Combine(_dir, "torvo.log")).Last(l => l.Contains("car pictures:"));
        output.WriteLine(line);
        var m = Regex.Match(line, @"(\d+) rendered, (\d+) reused");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>The window backend with a look at the game at the start of every frame.</summary>

    static Texture2D Read(string file) => StbCodec.Decode(File.ReadAllBytes(file))!;

    /// <summary>Mean difference per channel (0..255) of two pictures, the larger one sampled down to the smaller.</summary>
    static double Difference(Texture2D a, Texture2D b)
    {
        if (a.width < b.width) (a, b) = (b, a);
        double sum = 0;
        for (int y = 0; y < b.height; y++)
            for (int x = 0; x < b.width; x++)
            {
                Color32 p = a.GetPixel(x * a.width / b.width, y * a.height / b.height), q = b.GetPixel(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a);
            }
        return sum / (b.width * b.height * 4.0);
    }

    [DisplayFact]
    public void Every_car_is_rendered_from_its_model_once_and_the_next_start_reuses_the_kept_pictures()
    {
        var cars = CarModels.All.Select(d => d.Resource).ToArray();
        Assert.Equal(20, cars.Length);
        Assert.Equal((20, 0), Start());
        // The game itself shows the renders, not the placeholders.
        Assert.Equal(cars.Order(), _shownWidth.Keys.Order());
        Assert.All(_shownWidth, w => Assert.Equal(CarPictureStudio.Width, w.Value));

        var minis = new Dictionary<string, Texture2D>();
        foreach (var car in cars)
        {
            string key = CarPictureStudio.VersionKey(car);
            var mini = Read(Path.Combine(Folder, $"{car}_{key}.png"));
            var body = Read(Path.Combine(Folder, $"{car}_body_{key}.png"));
            var rust = Read(Path.Combine(Folder, $"{car}_rust_{key}.png"));
            Assert.Equal((CarPictureStudio.Width, CarPictureStudio.Height), (mini.width, mini.height));

            // A car on a transparent ground: its corners are clear, a good part of the picture is car.
            var px = mini.GetPixels32();
            Assert.Equal(0, px[0].a);
            Assert.Equal(0, px[^1].a);
            int covered = px.Count(p => p.a > 128);
            Assert.InRange(covered / (double)px.Length, 0.2, 0.85);

            // The body mask lies on the car, and covers its paint but not all of it (glass, tyres, lights are not paint);
            // rust grows only on the body.
            var bodyPx = body.GetPixels32();
            var rustPx = rust.GetPixels32();
            int paint = 0;
            for (int i = 0; i < px.Length; i++)
            {
                if (bodyPx[i].a > 0) Assert.True(px[i].a > 0, $"{car}: the body mask reaches outside the car");
                if (rustPx[i].a > 0) Assert.True(bodyPx[i].a > 0, $"{car}: rust outside the body");
                if (bodyPx[i].a > 128) paint++;
            }
            Assert.InRange(paint / (double)covered, 0.2, 0.95);
            Assert.Contains(rustPx, p => p.a > 100);

            // Not the grey silhouette it replaces.
            var placeholder = PlaceholderPictures.Car(car, car, PlaceholderPictures.CarLayer.Mini).texture!;
            Assert.True(Difference(mini, placeholder) > 20, $"{car} looks like its placeholder");
            minis[car] = mini;
        }
        for (int i = 0; i < cars.Length; i++)
            for (int j = i + 1; j < cars.Length; j++)
                Assert.True(Difference(minis[cars[i]], minis[cars[j]]) > 6, $"{cars[i]} and {cars[j]} look alike");

        // The second start renders nothing and leaves the files as they were.
        var written = Directory.GetFiles(Folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(60, written.Count);
        Assert.Equal((0, 20), Start());
        Assert.All(_shownWidth, w => Assert.Equal(CarPictureStudio.Width, w.Value));
        Assert.All(written, f => Assert.Equal(f.Value, File.GetLastWriteTimeUtc(f.Key)));
        Assert.Equal(written.Keys.Order(), Directory.GetFiles(Folder).Order());
    }

    [DisplayFact]
    public void A_damaged_kept_picture_is_rendered_again_and_stale_versions_are_removed()
    {
        Assert.Equal((20, 0), Start());
        var car = CarModels.All[0].Resource;
        var file = Path.Combine(Folder, $"{car}_body_{CarPictureStudio.VersionKey(car)}.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        var stale = Path.Combine(Folder, $"{car}_rust_0123456789abcdef.png");
        File.Copy(Path.Combine(Folder, $"{car}_rust_{CarPictureStudio.VersionKey(car)}.png"), stale);

        Assert.Equal((1, 19), Start());
        Assert.NotNull(StbCodec.Decode(File.ReadAllBytes(file)));
        Assert.False(File.Exists(stale));
        Assert.Contains("is damaged", File.ReadAllText(Path.Combine(_dir, "torvo.log")));
    }
}
