using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// The quit confirmation. The back key opens it where no window is open; "yes" quits through the application,
/// so everything that saves on quit still does.
/// </summary>
public sealed class UIExitGameWindow : MonoBehaviour
{
    public GameObject? containerWindow;
    /// <summary>The question under the title; it warns instead when the last save could not be written.</summary>
    public UILabel? question;
    public bool init;
    bool _showsFault;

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
        _showsFault = false;
        RefreshQuestion();
    }

    public override void Update()
    {
        if (IsOpen()) RefreshQuestion();
    }

    // The saved-garage promise only holds while saving works.
    void RefreshQuestion()
    {
        if (!question) return;
        var data = FindObjectOfType<PersistenceData>(includeInactive: true);
        bool fault = data && data!.saveFault is not null;
        if (fault == _showsFault && fault) return;
        _showsFault = fault;
        var localize = question!.GetComponent<UILocalize>();
        if (fault)
        {
            if (localize) localize!.key = "";
            question.text = Localization.Format("quit_question_unsaved", Application.persistentDataPath);
        }
        else if (localize && localize!.key != "quit_question") localize.key = "quit_question";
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
