using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// The tools window: one entry per tools level (owned, next to buy, locked) and the faster-tools entry. Pressing a
/// level opens its detail popup behind the loading cover.
/// </summary>
public class UITools : MonoBehaviour
{
    public const int LevelCount = 5;

    public List<UIToolsElement?> toolsElements = new();
    public UIToolsElement? fasterTools;
    public UIManager? managerUI;
    public bool isInit;
    /// <summary>The level whose entry was pressed.</summary>
    public int level;

    public override void OnEnable()
    {
        if (!isInit)
        {
            isInit = true;
            managerUI = UIManager.Instance;
            SetToolsState();
            if (fasterTools)
            {
                fasterTools!.SetToolsState(ToolsEnum.ToolsDone);
                fasterTools.SetToolsPrice(0, true);
            }
        }
        HardwareButtonService.AddListener(OnClose);
        if (managerUI) managerUI!.OnShowPopupWindowMain(true);
        SetToolsState();
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (managerUI) managerUI!.OnShowPopupWindowMain(false);
    }

    /// <summary>The state of a level against the tools level owned.</summary>
    public static ToolsEnum StateOf(int toolsLevel, int owned) =>
        toolsLevel <= owned ? ToolsEnum.ToolsDone : toolsLevel == owned + 1 ? ToolsEnum.ToolsPrice : ToolsEnum.ToolsLocked;

    /// <summary>The money price of a level, or null (logged) when the tuning table has none.</summary>
    public static int? PriceOf(int toolsLevel)
    {
        var prices = GameLogic.GameLogicManager?.ToolsPrice;
        if (prices is not null && toolsLevel >= 0 && toolsLevel < prices.Count) return prices[toolsLevel];
        Log.Error($"Tools: the tuning table has no price for level {toolsLevel}");
        return null;
    }

    public static int OwnedLevel => GameLogic.Instance is { } gl ? gl.ToolsLevel : PersistenceData.Instance.SaveData.ToolsLevel;

    public void SetToolsState()
    {
        int owned = OwnedLevel;
        for (int k = 0; k < toolsElements.Count; k++)
        {
            var e = toolsElements[k];
            if (!e) continue;
            e!.SetToolsState(StateOf(k, owned));
            e.SetToolsPrice(PriceOf(k) ?? 0, false);
        }
    }

    public void OnTools1() => OnTools(0);
    public void OnTools2() => OnTools(1);
    public void OnTools3() => OnTools(2);
    public void OnTools4() => OnTools(3);
    public void OnTools5() => OnTools(4);

    void OnTools(int pressed)
    {
        level = pressed;
        if (managerUI) managerUI!.RunBehindLoadingScreen(OnToolsBuy);
        else OnToolsBuy();
    }

    public void OnToolsBuy()
    {
        gameObject.SetActive(false);
        var popup = managerUI ? managerUI!.ToolsPopupUI : null;
        if (popup) popup!.ShowToolsPopup(level);
        else Log.Warning("Tools: the scene has no tools popup");
    }

    public void OnClose()
    {
        if (managerUI) managerUI!.RunBehindLoadingScreen(ExecuteClose);
        else ExecuteClose();
    }

    void ExecuteClose() => gameObject.SetActive(false);

    /// <summary>Faster tools come with the workshop: nothing to buy.</summary>
    public void OnFasterTools() { }
}
