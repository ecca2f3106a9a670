using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// The desktop game service's achievements screen: one row per achievement (the trophy types), unlocked ones with
/// the date they were unlocked. Opened whenever the service is asked to show its screen.
/// </summary>
public class UIAchievements : MonoBehaviour
{
    /// <summary>One row: the title, the state text and the lit or dim icon.</summary>
    public sealed class Row
    {
        public TrophyType type;
        public UILabel? title;
        public UILabel? state;
        public UIWidget? icon;
        public GameObject? check;
    }

    public readonly List<Row> rows = new();
    readonly HashSet<string> _unlocked = new();

    /// <summary>Opens over whatever is on screen each time the service shows its achievements.</summary>
    public void Attach()
    {
        DesktopGameService.AchievementsScreenRequested -= OnRequested;
        DesktopGameService.AchievementsScreenRequested += OnRequested;
    }

    public override void OnDestroy() => DesktopGameService.AchievementsScreenRequested -= OnRequested;

    void OnRequested(IReadOnlyList<string> unlocked)
    {
        // A screen left behind by an earlier scene is gone; the live one answers.
        if (!this) return;
        Show(unlocked);
    }

    public void Show(IReadOnlyList<string> unlocked)
    {
        _unlocked.Clear();
        foreach (var id in unlocked) _unlocked.Add(id);
        gameObject.SetActive(true);
        Refresh();
    }

    public bool IsUnlocked(TrophyType type) => _unlocked.Contains(type.ToString());

    void Refresh()
    {
        var service = TrophyManager.Instance.gameService as DesktopGameService;
        foreach (var row in rows)
        {
            string id = row.type.ToString();
            bool on = _unlocked.Contains(id);
            if (row.title) row.title!.text = Localization.Get("trophy_title_" + (int)row.type);
            if (row.state)
            {
                var at = on ? service?.UnlockedAt(id) : null;
                row.state!.text = !on ? Localization.Get("achievement_locked")
                    : at is { } date ? Localization.Format("achievement_unlocked", date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                    : Localization.Get("achievement_unlocked_nodate");
                row.state.color = on ? Content.Scenes.UiKit.Done : Content.Scenes.UiKit.TextSecondary;
            }
            if (row.icon) Content.Scenes.UiKit.SetIconColor(row.icon!, on ? Content.Scenes.UiKit.Money : Content.Scenes.UiKit.TextSecondary);
            if (row.check) row.check!.SetActive(on);
        }
    }

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    public void OnClose() => gameObject.SetActive(false);
}
