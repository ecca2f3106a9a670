using System.Text;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Services;

/// <summary>
/// The house advertisement for another game of ours: a picture and a one-line configuration, both downloaded once
/// at start (<see cref="CrossPromotionSettings"/>), shown full-screen on <see cref="ObjAd"/> when
/// <see cref="CanShow"/>. A failed, refused or unfinished download leaves the defaults, so nothing shows.
/// </summary>
public class QelworksAds : MonoBehaviour
{
    public const string ResourceName = "QelworksAds";

    public bool USE_QEL = true;
    public bool IsReady;
    public string AdOrder = "EUC";
    public string linkIOS = "";
    public string linkANDROID = "";
    public bool downloadAd;
    /// <summary>The overlay's layout rectangle (the picture's widget).</summary>
    public UIWidget? RectTrans;
    public UISprite? Image;
    public GameObject? ObjAd;

    Task<byte[]?>? _picture, _config;
    Sprite? _sprite;
    static QelworksAds? _instance;

    /// <summary>The live service, or null.</summary>
    public static QelworksAds? existing => _instance ? _instance : null;

    /// <summary>The one service: found in the scene, else made from the resources, else made with its defaults; kept across scenes.</summary>
    public static QelworksAds Instance
    {
        get
        {
            if (existing is { } live) return live;
            _instance = FindObjectOfType<QelworksAds>(includeInactive: true);
            if (_instance) return _instance!;
            var prefab = Resources.IsRegistered(ResourceName) ? Resources.Load<Prefab>(ResourceName) : null;
            var go = prefab is not null ? Instantiate(prefab, null) : new GameObject(ResourceName);
            _instance = go.GetComponent<QelworksAds>() ?? go.AddComponent<QelworksAds>();
            return _instance;
        }
    }

