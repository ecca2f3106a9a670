using BenchmarkDotNet.Attributes;
using Torvo.Game.Content.Pictures;

namespace Torvo.Benchmarks;

/// <summary>
/// Drawing the pictures of the map screens from nothing, as a worker thread does once per process: the map
/// (2520×1080, drawn in bands over the cores), one barn inside (1280×720) and one barn (256×256).
/// </summary>
[MemoryDiagnoser]
public class PictureBenchmarks
{
    static PictureCanvas Draw(DrawnPictures.Spec spec)
    {
        if (spec.inBands) return PictureCanvas.DrawInBands(spec.width, spec.height, spec.draw);
        var canvas = new PictureCanvas(spec.width, spec.height);
        spec.draw(canvas);
        return canvas;
    }

    [Benchmark]
    public int Map() => Draw(MapPicture.Spec).ToPixels().Length;

    [Benchmark]
    public int BarnInside() => Draw(BarnPictures.Interior(3)).ToPixels().Length;

    [Benchmark]
    public int Barn() => Draw(BarnPictures.Exterior(1)).ToPixels().Length;
}
