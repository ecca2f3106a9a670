using System.Globalization;
using Torvo.Game.Economy;

namespace Torvo.Game.Core;

/// <summary>
/// The whole persistent state of one player. It stores itself as named entries and reads them back group by
/// group, so a file from an earlier build with missing or differently typed entries still loads.
/// </summary>
[Serializable]
public sealed partial class SaveData : ISaveEntries
{
    public const int bonusParkingSlots = 4;

    public float Version;
    public bool CameraRotate;
    public bool Sfx;
    public bool Music;
    public bool FasterTools;
    public int Money;
    public int Gold;
    public int ToolsLevel;
    public int RepairedCars;
    /// <summary>
    /// Initialisers like this one are overwritten by SetDefaults, which both constructors call, so
    /// a starting value has to be changed there.
    /// </summary>
    public string Language = "English";
    public bool[] colorsUnlocked = Array.Empty<bool>();
    public long[] trophyList = Array.Empty<long>();
    public int[] trophyAchieved = Array.Empty<int>();
    public bool[] cardsList = Array.Empty<bool>();
    public List<RepairOrderQel> repairOrders = new();
    /// <summary>
    /// Kept without the bonus slots and stored in this form under "m_ps"; other classes go through
    /// ParkingSize.
    /// </summary>
    int parkingSize;
    public int TutorialState;
    public UnitStorageQel? unitWarehouseStorage;
    public List<MapBarnLogic> MapBarns = new();
    public DateTime LastBarnBuy;
    public DateTime DialyRewardDate;
    public int DialyRewardDay;

    /// <summary>
    /// Filled only by the reading constructor, so it stays empty for a new game; WriteEntries does
    /// not store it.
    /// </summary>
    readonly List<string> _fallbacks = new();

    public SaveData() => SetDefaults();

    /// <summary>The reading constructor: every field at its default, then each group of entries, or its fallback.</summary>
    public SaveData(SaveEntries entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        SetDefaults();

        ReadGroupA(entries);

        if (!(entries.TryGetValue("m_dialDate", out DateTime dialDate) && entries.TryGetValue("m_dialDay", out int dialDay)))
        {
            DialyRewardDate = GameLogic.Now.Date;
            DialyRewardDay = 0;
            _fallbacks.Add("B");
        }
        else
        {
            DialyRewardDate = dialDate;
            DialyRewardDay = dialDay;
        }

        // A null list would break every reader of the orders and barns, so a stored null reads as empty.
        if (entries.TryGetValue("m_rep_o", out List<RepairOrderQel>? orders)) repairOrders = orders ?? new();
        else { repairOrders = new(); _fallbacks.Add("m_rep_o"); }

        if (entries.TryGetValue("m_colors", out bool[]? colors) && colors != null) colorsUnlocked = colors;
        else { colorsUnlocked = new bool[20]; _fallbacks.Add("m_colors"); }

        if (entries.TryGetValue("m_trophyA", out int[]? achieved) && achieved != null
            && entries.TryGetValue("m_trophy", out long[]? counters) && counters != null
            && entries.TryGetValue("m_cards", out bool[]? cards) && cards != null)
        {
            trophyAchieved = achieved;
            trophyList = counters;
            cardsList = cards;
        }
        else
        {
            trophyAchieved = new int[20];
            trophyList = new long[20];
            cardsList = new bool[20];
            _fallbacks.Add("C");
        }

        if (entries.TryGetValue("m_ws", out UnitStorageQel? storage) && storage != null) unitWarehouseStorage = storage;
        else { unitWarehouseStorage = new UnitStorageQel(UnitStorageType.WarehouseUnit); _fallbacks.Add("m_ws"); }

        if (entries.TryGetValue("m_barns", out List<MapBarnLogic>? barns)) MapBarns = barns ?? new();
        else { MapBarns = new(); _fallbacks.Add("m_barns"); }

        if (entries.TryGetValue("m_lastBarn", out DateTime lastBarn)) LastBarnBuy = lastBarn;
        else { LastBarnBuy = GameLogic.Now; _fallbacks.Add("m_lastBarn"); }
    }

