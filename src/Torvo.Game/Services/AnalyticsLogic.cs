/*
 * Turns game moments into named events with string parameters and hands them to the analytics
 * service held by one scene object. The Log builders format their arguments and go through
 * LogEvent, which writes a debug line, makes sure a service exists and forwards the event. Init
 * takes the service from serviceFactory, normally during Awake, so a replacement factory must be
 * set before then.
 */
using System.Globalization;
using System.Text;
using Torvo.Engine;
using Torvo.Game.Economy;

namespace Torvo.Game.Services;

/// <summary>Starts the analytics service and builds the game's events.</summary>
public class AnalyticsLogic : MonoBehaviour
{
    /// <summary>
    /// Each event name is also the prefix of its parameter keys: changing CAR_BUY would rename
    /// CAR_BUY_COUNT and its siblings too.
    /// </summary>
    public const string CarBuy = "CAR_BUY";
    public const string CarSell = "CAR_SELL";
    public const string Tutorial = "TUTORIAL";
    public const string WatchAds = "WATCH_ADS";

    /// <summary>Platform keys of the analytics account (settings; the desktop service ignores them).</summary>
    public string iosApiKey = "";
    public string androidApiKey = "";

    /// <summary>Makes the service on first use; tests and other hosts swap it.</summary>
    public static Func<IAnalyticsService> serviceFactory { get; set; } = () => new DesktopAnalyticsService();

    static AnalyticsLogic? _instance;

    IAnalyticsService? _service;

    public IAnalyticsService? service => _service;

    /// <summary>The one analytics object: found in the scene or created on first use.</summary>
    public static AnalyticsLogic Instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = FindObjectOfType<AnalyticsLogic>();
            if (_instance) return _instance!;
            var go = new GameObject(nameof(AnalyticsLogic));
            _instance = go.AddComponent<AnalyticsLogic>();
            return _instance;
        }
    }

    public override void Awake()
    {
        // The registered instance wins. A duplicate returns before Init, so it starts no second
        // service.
        if (_instance && _instance != this)
        {
            Log.Warning("analytics: a second AnalyticsLogic was removed");
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Init();
    }

    public override void OnDestroy()
    {
        // A removed duplicate also ends up here; the identity check keeps it from clearing the
        // surviving instance.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void Init()
    {
        // Awake and LogEvent can both call this; once a service is held, further calls do nothing.
        // Logging is silenced before Start so that it covers the start-up as well.
        if (_service is not null) return;
        _service = serviceFactory();
        _service.SetLogLevelNone();
        _service.Start(iosApiKey, androidApiKey);
        Log.Info("Analytics started");
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        Log.Debug(Describe(eventName, parameters));
        // An event logged before Awake has run starts the service here.
        if (_service is null) Init();
        _service!.LogEvent(eventName, parameters);
    }

    public void LogCarBuy(int carCount, int parkingSize, int money, int gold, int toolsLevel)
    {
        LogEvent(CarBuy, new Dictionary<string, string>
        {
            [CarBuy + "_COUNT"] = Num(carCount),
            [CarBuy + "_PARKING"] = Num(parkingSize),
            [CarBuy + "_MONEY"] = Num(money),
            [CarBuy + "_GOLD"] = Num(gold),
            [CarBuy + "_TOOLS"] = Num(toolsLevel),
        });
    }

    public void LogCarSell(int carCount, SellCarType sellType, int parkingSize, int money, int gold, int toolsLevel)
    {
        // The sale type is sent as its enum member name, so renaming a member changes the reported
        // value.
        LogEvent(CarSell, new Dictionary<string, string>
        {
            [CarSell + "_COUNT"] = Num(carCount),
            [CarSell + "_TYPE"] = sellType.ToString(),
            [CarSell + "_PARKING"] = Num(parkingSize),
            [CarSell + "_MONEY"] = Num(money),
            [CarSell + "_GOLD"] = Num(gold),
            [CarSell + "_TOOLS"] = Num(toolsLevel),
        });
    }

    public void LogTutorialStep(string name, int step)
    {
        LogEvent(Tutorial, new Dictionary<string, string>
        {
            [Tutorial + "_NAME"] = name,
            [Tutorial + "_STEP"] = Num(step),
        });
    }

    public void LogWatchAds(ADS_TYPE adType, string watchPlace, int watchCountPerSession)
    {
        LogEvent(WatchAds, new Dictionary<string, string>
        {
            [WatchAds + "_TYPE"] = adType.ToString(),
            [WatchAds + "_PLACE"] = watchPlace,
            [WatchAds + "_COUNT_SESSION"] = Num(watchCountPerSession),
        });
    }

    /// <summary>
    /// Builds the debug line in the dictionary's enumeration order; step 2 named intro gives
    /// "Analytics TUTORIAL TUTORIAL_NAME=intro TUTORIAL_STEP=2".
    /// </summary>
    static string Describe(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var text = new StringBuilder("Analytics ").Append(eventName);
        foreach (var (key, value) in parameters) text.Append(' ').Append(key).Append('=').Append(value);
        return text.ToString();
    }

    /// <summary>
    /// The invariant culture keeps reported numbers the same whatever the player's locale, for
    /// example -5 with a plain minus sign.
    /// </summary>
    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
