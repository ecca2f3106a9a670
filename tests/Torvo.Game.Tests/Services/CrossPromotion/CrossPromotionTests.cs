/*
 * Tests the house advertisement from settings file to opened link, with a local server supplying
 * the picture and the configuration line. Start writes the settings, triggers the downloads and
 * runs frames until they settle; AskForPlainAd then requests an ad and reports whether the overlay
 * came up. Opened links are captured in a list, so no browser starts. The settings are static and
 * outlive a test, which is why Dispose puts defaults back. The last two tests skip the downloads
 * and call the click and the configuration parser directly.
 */
using System.Diagnostics;
using System.Text;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Services.CrossPromotion;

/// <summary>
/// The house advertisement in the shipped "Main", downloading from a server on 127.0.0.1 that the test starts:
/// a good picture and configuration show the overlay where a plain ad finds no sponsor; every refused download
/// leaves the game running without it.
/// </summary>
[Collection("Engine")]
public sealed class CrossPromotionTests : IDisposable
{
    const string StoreLink = "https://store.example/torvo-racing";

    readonly MainWorld _w = new();
    readonly LoopbackHttpServer _server = new();
    readonly List<string> _opened = new();

    /// <summary>
    /// Replaces the platform's link opener with the list's Add, so a test can read exactly which
    /// links a click would have opened. The test framework builds a new instance for each case, so
    /// the list starts empty.
    /// </summary>
    public CrossPromotionTests() => Application.urlOpener = _opened.Add;

