using Torvo.Engine;

namespace Torvo.Game.Screens;

/// <summary>
/// The quit confirmation. The back key opens it where no window is open; "yes" quits through the application,
/// so everything that saves on quit still does.
/// </summary>
public sealed class UIExitGameWindow : MonoBehaviour
{
    public GameObject? containerWindow;
    public bool init;

    public override void Start() => SetExitGameWindow();

    /// <summary>Hides the window and makes it what the back key opens when no window is listed. Runs once.</summary>
    public void SetExitGameWindow()
    {
        if (init) return;
        init = true;
        if (containerWindow) containerWindow!.SetActive(false);
        HardwareButtonService.OnBackWhileEmptyListeners -= Open;
        HardwareButtonService.OnBackWhileEmptyListeners += Open;
    }

    public override void OnDestroy() => HardwareButtonService.OnBackWhileEmptyListeners -= Open;

    public void Open()
    {
        if (containerWindow) containerWindow!.SetActive(true);
        HardwareButtonService.AddListener(Close);
    }

    public void Close()
    {
        if (containerWindow) containerWindow!.SetActive(false);
        HardwareButtonService.RemoveListener(Close);
    }

    public bool IsOpen() => containerWindow && containerWindow!.activeSelf && gameObject.activeSelf;

    public void OnClickYes()
    {
        Log.Info("QuitApplication");
        Application.Quit();
    }

    public void OnClickNo() => Close();
}
