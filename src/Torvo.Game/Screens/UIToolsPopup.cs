using System.Text;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// One tools level in detail: its picture and the engine it opens up, the parts that need exactly this level, and
/// the buy button for the next level (short of money it offers the exchange and retries).
/// </summary>
public class UIToolsPopup : MonoBehaviour
{
    /// <summary>From level 2 on a fifth of the price comes back.</summary>
    public const float Rebate = 0.2f;
    public const int RebateFromLevel = 2;

    public UIToolsElement? toolsElement;
    public UILabel? partsNames;
    public GameObject?[] toolsSprites = [];
    public GameObject?[] enginesSprites = [];
    public UILabel? engineName;
    public UIManager? managerUI;
    public bool isInit;
    /// <summary>The shown level.</summary>
    public int level;
    /// <summary>Says that 20 % comes back; shown for purchasable levels from 2 on.</summary>
    public GameObject? rebateHint;
    public UILabel? levelTitle;

    UIManager? manager
    {
        get
        {
            if (!managerUI) managerUI = UIManager.Instance;
            return managerUI;
        }
    }

    public override void OnEnable()
    {
        isInit = true;
        HardwareButtonService.AddListener(OnClose);
        if (manager) manager!.OnShowPopupWindowMain(true);
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (manager) manager!.OnShowPopupWindowMain(false);
    }

    public void ShowToolsPopup(int toolsLevel)
    {
        level = toolsLevel;
        gameObject.SetActive(true);
        var state = UITools.StateOf(toolsLevel, UITools.OwnedLevel);
        if (toolsElement)
        {
            toolsElement!.SetToolsState(state);
            toolsElement.SetToolsPrice(UITools.PriceOf(toolsLevel) ?? 0, false);
        }
        for (int i = 0; i < toolsSprites.Length; i++)
            if (toolsSprites[i]) toolsSprites[i]!.SetActive(i == toolsLevel);
        for (int i = 0; i < enginesSprites.Length; i++)
            if (enginesSprites[i]) enginesSprites[i]!.SetActive(i == toolsLevel);
        if (engineName) engineName!.text = Localization.Get("tools_engine_info") + " " + Localization.Get("tools_engine_info_" + toolsLevel);
        if (partsNames) partsNames!.text = PartsNames(toolsLevel);
        if (rebateHint) rebateHint!.SetActive(state == ToolsEnum.ToolsPrice && toolsLevel >= RebateFromLevel);
        if (levelTitle) levelTitle!.text = Localization.Get("tools_name_" + toolsLevel);
    }

    /// <summary>The localised names of the parts needing exactly <paramref name="toolsLevel"/>, in catalogue order, each followed by ", ".</summary>
    public static string PartsNames(int toolsLevel)
    {
        var text = new StringBuilder();
        var presets = GameLogic.UnitDataManager?.unitDataPresetList;
        if (presets is null) return "";
        foreach (var p in presets)
            if (p.toolsRequired == toolsLevel) text.Append(Localization.Get(p.unitName)).Append(", ");
        return text.ToString();
    }

    /// <summary>What a level costs in effect: its price, less the rebate from level 2 on.</summary>
    public static int NetCost(int toolsLevel, int price) => toolsLevel >= RebateFromLevel ? price - (int)(price * Rebate) : price;

    public void OnToolsBuyClicked()
    {
        var gl = GameLogic.Instance;
        if (gl is null)
        {
            Log.Warning("Tools: no game controller; nothing bought");
            return;
        }
        if (level != gl.ToolsLevel + 1) return;
        if (UITools.PriceOf(level) is not { } price) return;
        if (gl.Money < price)
        {
            var exchange = manager ? manager!.GoldToMoneyPopupUI : null;
            if (exchange) exchange!.ShowBuy(price - gl.Money, OnToolsBuyClicked);
            else Log.Warning("Tools: no gold exchange popup in the scene");
            return;
        }
        gl.Money -= price;
        if (level >= RebateFromLevel) gl.Money += (int)(price * Rebate);
        gl.ToolsLevel = level;
        var save = PersistenceData.Instance.SaveData;
        save.trophyList[(int)TrophyType.ToolsLevel] = level;
        PersistenceData.Instance.Save(false);
        TrophyManager.Instance.OnTrophy(TrophyType.ToolsLevel);
        OnClose();
    }

    public void OnClose()
    {
        if (manager) manager!.RunBehindLoadingScreen(ExecuteClose);
        else ExecuteClose();
    }

    void ExecuteClose()
    {
        gameObject.SetActive(false);
        if (manager) manager!.OnTools();
    }
}
