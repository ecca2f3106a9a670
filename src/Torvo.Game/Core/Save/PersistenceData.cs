using Torvo.Engine;
using Torvo.Game.Economy;

namespace Torvo.Game.Core;

/// <summary>
/// The persistence service of the running scene: loads the save once when created, holds the live
/// <see cref="SaveData"/>, and writes it at most once every 120 frames however many changes ask for a save.
/// The state is snapshotted on the main thread and put on disk by a background writer, so a save costs the
/// frame only the snapshot; quitting waits for the writer.
/// </summary>
public class PersistenceData : MonoBehaviour
{
    public const string SaveName = "TORVO_SAVE.dat";
    const int SaveIntervalFrames = 120;
    static readonly TimeSpan WriterWait = TimeSpan.FromSeconds(15);

    // One writer for the process: a write started by the previous scene's service may still be running
    // when the next one loads, and the load must see it finished.
    static readonly BackgroundSaveWriter Writer = new();
    static PersistenceData? _instance;

    /// <summary>The live record.</summary>
    public SaveData SaveData = new();
    public bool wasLoaded;
    bool savePending;
    int saveCounter;
    // Set by DeleteSave: nothing of this run may bring the deleted save back.
    bool saveDeleted;
    internal int snapshotsTaken;

    /// <summary>The service of the running scene: found in the scene or created, loaded before it is handed out.</summary>
    public static PersistenceData Instance
    {
        get
        {
            if (!_instance)
            {
                _instance = FindObjectOfType<PersistenceData>(includeInactive: true);
                if (!_instance) _instance = new GameObject("PersistenceData").AddComponent<PersistenceData>();
            }
            var instance = _instance!;
            // A component of the same scene may ask before this one's Awake ran.
            instance.Load();
            return instance;
        }
    }

    /// <summary>True when a save has been asked for and not yet handed to the writer.</summary>
    public bool isSavePending => savePending;

    public override void Awake()
    {
        if (!_instance) _instance = this;
        if (_instance == this) Load();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The private data folder followed by "/".</summary>
    public static string GetPath() => Application.persistentDataPath + "/";

    public static bool FileExists(string name) => File.Exists(GetPath() + name);

    /// <summary>Reads the save, or its previous generation, or starts a new game. Runs once per service.</summary>
    public void Load()
    {
        gameObject.name = "PersistenceData";
        if (wasLoaded) return;
        SaveData = new SaveData();
        wasLoaded = true;
        if (!Writer.WaitForIdle(WriterWait)) Log.Warning("SAVE: a previous write is still running; loading what is on disk");

        var outcome = SaveFileStore.Load(GetPath() + SaveName, root => root is SaveData);
        if (outcome.Root is SaveData loaded)
        {
            SaveData = loaded;
            Log.Debug("Save Loaded");
            // Put the recovered generation back in the save's place.
            if (outcome.Source == SaveSource.Backup) Save(false);
            return;
        }
        SaveData.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        Save(false);
    }

    /// <summary>With true, writes now; with false, asks for the deferred write (within 120 frames).</summary>
    public void Save(bool forceSave)
    {
        if (saveDeleted) return;
        if (forceSave)
        {
            Log.Debug("SAVE: FORCE");
            savePending = false;
            if (!ExecuteSave()) savePending = true;
            return;
        }
        Log.Debug("SAVE: SET SAVE");
        savePending = true;
    }

    /// <summary>
    /// Takes a snapshot of the record and hands it to the writer. False when there is no record or it cannot be
    /// serialised; a failure of the write itself comes back through the writer and makes the save pending again.
    /// </summary>
    public bool ExecuteSave()
    {
        Log.Debug("SAVE: EXECUTE");
        if (SaveData is null) return false;
        byte[] image;
        try
        {
            image = EasySerializer.SerializeToBytes(SaveData);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            Log.Error("SAVE: the state cannot be saved: " + e.Message);
            return false;
        }
        Writer.Submit(GetPath() + SaveName, image);
        snapshotsTaken++;
        return true;
    }

    public void ResetSave()
    {
        saveDeleted = false;
        SaveData = new SaveData();
        // As a first start: an empty warehouse, and the game controller works on the new record, not the old one.
        SaveData.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        if (GameLogic.Instance is { } logic && logic) logic.BindSave();
        Save(false);
    }

    public override void Update()
    {
        if (Writer.TakeFailures() > 0 && !saveDeleted) savePending = true;
        saveCounter++;
        if (saveCounter >= SaveIntervalFrames && savePending)
        {
            saveCounter = 0;
            if (ExecuteSave()) savePending = false;
        }
    }

    /// <summary>A normal quit writes what is pending and waits until the writer is done.</summary>
    public override void OnApplicationQuit()
    {
        if (_instance != this) return;
        if (savePending && !saveDeleted)
        {
            savePending = false;
            if (!ExecuteSave()) savePending = true;
        }
        if (!Writer.WaitForIdle(WriterWait))
        {
            Log.Error("SAVE: the save was still being written when the game quit");
            return;
        }
        if (Writer.TakeFailures() > 0 && !saveDeleted)
        {
            // Last chance: one more attempt in the foreground.
            try
            {
                SaveFileStore.WriteAtomic(GetPath() + SaveName, EasySerializer.SerializeToBytes(SaveData));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                Log.Error("SAVE: the save could not be written at quit: " + e.Message);
            }
        }
    }

    /// <summary>Waits until the background writer has put every snapshot on disk. False on timeout.</summary>
    public static bool WaitForWrites(TimeSpan timeout) => Writer.WaitForIdle(timeout);

    /// <summary>Deletes the save and its previous generation; the running service writes nothing more.</summary>
    public static void DeleteSave()
    {
        Writer.CancelPending();
        Writer.WaitForIdle(WriterWait);
        if (_instance)
        {
            _instance!.saveDeleted = true;
            _instance.savePending = false;
        }
        string path = GetPath() + SaveName;
        try
        {
            if (SaveFileStore.Delete(path)) Log.Debug("DELETED: " + path);
            else Log.Debug("NO FILE, cant delete: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SAVE: cannot delete {path}: {e.Message}");
        }
    }

    public static void ClearPlayerPrefs() => PlayerPrefs.DeleteAll();

    public static void ShowSavePath() => Log.Info("SAVE PATH: " + GetPath() + SaveName);

    public static void CheckSaveExists()
    {
        if (FileExists(SaveName)) Log.Info("Exists: SAVE PATH: " + GetPath() + SaveName);
        else Log.Info("No Save at PATH: " + GetPath());
    }
}
