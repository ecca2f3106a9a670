using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

// Starting over wipes every car and all progress, so the button only asks; "no" is the default and the back key.
public partial class UIOptions
{
    /// <summary>The confirmation that names what starting over deletes.</summary>
    public GameObject? deleteSaveConfirm;

    public bool isDeleteSaveAsked => deleteSaveConfirm && deleteSaveConfirm!.activeSelf;

    /// <summary>The start-over button: asks first.</summary>
    public void DeleteSave()
    {
        if (!deleteSaveConfirm)
        {
            Log.Warning("options: no start-over confirmation in the scene; the save is kept");
            return;
        }
        if (deleteSaveConfirm!.activeSelf) return;
        deleteSaveConfirm.SetActive(true);
        HardwareButtonService.AddListener(OnDeleteSaveNo);
    }

    /// <summary>Enter takes the default answer, which is "no".</summary>
    public override void Update()
    {
        if (isDeleteSaveAsked && Input.GetKeyDown(KeyCode.Return)) OnDeleteSaveNo();
    }

    public void OnDeleteSaveNo()
    {
        if (deleteSaveConfirm) deleteSaveConfirm!.SetActive(false);
        HardwareButtonService.RemoveListener(OnDeleteSaveNo);
    }

    /// <summary>Deletes the save and every preference and starts the game again from its first scene.</summary>
    public void OnDeleteSaveYes()
    {
        OnDeleteSaveNo();
        Log.Info("options: the save is deleted, starting over");
        PersistenceData.DeleteSave();
        PersistenceData.ClearPlayerPrefs();
        SceneManager.LoadScene(GameBoot.FirstScene);
    }
}
