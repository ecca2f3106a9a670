using Torvo.Engine;
using Torvo.Game.Services;

namespace Torvo.Game.Economy;

// The platform's game service: connected only once the player has opted in from the options.
public partial class TrophyManager
{
    /// <summary>Preference: 1 once the player opted into the game service.</summary>
    public const string LoginPreference = "GP_LOGIN";

    /// <summary>Makes the game service on first use; tests and other hosts swap it.</summary>
    public static Func<IGameService> gameServiceFactory { get; set; } = () => new DesktopGameService();

    public bool wasInit;

    IGameService? _gameService;

    public IGameService gameService => _gameService ??= gameServiceFactory();

    public void Initialize()
    {
        if (wasInit) return;
        if (!PlayerPrefs.HasKey(LoginPreference))
        {
            PlayerPrefs.SetInt(LoginPreference, 0);
            return;
        }
        if (PlayerPrefs.GetInt(LoginPreference) == 0) return;

        var service = gameService;
        service.Connect();
        service.Connected += OnConnected;
        service.Disconnected += OnDisconnected;
        service.RequestConnectionState();
        wasInit = true;
    }

    /// <summary>Opts in and shows the achievements screen (the options' trophy button).</summary>
    public void Open()
    {
        if (PlayerPrefs.HasKey(LoginPreference) && PlayerPrefs.GetInt(LoginPreference) == 0)
        {
            PlayerPrefs.SetInt(LoginPreference, 1);
            Initialize();
        }
        gameService.ShowAchievements();
    }

    public void ResetAll() => gameService.ResetAllAchievements();

    // The service's answers do not change the game.
    static void OnConnected() { }

    static void OnDisconnected() { }
}
