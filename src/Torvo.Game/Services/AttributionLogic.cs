using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>Starts the install-attribution service at launch.</summary>
public class AttributionLogic : MonoBehaviour
{
    /// <summary>Settings of the attribution account; the desktop service keeps them but sends nothing.</summary>
    public string devKey = "";
    public string appId = "";
    public string callbackObjectName = nameof(AttributionLogic);

    public static Func<IAttributionService> serviceFactory { get; set; } = () => new DesktopAttributionService();

    static AttributionLogic? _instance;

    public IAttributionService? service { get; private set; }

    /// <summary>The one attribution object: found in the scene or created on first use.</summary>
    public static AttributionLogic Instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = FindObjectOfType<AttributionLogic>();
            if (_instance) return _instance!;
            _instance = new GameObject(nameof(AttributionLogic)).AddComponent<AttributionLogic>();
            return _instance;
        }
    }

    public override void Awake()
    {
        if (_instance && _instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (service is not null) return;
        service = serviceFactory();
        service.Init(devKey, appId);
        service.StartTracking();
        service.GetConversionData(callbackObjectName);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
