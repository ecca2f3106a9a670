using System.Net;
using System.Net.Http.Headers;
using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Settings of the house advertisement: where its picture and its configuration line come from, and the limits of
/// both downloads. Both URLs are empty by default, and then nothing is downloaded. Read from crosspromo.json in the
/// data folder when it is there.
/// </summary>
public sealed class CrossPromotionSettings
{
    public const string FileName = "crosspromo.json";

    public string pictureUrl { get; set; } = "";
    public string configUrl { get; set; } = "";
    /// <summary>The whole of one download, connection and body, must finish within this.</summary>
    public float timeoutSeconds { get; set; } = 10f;

    public static CrossPromotionSettings current { get; set; } = new();

    public static CrossPromotionSettings Load(string path) => Screens.SettingsFile.Load<CrossPromotionSettings>(path, "cross-promotion");
}

/// <summary>
/// The two downloads of the house advertisement over HttpClient, with their limits: https only (plain http only to
/// the loopback address), no redirects, a time-out over the whole transfer, and a size cap read as the body arrives.
/// A refused or failed download is logged and yields null.
/// </summary>
public static class CrossPromotionDownload
{
    public const int MaxConfigBytes = 4 * 1024;
    public const int MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxPictureSide = 4096;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // A redirect could lead past the address check; the maker's server answers directly.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Whether <paramref name="url"/> may be downloaded from: absolute https, or http to the loopback address.</summary>
    public static bool IsAllowedSource(string url, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)) return true;
        reason = uri.Scheme == Uri.UriSchemeHttp ? "plain http is allowed only to the loopback address" : $"the scheme '{uri.Scheme}' is not https";
        return false;
    }

    /// <summary>The body of <paramref name="url"/> if it is allowed, answers 200 within the time-out and has at most <paramref name="maxBytes"/> bytes.</summary>
    public static async Task<byte[]?> FetchAsync(string url, int maxBytes, TimeSpan timeout, string what)
    {
        if (!IsAllowedSource(url, out string reason))
        {
            Log.Warning($"cross-promotion: the {what} address {url} is refused: {reason}");
            return null;
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            Describe(request.Headers);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Log.Warning($"cross-promotion: the {what} download answered {(int)response.StatusCode}; nothing is shown");
                return null;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                Log.Warning($"cross-promotion: the {what} is {declared} bytes, more than the {maxBytes} allowed; refused");
                return null;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
            using var body = new MemoryStream();
            int read;
            while ((read = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                if (body.Length > maxBytes)
                {
                    Log.Warning($"cross-promotion: the {what} is larger than the {maxBytes} bytes allowed; refused");
                    return null;
                }
            }
            return body.ToArray();
        }
        catch (OperationCanceledException)
        {
            Log.Warning($"cross-promotion: the {what} download took longer than {timeout.TotalSeconds:0.#} s; given up");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Log.Warning($"cross-promotion: the {what} download failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The width and height a PNG or JPEG file declares in its header, or null for anything else.</summary>
    public static (int width, int height)? PictureSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(png) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BigEndian(data.Slice(16, 4)), BigEndian(data.Slice(20, 4)));
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) return null;
                byte marker = data[i + 1];
                if (marker == 0xFF) { i++; continue; }
                int length = (data[i + 2] << 8) | data[i + 3];
                bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (frame) return ((data[i + 7] << 8) | data[i + 8], (data[i + 5] << 8) | data[i + 6]);
                if (length < 2) return null;
                i += 2 + length;
            }
        }
        return null;
    }

    static int BigEndian(ReadOnlySpan<byte> b)
    {
        long v = ((long)b[0] << 24) | ((long)b[1] << 16) | ((long)b[2] << 8) | b[3];
        return v > int.MaxValue ? int.MaxValue : (int)v;
    }

    /// <summary>Keeps the request headers plain; some servers refuse requests without a user agent.</summary>
    internal static void Describe(HttpRequestHeaders headers) => headers.UserAgent.ParseAdd("TorvoGarage/1.0");
}
