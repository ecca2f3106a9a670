namespace Torvo.Game.Services;

/// <summary>The platform's game service: a connection, achievements by identifier and its achievements screen.</summary>
public interface IGameService
{
    bool isConnected { get; }

    event Action? Connected;
    event Action? Disconnected;

    void Connect();

    /// <summary>Asks the service to report its connection state (answered through the two events).</summary>
    void RequestConnectionState();

    /// <summary>Unlocks one achievement; without a connection the call has no effect.</summary>
    void UnlockAchievement(string achievementId);

    void ShowAchievements();

    void ResetAllAchievements();
}