    public override void Awake()
    {
        if (existing is { } other && !ReferenceEquals(other, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void Start()
    {
        if (ObjAd) ObjAd!.SetActive(false);
        LoadContent();
    }

    /// <summary>Starts both downloads at once; an empty URL downloads nothing. Never retried during the run.</summary>
    public void LoadContent()
    {
        if (_picture is not null || _config is not null) return;
        var s = CrossPromotionSettings.current;
        var timeout = TimeSpan.FromSeconds(float.IsFinite(s.timeoutSeconds) && s.timeoutSeconds > 0f ? Math.Min(s.timeoutSeconds, 120f) : 10f);
        if (!string.IsNullOrWhiteSpace(s.pictureUrl))
            _picture = Task.Run(() => CrossPromotionDownload.FetchAsync(s.pictureUrl.Trim(), CrossPromotionDownload.MaxPictureBytes, timeout, "picture"));
        if (!string.IsNullOrWhiteSpace(s.configUrl))
            _config = Task.Run(() => CrossPromotionDownload.FetchAsync(s.configUrl.Trim(), CrossPromotionDownload.MaxConfigBytes, timeout, "configuration"));
    }

    /// <summary>Whether both downloads have finished, one way or the other (true when none was started).</summary>
    public bool isSettled => (_picture is null || _picture.IsCompleted) && (_config is null || _config.IsCompleted);

    public override void Update()
    {
        if (_picture is { IsCompleted: true } p)
        {
            _picture = Task.FromResult<byte[]?>(null);
            if (p.IsCompletedSuccessfully && p.Result is { } bytes) ApplyPicture(bytes);
        }
        if (_config is { IsCompleted: true } c)
        {
            _config = Task.FromResult<byte[]?>(null);
            if (c.IsCompletedSuccessfully && c.Result is { } bytes) ApplyConfiguration(bytes);
        }
    }

    /// <summary>A downloaded picture within the size limits becomes the overlay's picture.</summary>
    public bool ApplyPicture(byte[] bytes)
    {
        var size = CrossPromotionDownload.PictureSize(bytes);
        if (size is not { } wh)
        {
            Log.Warning("cross-promotion: the picture is neither PNG nor JPEG; refused");
            return false;
        }
        int max = CrossPromotionDownload.MaxPictureSide;
        if (wh.width <= 0 || wh.height <= 0 || wh.width > max || wh.height > max)
        {
            Log.Warning($"cross-promotion: the picture is {wh.width}x{wh.height}, beyond {max}x{max}; refused");
            return false;
        }
        var texture = ImageCodec.Decode(bytes);
        if (texture is null || texture.width != wh.width || texture.height != wh.height)
        {
            Log.Warning("cross-promotion: the picture could not be decoded; refused");
            return false;
        }
        texture.name = "cross-promotion";
        _sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
        downloadAd = true;
        ShowPicture();
        return true;
    }

    /// <summary>
    /// The configuration line: "1" or "0" (ready or not; anything else leaves it), the source order, the iOS link,
    /// the Android link. A line of fewer than four fields, with control characters, or with a link that is not an
    /// absolute https address is refused as a whole.
    /// </summary>
    public bool ApplyConfiguration(byte[] bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Log.Warning("cross-promotion: the configuration is not UTF-8 text; refused");
            return false;
        }
        string line = text.TrimStart('\uFEFF').Split('\n')[0].TrimEnd('\r');
        if (line.Any(char.IsControl))
        {
            Log.Warning("cross-promotion: the configuration line holds control characters; refused");
            return false;
        }
        var fields = line.Split(',');
        if (fields.Length < 4)
        {
            Log.Warning($"cross-promotion: the configuration line has {fields.Length} fields, 4 are needed; refused");
            return false;
        }
        string ios = fields[2].Trim(), android = fields[3].Trim();
        foreach (var link in new[] { ios, android })
            if (link.Length > 0 && !IsStoreLink(link))
            {
                Log.Warning($"cross-promotion: the store link '{link}' is not an absolute https address; the configuration is refused");
                return false;
            }
        if (fields[0] == "1") IsReady = true;
        else if (fields[0] == "0") IsReady = false;
        AdOrder = fields[1];
        linkIOS = ios;
        linkANDROID = android;
        return true;
    }

    static bool IsStoreLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>Gives the overlay the downloaded picture (also an overlay of a later scene).</summary>
    public void ShowPicture()
    {
        if (_sprite is null || !Image) return;
        Image!.sprite = _sprite;
        // Fit the picture into the full-screen layout without stretching it.
        var t = _sprite.texture;
        float scale = Math.Min(1600f / t.width, 900f / t.height);
        Image.SetDimensions(t.width * scale, t.height * scale);
        if (RectTrans is null) RectTrans = Image;
    }

    public bool CanShow() => downloadAd && IsReady && USE_QEL;

    public void ShowAd()
    {
        ShowPicture();
        if (ObjAd) ObjAd!.SetActive(true);
    }

    public void CloseAd()
    {
        if (ObjAd) ObjAd!.SetActive(false);
    }

    /// <summary>Opens the store page, when it is an absolute https address, the way the desktop opens web pages.</summary>
    public void Click()
    {
        Log.Info("IOS LINK:" + linkIOS);
        if (!IsStoreLink(linkANDROID))
        {
            if (linkANDROID.Length > 0) Log.Warning($"cross-promotion: '{linkANDROID}' is not an https address; not opened");
            return;
        }
        Application.OpenURL(linkANDROID);
    }
}

/// <summary>
/// Scene data: shows the house advertisement where a plain ad was asked for and the sponsor screen had nothing to
/// show (ads switched off or none ready).
/// </summary>
public sealed class CrossPromotionTrigger : MonoBehaviour
{
    AdsManager? _ads;

    public override void OnEnable()
    {
        _ads = AdsManager.Instance;
        _ads.noAdToShow += Fire;
    }

    public override void OnDisable()
    {
        if (_ads) _ads!.noAdToShow -= Fire;
        _ads = null;
    }

    void Fire()
    {
        var house = QelworksAds.Instance;
        if (house.CanShow()) house.ShowAd();
        else Log.Debug("cross-promotion: nothing to show either");
    }
}
