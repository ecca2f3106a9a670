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
    // After failed writes the retries spread out (2, 4, 8 ... seconds, at most a minute): a full disk is not
    // helped by trying every two seconds, and each try logs a line.
    const int MaxRetryIntervalFrames = 3600;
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
    int failedWrites;
    long writtenSeen;

    /// <summary>Why the newest save could not be written; null while saving works.</summary>
    public string? saveFault { get; private set; }

    /// <summary>Counts changes of <see cref="saveFault"/> (a new fault, another reason), so a warning shows once for each.</summary>
    public int saveFaultVersion { get; private set; }

    /// <summary>Set when the write on quit could not put the state on disk; the host exits with a failure then.</summary>
    public static bool quitSaveFailed { get; private set; }

    /// <summary>Frames between two tries while writes fail.</summary>
    internal int retryIntervalFrames => failedWrites == 0 ? SaveIntervalFrames : Math.Min(MaxRetryIntervalFrames, SaveIntervalFrames << Math.Min(failedWrites, 5));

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
        LoadFromDisk();
        WarmUpSavePath(SaveData);
    }

    static bool _savePathWarm;

    // The first snapshot of a run compiles the writer's code (about 50 ms). Taken here, while the scene loads behind
    // its cover, the first save in play costs what every later one does. The image is thrown away.
    static void WarmUpSavePath(SaveData data)
    {
        if (_savePathWarm) return;
        _savePathWarm = true;
        try { _ = EasySerializer.SerializeToBytes(data); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            Log.Warning("SAVE: the state cannot be saved yet: " + e.Message);
        }
    }

    void LoadFromDisk()
    {
        SaveData = new SaveData();
        wasLoaded = true;
        if (!Writer.WaitForIdle(WriterWait)) Log.Warning("SAVE: a previous write is still running; loading what is on disk");
        // What the previous scene's writes did is not this service's concern: it starts from what is on disk.
        Writer.TakeFailures();
        writtenSeen = Writer.Written;

        var outcome = SaveFileStore.Load(GetPath() + SaveName, root => root is SaveData);
        if (outcome.Root is SaveData loaded)
        {
            SaveData = loaded;
            Log.Debug("Save Loaded");
            bool repaired = RepairLoaded(loaded, outcome.Source == SaveSource.Backup ? SaveFileStore.BackupPath(GetPath() + SaveName) : GetPath() + SaveName);
            // Put the recovered generation back in the save's place, and a repaired record over what needed it.
            if (outcome.Source == SaveSource.Backup || repaired) Save(false);
            return;
        }
        SaveData.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        Save(false);
    }

    static bool RepairLoaded(SaveData loaded, string file)
    {
        foreach (var group in loaded.ReadFallbacks) Log.Warning($"SAVE: entries missing from the save took their defaults: {group}");
        var lines = loaded.Repair(GameLogic.GameLogicManager?.StorageMax ?? 250, out bool cut);
        foreach (var line in lines) Log.Warning("SAVE: repaired: " + line);
        if (cut && SaveFileStore.KeepCopy(file, GameLogic.Now) is { } copy) Log.Warning($"SAVE: the save as it was is kept as {copy}");
        return lines.Count > 0;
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
            SetFault(e.Message);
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
        long written = Writer.Written;
        if (Writer.TakeFailures() > 0 && !saveDeleted)
        {
            savePending = true;
            failedWrites++;
            SetFault(Writer.LastError ?? "the save could not be written");
        }
        else if (written != writtenSeen && Writer.LastError is null)
        {
            failedWrites = 0;
            if (saveFault is not null) Log.Info("SAVE: the save is written again");
            SetFault(null);
        }
        writtenSeen = written;
        saveCounter++;
        if (saveCounter >= retryIntervalFrames && savePending)
        {
            saveCounter = 0;
            if (ExecuteSave()) savePending = false;
        }
    }

    void SetFault(string? fault)
    {
        if (fault == saveFault) return;
        saveFault = fault;
        saveFaultVersion++;
    }

    /// <summary>A normal quit writes what is pending and waits until the writer is done.</summary>
    public override void OnApplicationQuit()
    {
        if (_instance != this) return;
        quitSaveFailed = false;
        if (saveDeleted) return;
        bool retry = saveFault is not null;
        if (savePending)
        {
            savePending = false;
            if (!ExecuteSave()) retry = true;
        }
        if (!Writer.WaitForIdle(WriterWait))
        {
            Log.Error("SAVE: the save was still being written when the game quit");
            quitSaveFailed = true;
            return;
        }
        if (Writer.TakeFailures() > 0) retry = true;
        else if (Writer.Written != writtenSeen && Writer.LastError is null) retry = false;
        if (!retry) return;
        // Last chance: one more attempt in the foreground.
        try
        {
            SaveFileStore.WriteAtomic(GetPath() + SaveName, EasySerializer.SerializeToBytes(SaveData));
            Log.Info("SAVE: written at quit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"SAVE: the game could not be saved at quit ({e.Message}); the last save in {GetPath()} is older");
            quitSaveFailed = true;
        }
    }

    /// <summary>For tests and a fresh host run: forgets how the previous run's quit went.</summary>
    public static void ResetQuitState() => quitSaveFailed = false;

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