    public void Dispose()
    {
        Application.urlOpener = null;
        AdsSettings.current = new AdsSettings();
        CrossPromotionSettings.current = new CrossPromotionSettings();
        _server.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Encodes a real colour gradient, so the picture passes through the game's decoder just as a
    /// downloaded file would.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f));
        t.Apply();
        return ImageCodec.EncodePng(t);
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Writes the settings file the game reads, loads it as the game does at boot and starts the downloads.</summary>
    QelworksAds Start(string pictureUrl, string configUrl, float timeout = 5f)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, CrossPromotionSettings.FileName),
            $$"""{ "pictureUrl": "{{pictureUrl}}", "configUrl": "{{configUrl}}", "timeoutSeconds": {{timeout}} }""");
        SettingsFiles.LoadFromDataFolder();
        // Ads switched off, as a settings file would have them from the start: no sponsor is loaded.
        AdsSettings.current = new AdsSettings { enabled = false };
        // A sponsor ad loaded while the world started would still count as ready and take the
        // overlay's place, so its flag is cleared.
        if (AdsManager.Instance.interstitialAds is { } interstitial) interstitial.IsLoaded = false;
        var ads = QelworksAds.Instance;
        ads.LoadContent();
        var clock = Stopwatch.StartNew();
        // Downloads take real time while frames run as fast as they can, so the limit is 20
        // seconds by the clock and each turn sleeps 5 ms. Frames must keep running, as the game
        // picks up the results in them.
        while (!ads.isSettled && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _w.Frames(1);
            Task.Delay(5).Wait();
        }
        Assert.True(ads.isSettled, "the downloads never finished");
        _w.Frames(2);
        return ads;
    }

    /// <summary>A reward-less ad button's request: with no sponsor ready the house advertisement may fill in.</summary>
    bool AskForPlainAd(QelworksAds ads)
    {
        AdsManager.Instance.ShowInterstisial(true);
        _w.Frames(1);
        // The overlay object is tested for existence first, then for being active in the
        // hierarchy, so a hidden parent also counts as not shown.
        return ads.ObjAd && ads.ObjAd!.activeInHierarchy;
    }

    [Fact]
    public void A_good_configuration_and_picture_show_the_overlay_whose_click_opens_the_store_page()
    {
        // The line holds four fields: ready flag, order, iOS link and Android link. Here the iOS
        // link is empty, and the line break at the end must not become part of the Android link.
        var ads = Start(_server.Serve("ad.png", new(Png(640, 360))), _server.Serve("ad.txt", new(Text($"1,EUC,,{StoreLink}\n"))));
        Assert.Equal((true, true, "EUC", "", StoreLink), (ads.downloadAd, ads.IsReady, ads.AdOrder, ads.linkIOS, ads.linkANDROID));
        Assert.True(ads.CanShow());
        Assert.Equal((640, 360), (ads.Image!.sprite!.texture.width, ads.Image.sprite.texture.height));
        Assert.Equal(new System.Numerics.Vector2(320f, 180f), ads.Image.sprite.pivot); // the centre, in pixels

        Assert.True(AskForPlainAd(ads));
        _w.Click(_w.Button("OpenButton"));
        Assert.Equal([StoreLink], _opened);
        _w.PressKey(KeyCode.Escape);
        Assert.False(ads.ObjAd!.activeSelf);

        // With the switch off, the overlay stays away even though picture and configuration are
        // both loaded.
        ads.USE_QEL = false;
        Assert.False(ads.CanShow());
        Assert.False(AskForPlainAd(ads));
    }

    [Fact]
    public void With_a_sponsor_ready_the_plain_ad_is_the_sponsor_screen_and_not_the_overlay()
    {
        var ads = Start(_server.Serve("ad.png", new(Png(64, 32))), _server.Serve("ad.txt", new(Text($"1,EUC,,{StoreLink}"))));
        // Start switched ads off, so they are switched on again before a sponsor ad is fetched.
        // The house content is loaded too, which makes this a test of precedence.
        AdsSettings.current = new AdsSettings();
        AdsManager.Instance.interstitialAds!.GetNewInterstitial();
        Assert.False(AskForPlainAd(ads));
        Assert.True(UISponsorScreen.isShowing);
    }

    [Fact]
    public void Empty_addresses_download_nothing_and_the_overlay_never_shows()
    {
        // Start itself requires the downloads to settle, so empty addresses have to count as
        // finished and not as pending.
        var ads = Start("", "");
        Assert.Equal(0, _server.requests);
        Assert.False(ads.CanShow());
        Assert.False(AskForPlainAd(ads));
    }

    /// <summary>
    /// The first five spoil the configuration and the remaining seven the picture; the checks at
    /// the end of the test depend on this split.
    /// </summary>
    public enum Refusal { HttpStoreLink, ScriptLink, ShortLine, ControlCharacters, BigConfig, BigPicture, BigPictureUndeclared, HugeDimensions, NotAPicture, SlowServer, NotFound, PlainHttpElsewhere }

    [Theory]
    [InlineData(Refusal.HttpStoreLink)]
    [InlineData(Refusal.ScriptLink)]
    [InlineData(Refusal.ShortLine)]
    [InlineData(Refusal.ControlCharacters)]
    [InlineData(Refusal.BigConfig)]
    [InlineData(Refusal.BigPicture)]
    [InlineData(Refusal.BigPictureUndeclared)]
    [InlineData(Refusal.HugeDimensions)]
    [InlineData(Refusal.NotAPicture)]
    [InlineData(Refusal.SlowServer)]
    [InlineData(Refusal.NotFound)]
    [InlineData(Refusal.PlainHttpElsewhere)]
    public void Every_refused_download_leaves_the_game_running_without_the_overlay(Refusal refusal)
    {
        var warnings = new List<string>();
        // Keeps warnings and errors with the feature's prefix. The lock is there because downloads
        // may log from another thread.
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning && m.StartsWith("cross-promotion", StringComparison.Ordinal)) lock (warnings) warnings.Add(m); });

        // Both routes start out valid and each case spoils one thing, so a refusal can be traced
        // to that one cause.
        var picture = new LoopbackHttpServer.Route(Png(64, 32));
        var config = new LoopbackHttpServer.Route(Text($"1,EUC,,{StoreLink}"));
        string? pictureUrl = null;
        float timeout = 5f;
        switch (refusal)
        {
            case Refusal.HttpStoreLink: config = config with { body = Text("1,EUC,,http://store.example/app") }; break;
            case Refusal.ScriptLink: config = config with { body = Text("1,EUC,javascript:alert(1),") }; break;
            case Refusal.ShortLine: config = config with { body = Text("1,EUC,https://a.example") }; break;
            case Refusal.ControlCharacters: config = config with { body = Text("1,EUC,,https://a.example/\u0007") }; break;
            case Refusal.BigConfig: config = config with { body = Text("1,EUC,," + StoreLink + "?" + new string('x', 5000)) }; break;
            // One byte over the limit, the smallest size that must be refused, with the length
            // declared by the server.
            case Refusal.BigPicture: picture = picture with { body = new byte[CrossPromotionDownload.MaxPictureBytes + 1] }; break;
            // The same size without a declared length, so the excess can be noticed only while the
            // bytes arrive.
            case Refusal.BigPictureUndeclared: picture = picture with { body = new byte[CrossPromotionDownload.MaxPictureBytes + 1], declareLength = false }; break;
            // A single row of 4097 pixels makes a small file, so the byte limit cannot be what
            // refuses it; the width has to be.
            case Refusal.HugeDimensions: picture = picture with { body = Png(4097, 1) }; break;
            case Refusal.NotAPicture: picture = picture with { body = Text("<html>hello</html>") }; break;
            // The server answers after 3 seconds but the game waits half a second, so the download
            // has to time out.
            case Refusal.SlowServer: picture = picture with { delay = TimeSpan.FromSeconds(3) }; timeout = 0.5f; break;
            case Refusal.NotFound: picture = picture with { status = 404 }; break;
            // A non-null address is used in place of the test server's, so the picture route is
            // not served in this case.
            case Refusal.PlainHttpElsewhere: pictureUrl = "http://192.0.2.1/ad.png"; break;
        }
        var ads = Start(pictureUrl ?? _server.Serve("ad.png", picture), _server.Serve("ad.txt", config), timeout);

        Assert.False(ads.CanShow());
        Assert.False(AskForPlainAd(ads));
        Assert.NotEmpty(warnings);
        bool configRefused = refusal is Refusal.HttpStoreLink or Refusal.ScriptLink or Refusal.ShortLine or Refusal.ControlCharacters or Refusal.BigConfig;
        // The two downloads are judged separately. A bad configuration leaves IsReady false while
        // the picture still arrives, so downloadAd is true; a bad picture gives the reverse.
        // Either one is enough to keep the overlay away.
        Assert.Equal(configRefused, !ads.IsReady);
        Assert.Equal(configRefused, ads.downloadAd);
        // A refused configuration must leave no link behind, not even a valid field from the same
        // line.
        if (configRefused) Assert.Equal(("", ""), (ads.linkIOS, ads.linkANDROID));
        // Runs on for a while, so an exception thrown late by a failed download would still be
        // counted.
        _w.Frames(30);
        Assert.Equal(0, EngineLoop.exceptionCount);
    }

    [Fact]
    public void A_click_opens_only_an_absolute_https_link()
    {
        var ads = QelworksAds.Instance;
        // Covers an empty link, other schemes, a missing scheme and an https link without a host:
        // starting with "https:" is not enough.
        foreach (var link in new[] { "", "http://store.example/x", "file:///etc/passwd", "store.example/x", "https:relative" })
        {
            ads.linkANDROID = link;
            ads.Click();
        }
        Assert.Empty(_opened);
        // A valid link goes through the same call, showing that the empty list above comes from
        // the refusals and not from a click that does nothing.
        ads.linkANDROID = StoreLink;
        ads.Click();
        Assert.Equal([StoreLink], _opened);
    }

    /// <summary>
    /// A null readiness stands for a first field that is neither 0 nor 1; the expected value is
    /// then the false set beforehand. Four fields are enough even when empty, and a fifth is
    /// ignored, whereas the three-field line in the refusal test is rejected.
    /// </summary>
    [Theory]
    [InlineData("1,EUC,,https://s.example/a", true, "", "https://s.example/a")]
    [InlineData("0,GUE,https://s.example/i,https://s.example/a", false, "https://s.example/i", "https://s.example/a")]
    [InlineData("x,,,", null, "", "")]
    [InlineData("1,EUC,,,extra", true, "", "")]
    public void The_configuration_fields_set_readiness_order_and_links(string line, bool? ready, string ios, string android)
    {
        var ads = QelworksAds.Instance;
        ads.IsReady = false;
        Assert.True(ads.ApplyConfiguration(Text(line)));
        Assert.Equal((ready ?? false, ios, android), (ads.IsReady, ads.linkIOS, ads.linkANDROID));
    }
}
