using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>A barn on the map: its picture and the time left before it closes. A tap opens its auction.</summary>
public sealed class MapButtonElementUI : MonoBehaviour
{
    public MapBarnLogic? mapBarnLogic;
    public UISprite? barnSprite;
    public UILabel? timeLabel;
    /// <summary>Shown when the barn's cars need better tools than the player has.</summary>
    public GameObject? lockMarker;
    public float dtTime = 2f;

    public override void OnEnable() => dtTime = 2f;

    public override void Update()
    {
        if (Countdown.Tick(ref dtTime, Time.deltaTime)) UpdateTime();
    }

    public void SetUIElement(MapBarnLogic barn)
    {
        mapBarnLogic = barn ?? throw new ArgumentNullException(nameof(barn));
        if (barnSprite) barnSprite!.sprite = GameLogic.SpriteManager?.GetSprite("barn_" + barn.barnSpriteId);
        if (lockMarker) lockMarker!.SetActive(UIMapBuyPopup.IsLockedByTools(barn));
        UpdateTime();
    }

    void UpdateTime()
    {
        if (!timeLabel || mapBarnLogic is null) return;
        timeLabel!.text = Countdown.TimeLeft(mapBarnLogic.EndTime) ?? Localization.Get("last_chance");
    }

    public void OnElementClick()
    {
        if (mapBarnLogic is null) return;
        var popup = UIManager.Instance?.mapBuyPopup;
        if (popup) popup!.SetMapBarnLogic(mapBarnLogic);
        else Log.Warning("MapButtonElementUI: no auction popup in the scene");
    }
}