    // Group A falls back entry by entry: an entry that reads is kept, a missing or mistyped one takes the value a
    // new player starts with, and the log names it.
    void ReadGroupA(SaveEntries e)
    {
        var missing = new List<string>();
        T Read<T>(string key, T fallback)
        {
            if (e.TryGetValue(key, out T value) && value is not null) return value;
            missing.Add(key);
            return fallback;
        }
        Version = Read("m_version", 1.0f);
        CameraRotate = Read("m_camrot", true);
        Sfx = Read("m_sfx", true);
        Music = Read("m_music", true);
        parkingSize = Read("m_ps", 2);
        Money = Read("m_money", 50000);
        Gold = Read("m_gold", 100);
        ToolsLevel = Read("m_tools", 0);
        RepairedCars = Read("m_cars", 0);
        Language = Read("m_lang", "English");
        TutorialState = Read("m_tutorial", 0);
        FasterTools = Read("m_f_tools", false);
        if (missing.Count > 0) _fallbacks.Add("A: " + string.Join(", ", missing));
    }

    void SetDefaults()
    {
        Version = 1.0f;
        CameraRotate = true;
        Sfx = true;
        Music = true;
        FasterTools = false;
        Money = 0;
        Gold = 0;
        ToolsLevel = 0;
        RepairedCars = 0;
        Language = "English";
        colorsUnlocked = new bool[10];
        trophyList = new long[20];
        trophyAchieved = new int[20];
        cardsList = new bool[20];
        repairOrders = new();
        parkingSize = 2;
        TutorialState = 0;
        // Left null here; PersistenceData.Load supplies the warehouse unit when it starts a new
        // game.
        unitWarehouseStorage = null;
        MapBarns = new();
        LastBarnBuy = DateTime.MinValue;
        DialyRewardDate = GameLogic.Now.Date;
        DialyRewardDay = 0;
    }

    /// <summary>
    /// Renaming a key makes existing saves take the fallback for its whole group: a renamed
    /// "m_gold" would also reset money, language and tutorial progress.
    /// </summary>
    public void WriteEntries(SaveEntries entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        entries.AddValue("m_version", Version);
        entries.AddValue("m_camrot", CameraRotate);
        entries.AddValue("m_sfx", Sfx);
        entries.AddValue("m_music", Music);
        entries.AddValue("m_rep_o", repairOrders);
        entries.AddValue("m_ws", unitWarehouseStorage);
        entries.AddValue("m_ps", parkingSize);
        entries.AddValue("m_money", Money);
        entries.AddValue("m_gold", Gold);
        entries.AddValue("m_tools", ToolsLevel);
        entries.AddValue("m_cars", RepairedCars);
        entries.AddValue("m_lang", Language);
        entries.AddValue("m_tutorial", TutorialState);
        entries.AddValue("m_barns", MapBarns);
        entries.AddValue("m_lastBarn", LastBarnBuy);
        entries.AddValue("m_f_tools", FasterTools);
        entries.AddValue("m_dialDate", DialyRewardDate);
        entries.AddValue("m_dialDay", DialyRewardDay);
        entries.AddValue("m_trophyA", trophyAchieved);
        entries.AddValue("m_trophy", trophyList);
        entries.AddValue("m_cards", cardsList);
        entries.AddValue("m_colors", colorsUnlocked);
    }

    /// <summary>Parking places including the bonus ones; the stored count leaves the bonus out (and may be negative).</summary>
    public int ParkingSize
    {
        // The default stored count of 2 reads as 6 places.
        get => parkingSize + bonusParkingSlots;
        // Setting 3 stores -1, which reads back as 3, so the stored count must not be clamped at
        // zero.
        set => parkingSize = value - bonusParkingSlots;
    }

    /// <summary>
    /// The threshold is inclusive: 49 is unfinished, 50 is complete.
    /// </summary>
    public bool isTutorialCompleted => TutorialState >= 50;

    /// <summary>Groups of entries that fell back to their defaults when this record was read ("A", "B", "C" or an entry key).</summary>
    internal IReadOnlyList<string> ReadFallbacks => _fallbacks;

    public override string ToString() => "SaveData: \n-Version: " + Version.ToString(CultureInfo.InvariantCulture) + "\n";
}
