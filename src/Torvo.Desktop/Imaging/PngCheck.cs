using System.Globalization;
using StbImageSharp;

namespace Torvo.Desktop.Imaging;

/// <summary>
/// The smoke check behind --check-png: a picture passes when it decodes and is not nearly one colour (the
/// commonest colour, at 4 bits per channel, leaves at least 0.5 % of it and the brightness varies): a title screen
/// with a line of text passes, a cleared frame with a stray cursor does not.
/// </summary>
internal static class PngCheck
{
    public const double MaxDominantShare = 0.995;
    public const double MinLumaDeviation = 2.0;

    public readonly record struct Result(bool ok, string message);

    public static Result CheckFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new Result(false, $"{path}: cannot be read ({e.Message})");
        }
        ImageResult img;
        try { img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            return new Result(false, $"{path}: not a readable picture ({e.Message})");
        }
        if (img is null || img.Width <= 0 || img.Height <= 0) return new Result(false, $"{path}: not a readable picture");
        return Analyse(img.Data, img.Width, img.Height, path);
    }

    public static Result Analyse(byte[] rgba, int width, int height, string name = "picture")
    {
        int n = width * height;
        if (n == 0 || rgba.Length < n * 4) return new Result(false, $"{name}: empty picture");
        var counts = new Dictionary<int, int>();
        double sum = 0, sumSq = 0;
        for (int i = 0; i < n; i++)
        {
            byte r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            double y = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += y;
            sumSq += y * y;
        }
        double share = counts.Values.Max() / (double)n;
        double mean = sum / n, sd = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        string figures = string.Format(CultureInfo.InvariantCulture, "{0}x{1}, commonest colour {2:P1}, brightness deviation {3:F1}, {4} colours",
            width, height, share, sd, counts.Count);
        bool ok = share < MaxDominantShare && sd >= MinLumaDeviation;
        return new Result(ok, ok ? $"{name}: has content ({figures})" : $"{name}: nearly uniform ({figures})");
    }
}
