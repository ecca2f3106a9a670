using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// The trophy album: the eight trophy cards with their counters and the car cards, photographed when a car was
/// finished or a "mystery" card while it is not yet collected. Closing goes back behind the loading cover.
/// </summary>
public class UITrophy : MonoBehaviour
{
    public static readonly Color MysteryTint = new(0.08f, 0.09f, 0.1f, 1f);

    public UIManager? managerUI;
    public bool isInit;
    public GameObject? TrophyPrefab;
    public List<UITrophyCarElement?> trophyCarElements = new();
    public List<UITrophyElement?> trophyElements = new();
    /// <summary>"3 of 20 collected".</summary>
    public UILabel? cardsCounter;

    bool _reportedShort;

    public override void OnEnable()
    {
        if (!isInit)
        {
            isInit = true;
            managerUI = UIManager.Instance;
            for (int i = 1; i < trophyCarElements.Count; i++)
                if (trophyCarElements[i]) trophyCarElements[i]!.carId = i;
        }
        HardwareButtonService.AddListener(OnClose);
        if (managerUI) managerUI!.OnShowPopupWindowMain(true);
        Refresh();
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (managerUI) managerUI!.OnShowPopupWindowMain(false);
    }

    /// <summary>Marks the cards not yet collected and counts the collected ones.</summary>
    public void Refresh()
    {
        var cards = PersistenceData.Instance.SaveData.cardsList;
        int cars = GameLogic.CarListManager?.carList.Count ?? 0;
        if (trophyCarElements.Count < cars && !_reportedShort)
        {
            _reportedShort = true;
            Log.Warning($"Trophy album: {trophyCarElements.Count} car cards for {cars} cars; the cars without a card are not shown");
        }
        int collected = 0, shown = 0;
        foreach (var card in trophyCarElements)
        {
            if (!card) continue;
            shown++;
            bool has = card!.carId >= 0 && card.carId < cards.Length && cards[card.carId];
            if (has) collected++;
            if (card.mystery) card.mystery!.SetActive(!has);
            if (card.carSprite) card.carSprite!.color = has ? Color.white : MysteryTint;
        }
        if (cardsCounter) cardsCounter!.text = Localization.Format("trophy_cards_count", collected.ToString(CultureInfo.InvariantCulture), shown.ToString(CultureInfo.InvariantCulture));
    }

    public void OnClose()
    {
        if (managerUI) managerUI!.RunBehindLoadingScreen(ExecuteClose);
        else ExecuteClose();
    }

    void ExecuteClose() => gameObject.SetActive(false);

    /// <summary>The album's achievements button: the game service's achievements screen.</summary>
    public void OnAchievements()
    {
        if (managerUI) managerUI!.OnAchievements();
        else Economy.TrophyManager.Instance.Open();
    }
}
