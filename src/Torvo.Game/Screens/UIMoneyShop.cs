using Torvo.Engine;

namespace Torvo.Game.Screens;

/// <summary>
/// The money shop window: its packs (<see cref="UIGoldToMoneyButton"/>) and a reward button. Shown by the window
/// manager's switch; closing it (button or back key) goes back to the garage behind the loading cover.
/// </summary>
public class UIMoneyShop : MonoBehaviour
{
    public UIManager? uiManager;

    UIManager? manager
    {
        get
        {
            if (!uiManager) uiManager = UIManager.Instance;
            return uiManager;
        }
    }

    public override void OnEnable()
    {
        HardwareButtonService.AddListener(OnClose);
        if (manager) manager!.OnShowPopupWindowMain(true);
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (manager) manager!.OnShowPopupWindowMain(false);
    }

    public void OnClose()
    {
        if (manager) manager!.RunBehindLoadingScreen(ExecuteClose);
        else ExecuteClose();
    }

    void ExecuteClose()
    {
        gameObject.SetActive(false);
        if (manager) manager!.ExecureBackMap();
    }
}
