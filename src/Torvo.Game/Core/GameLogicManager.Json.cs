/*
 * Builds a GameLogicManager from JSON text through one entry point, FromJson, which parses the
 * text and passes the root object to Read. Read reports unknown names, calls one reader per field
 * to fill the new table in place, and ends with CheckShape, which has to come last because it
 * judges the filled lists. TryInt, TryEnum and TryColor stay silent and only return false, so the
 * reader that knows the field's name writes the log line and picks the fallback. Windows and
 * paints go further than the numbers: their entries are turned into Material objects here.
 */
using System.Globalization;
using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Core;

// Reads the tuning table from its JSON source. Designers edit that file by hand, so every field is read on
// its own: a missing or malformed field is logged and keeps its new-table value, and a bad list element keeps
// its position (lists are indexed by level, day or type) with a harmless value.
public sealed partial class GameLogicManager
{
    /// <summary>Shader of the car paints built from the table.</summary>
    public const string PaintShader = "CarPaint";

    /// <summary>Shader of the two window materials unless the table names another.</summary>
    public const string GlassShader = "Glass";

    /// <summary>
    /// Comments and trailing commas are accepted because a parse error costs the whole table, not
    /// just one field.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Used only for the unknown-name warning in Read. A field added to Read must be added here
    /// too, or it is read and still reported as ignored. Names are compared with exact case.
    /// </summary>
    static readonly string[] KnownFields =
    [
        nameof(ToolsPrice), nameof(dialyRewards), nameof(StorageMax), nameof(GarageExpandBase), nameof(ColorTypesCosts),
        nameof(PremiumToMoney), nameof(MoneyShopValue), nameof(MoneyPremiumCost), nameof(BarnStayTime), nameof(NewBarnTime),
        nameof(FindNewBarnCost), nameof(SpinAgainBaseCost), nameof(SellPremiumCost), nameof(MaxBarns), nameof(RepairBonusPerPartBase),
        nameof(windowClearMaterial), nameof(windowDirtyMaterial), nameof(CarPainMaterials), nameof(PaintTypeRange), nameof(trophyValues),
    ];

    /// <summary>A table from its JSON text. Never throws: unreadable text gives a new table, with the reason logged.</summary>
    public static GameLogicManager FromJson(string? json)
    {
        var table = new GameLogicManager();
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error("Tuning table: the source is empty; using the values of a new table");
            return table;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            Log.Error($"Tuning table: not valid JSON ({e.Message}); using the values of a new table");
            return table;
        }
        // The JsonElement values are views into doc and die with it, so Read must copy out
        // numbers, strings and colours and keep no element.
        using (doc)
        {
            // A bare list or number is valid JSON too, but enumerating its properties in Read
            // would throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Tuning table: the source is not a JSON object; using the values of a new table");
                return table;
            }
            table.Read(doc.RootElement);
        }
        return table;
    }

    void Read(JsonElement root)
    {
        // A misspelt name shows up twice in the log: "StorageMx" is reported here as unknown, and
        // StorageMax is then reported as missing by TryGet.
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(KnownFields, p.Name) < 0) Log.Warning($"Tuning table: unknown field '{p.Name}' ignored");

        ReadIntList(root, nameof(ToolsPrice), ToolsPrice);
        ReadList(root, nameof(dialyRewards), dialyRewards, ReadReward, () => new Reward());
        ReadInt(root, nameof(StorageMax), ref StorageMax);
        ReadInt(root, nameof(GarageExpandBase), ref GarageExpandBase);
        // ColorTypesCosts is an array and can't be filled in place like the lists, so it is read
        // into a list first and replaced only when the field really was a list.
        var costs = new List<int>();
        if (ReadIntList(root, nameof(ColorTypesCosts), costs)) ColorTypesCosts = costs.ToArray();
        ReadFloat(root, nameof(PremiumToMoney), ref PremiumToMoney);
        ReadIntList(root, nameof(MoneyShopValue), MoneyShopValue);
        ReadIntList(root, nameof(MoneyPremiumCost), MoneyPremiumCost);
        ReadIntList(root, nameof(BarnStayTime), BarnStayTime);
        ReadInt(root, nameof(NewBarnTime), ref NewBarnTime);
        ReadInt(root, nameof(FindNewBarnCost), ref FindNewBarnCost);
        ReadInt(root, nameof(SpinAgainBaseCost), ref SpinAgainBaseCost);
        ReadInt(root, nameof(SellPremiumCost), ref SellPremiumCost);
        ReadInt(root, nameof(MaxBarns), ref MaxBarns);
        ReadInt(root, nameof(RepairBonusPerPartBase), ref RepairBonusPerPartBase);
        // The paints' look depends on their paint type, so the bounds come first.
        ReadIntList(root, nameof(PaintTypeRange), PaintTypeRange);
        windowClearMaterial = ReadWindowMaterial(root, nameof(windowClearMaterial));
        windowDirtyMaterial = ReadWindowMaterial(root, nameof(windowDirtyMaterial));
        ReadPaints(root);
        ReadList(root, nameof(trophyValues), trophyValues, ReadTrophy, UnreachableTrophy);
        CheckShape();
    }

    // Lengths are not checked where the game indexes these lists, so say here what would go wrong later.
    void CheckShape()
    {
        // Only logs: a table that fails a check is still returned and used as it is.
        void Need(bool ok, string what) { if (!ok) Log.Warning("Tuning table: " + what); }
        Need(ToolsPrice.Count >= 2, $"ToolsPrice has {ToolsPrice.Count} levels; the tutorial needs level 1");
        Need(dialyRewards.Count >= 5, $"dialyRewards has {dialyRewards.Count} entries; days 0 to 4 need 5");
        Need(BarnStayTime.Count >= 4, $"BarnStayTime has {BarnStayTime.Count} entries; barn levels 0 to 3 need 4");
        Need(ColorTypesCosts.Length >= 6, $"ColorTypesCosts has {ColorTypesCosts.Length} entries; colour sets 0 to 5 need 6");
        Need(PaintTypeRange.Count >= 8, $"PaintTypeRange has {PaintTypeRange.Count} bounds; 8 are needed");
        // A pack's money and its gold price are paired by index, so unequal lengths leave some
        // pack without its partner.
        Need(MoneyShopValue.Count == MoneyPremiumCost.Count,
            $"MoneyShopValue has {MoneyShopValue.Count} packs but MoneyPremiumCost {MoneyPremiumCost.Count}");
        Need(trophyValues.Count >= 8, $"trophyValues has {trophyValues.Count} entries; the 8 trophy types need one each");
        // GetPaintType stops at the first bound above the id, so a bound lower than an earlier one
        // is never chosen: with 10 then 5, id 7 already matches 10, and so does every id below 5.
        // Equal neighbours pass this check, but the later one never matches either.
        for (int k = 1; k < PaintTypeRange.Count; k++)
            Need(PaintTypeRange[k] >= PaintTypeRange[k - 1], $"PaintTypeRange is not increasing at index {k}");
        // The position decides the trophy and the label is only compared with it. A damaged entry
        // replaced by UnreachableTrophy carries the enum's zero label, so at any index above 0 it
        // is reported here a second time.
        for (int i = 0; i < trophyValues.Count && i <= (int)TrophyType.PartsBuyCost; i++)
            Need(trophyValues[i].trophyType == (TrophyType)i,
                $"trophyValues[{i}] is labelled {trophyValues[i].trophyType} but stands for {(TrophyType)i}");
        Need(PremiumToMoney > 0, "PremiumToMoney must be above 0");
    }

    /// <summary>
    /// Tests only for presence: a field set to null counts as present and is refused later by the
    /// caller's type check. When a name occurs twice, the last one is used.
    /// </summary>
    static bool TryGet(JsonElement root, string field, out JsonElement value)
    {
        if (root.TryGetProperty(field, out value)) return true;
        Log.Warning($"Tuning table: field '{field}' is missing; it keeps the value of a new table");
        return false;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything that isn't a number.
    /// Fractions and values beyond the int range fail: 2.5 and 3000000000 both give false and 0.
    /// </summary>
    static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>
    /// Parses into a local, since TryInt sets its result to 0 on failure and would otherwise wipe
    /// the value the target is to keep.
    /// </summary>
    static void ReadInt(JsonElement root, string field, ref int target)
    {
        if (!TryGet(root, field, out var e)) return;
        if (TryInt(e, out int v)) target = v;
        else Log.Error($"Tuning table: '{field}' is not a whole number ({e.GetRawText()}); it keeps {target}");
    }

    /// <summary>
    /// The finite test matters because an oversized number such as 1e39 can parse to infinity
    /// instead of failing.
    /// </summary>
    static void ReadFloat(JsonElement root, string field, ref float target)
    {
        if (!TryGet(root, field, out var e)) return;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v)) target = v;
        else Log.Error($"Tuning table: '{field}' is not a number ({e.GetRawText()}); it keeps {target.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// True means the field was a list, not that each element was good: [100, "x", 300] is stored
    /// as 100, 0, 300 and returns true.
    /// </summary>
    static bool ReadIntList(JsonElement root, string field, List<int> target) =>
        ReadList(root, field, target, (JsonElement e, string where, out int v) =>
        {
            if (TryInt(e, out v)) return true;
            Log.Error($"Tuning table: {where} is not a whole number ({e.GetRawText()}); it becomes 0");
            return false;
        }, () => 0);

    /// <summary>
    /// Returns false when the element is unusable, and ReadList then ignores the out value. The
    /// where text, such as "ToolsPrice[2]", is there for the reader's log message.
    /// </summary>
    delegate bool ElementReader<T>(JsonElement e, string where, out T value);

    /// <summary>Fills target from an array field; a bad element is replaced by <paramref name="fallback"/> so indices stay.</summary>
    static bool ReadList<T>(JsonElement root, string field, List<T> target, ElementReader<T> read, Func<T> fallback)
    {
        if (!TryGet(root, field, out var e)) return false;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Tuning table: '{field}' is not a list; it keeps the value of a new table");
            return false;
        }
        // Cleared only after both checks above, so a missing or wrongly typed field leaves the
        // target untouched. An empty list in the source does empty it and counts as success.
        target.Clear();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The fallback is a function so that each bad element gets its own object; a shared
            // Reward or TrophyValues would tie several entries together.
            target.Add(read(item, $"{field}[{i}]", out var v) ? v : fallback());
            i++;
        }
        return true;
    }

    /// <summary>
    /// Accepts a member's name or its number. Enum.IsDefined throws when given an int for an enum
    /// with another underlying type, so TEnum has to be int-based.
    /// </summary>
    static bool TryEnum<TEnum>(JsonElement e, out TEnum value) where TEnum : struct, Enum
    {
        value = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // Enum.Parse alone would also take digits in quotes and comma-separated names, so the
            // text must first match one declared name, including its case.
            if (s is null || !Enum.GetNames<TEnum>().Contains(s, StringComparer.Ordinal)) return false;
            value = Enum.Parse<TEnum>(s);
            return true;
        }
        // A plain cast would let through numbers that no member has.
        if (TryInt(e, out int n) && Enum.IsDefined(typeof(TEnum), n))
        {
            value = (TEnum)Enum.ToObject(typeof(TEnum), n);
            return true;
        }
        return false;
    }

    static bool ReadReward(JsonElement e, string where, out Reward reward)
    {
        reward = new Reward();
        if (e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty(nameof(Reward.dialyRewardType), out var type) && TryEnum(type, out reward.dialyRewardType)
            && e.TryGetProperty(nameof(Reward.value), out var value) && TryInt(value, out reward.value))
            return true;
        Log.Error($"Tuning table: {where} needs a dialyRewardType (Money or Gold) and a whole-number value ({e.GetRawText()}); it pays nothing");
        // The failed read may have stored the type already, for instance when only the value is
        // missing, so a fresh object replaces the half-filled one.
        reward = new Reward();
        return false;
    }

    // A damaged trophy entry must not hand out gold: its thresholds cannot be reached.
    static TrophyValues UnreachableTrophy() => new()
    {
        step1Value = int.MaxValue, step2Value = int.MaxValue, step3Value = int.MaxValue,
    };

    /// <summary>
    /// The &amp;&amp; chain stops at the first missing or malformed part, leaving the later steps
    /// at 0. The whole entry is therefore replaced, so no threshold of 0 gets out.
    /// </summary>
    static bool ReadTrophy(JsonElement e, string where, out TrophyValues trophy)
    {
        trophy = new TrophyValues();
        bool ok = e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty(nameof(TrophyValues.trophyType), out var type) && TryEnum(type, out trophy.trophyType);
        ok = ok && Field(e, nameof(TrophyValues.step1Value), out trophy.step1Value) && Field(e, nameof(TrophyValues.step1Reward), out trophy.step1Reward)
                && Field(e, nameof(TrophyValues.step2Value), out trophy.step2Value) && Field(e, nameof(TrophyValues.step2Reward), out trophy.step2Reward)
                && Field(e, nameof(TrophyValues.step3Value), out trophy.step3Value) && Field(e, nameof(TrophyValues.step3Reward), out trophy.step3Reward);
        if (ok) return true;
        Log.Error($"Tuning table: {where} needs a trophyType and six whole numbers ({e.GetRawText()}); it can never be reached");
        trophy = UnreachableTrophy();
        return false;

        static bool Field(JsonElement o, string name, out int v)
        {
            v = 0;
            return o.TryGetProperty(name, out var f) && TryInt(f, out v);
        }
    }

    /// <summary>
    /// Takes six or eight hex digits, with or without a leading #; the short form "#F80" is
    /// refused. On failure the colour is white, which callers must not mistake for a value that was
    /// read.
    /// </summary>
    static bool TryColor(JsonElement o, string field, out Color color)
    {
        color = Color.white;
        if (!o.TryGetProperty(field, out var f) || f.ValueKind != JsonValueKind.String) return false;
        var s = f.GetString() ?? "";
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both lengths unpack alike below. "#FF8000"
        // becomes 0xFF8000FF, which gives red 1, green 128/255 (about 0.5), blue 0 and alpha 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Falls back without a log line, also when the field has the wrong type: "0.5" in quotes is
    /// ignored. The range isn't checked, so a metallic of 5 is passed on.
    /// </summary>
    static float OptionalFloat(JsonElement o, string field, float fallback) =>
        o.TryGetProperty(field, out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float v) && float.IsFinite(v) ? v : fallback;

    static string OptionalString(JsonElement o, string field, string fallback) =>
        o.TryGetProperty(field, out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() ?? fallback : fallback;

    /// <summary>
    /// Only the colour is required. A missing name falls back to the field's own name, which
    /// contains "window" and so meets the check below.
    /// </summary>
    static Material? ReadWindowMaterial(JsonElement root, string field)
    {
        if (!TryGet(root, field, out var e)) return null;
        if (e.ValueKind != JsonValueKind.Object || !TryColor(e, "color", out var color))
        {
            Log.Error($"Tuning table: '{field}' needs a name and a colour \"#RRGGBB\" ({e.GetRawText()}); no material");
            return null;
        }
        var m = new Material(OptionalString(e, "shader", GlassShader)) { name = OptionalString(e, "name", field) };
        // The car swaps its glass by looking for "window" in the material's name.
        if (!m.name.Contains("window", StringComparison.Ordinal))
            Log.Warning($"Tuning table: '{field}' is named '{m.name}'; without \"window\" in the name the car cannot swap it");
        // A separate "alpha" wins over the one in the colour: "#FFFFFF80" alone gives about 0.5,
        // but with "alpha": 0.3 it gives 0.3.
        m.color = color.WithAlpha(OptionalFloat(e, "alpha", color.a));
        // Glass has to be drawn after the opaque surfaces, so that there is something behind it to
        // blend with.
        m.renderQueue = Material.TransparentQueue;
        return m;
    }

    /// <summary>Pattern numbers of the "_Pattern" parameter of patterned paints.</summary>
    public static readonly string[] PaintPatterns = ["none", "stripes", "camo", "checker", "flames"];

    /// <summary>
    /// The position in the list is the colour id. New paints belong at the end, since inserting or
    /// deleting an entry renumbers all those after it.
    /// </summary>
    void ReadPaints(JsonElement root)
    {
        if (!TryGet(root, nameof(CarPainMaterials), out var e)) return;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Tuning table: '{nameof(CarPainMaterials)}' is not a list; no paints");
            return;
        }
        CarPainMaterials.Clear();
        int id = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad entry stays as an empty slot so the colour ids after it keep their meaning.
            CarPainMaterials.Add(ReadPaint(item, id));
            id++;
        }
    }

    Material? ReadPaint(JsonElement e, int colorId)
    {
        // A null entry is an intended gap and gives no message, unlike a malformed one.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !TryColor(e, "color", out var color))
        {
            Log.Error($"Tuning table: CarPainMaterials[{colorId}] needs a colour \"#RRGGBB\" ({e.GetRawText()}); the slot stays empty");
            return null;
        }
        // The category comes from the id alone, not from the entry. With bounds 10 and 20, id 12
        // fails the first and passes the second (k = 1), so its type is 2; the look then supplies
        // whatever numbers the entry leaves out.
        var type = GetPaintType(colorId);
        var look = PaintLook.Of(type);
        var m = new Material(OptionalString(e, "shader", PaintShader))
        {
            name = OptionalString(e, "name", "paint_" + colorId.ToString(CultureInfo.InvariantCulture)),
        };
        m.color = color;
        // Without a valid second colour the first is used for both, so the two never differ by
        // accident.
        m.SetColor("_Color2", TryColor(e, "color2", out var second) ? second : color);
        m.SetFloat("_PaintType", (float)type);
        m.SetFloat("_Metallic", OptionalFloat(e, "metallic", look.metallic));
        m.SetFloat("_Smoothness", OptionalFloat(e, "smoothness", look.smoothness));
        m.SetFloat("_Emission", OptionalFloat(e, "emission", look.emission));
        m.SetFloat("_Flip", OptionalFloat(e, "flip", look.flip));
        m.SetFloat("_Pearl", OptionalFloat(e, "pearl", look.pearl));
        var pattern = OptionalString(e, "pattern", "none");
        // The index itself goes to the shader, so "camo" is 2 and reordering PaintPatterns would
        // change existing paints. Case counts: "Camo" isn't found and ends up as 0, plain.
        int patternIndex = Array.IndexOf(PaintPatterns, pattern);
        if (patternIndex < 0)
        {
            Log.Warning($"Tuning table: CarPainMaterials[{colorId}] has an unknown pattern '{pattern}'; drawn plain");
            patternIndex = 0;
        }
        m.SetFloat("_Pattern", patternIndex);
        return m;
    }

    // How each paint category reads on the body when the table does not say otherwise.
    readonly record struct PaintLook(float metallic, float smoothness, float emission, float flip, float pearl)
    {
        /// <summary>
        /// The last arm repeats the basic look for a number without a named category. GetPaintType
        /// casts k + 1 unchecked, so a table with more bounds than categories can produce one.
        /// </summary>
        public static PaintLook Of(BodyColorType type) => type switch
        {
            BodyColorType.Color_Dirty => new(0f, 0.08f, 0f, 0f, 0f),
            BodyColorType.Color_Basic => new(0f, 0.35f, 0f, 0f, 0f),
            BodyColorType.Color_Standard => new(0f, 0.6f, 0f, 0f, 0f),
            BodyColorType.Color_Metalic => new(0.85f, 0.75f, 0f, 0f, 0f),
            BodyColorType.Color_Fluorescent => new(0f, 0.55f, 0.35f, 0f, 0f),
            BodyColorType.Color_Cameleon => new(0.5f, 0.8f, 0f, 1f, 0f),
            BodyColorType.Color_Pearl => new(0.2f, 0.85f, 0f, 0f, 0.6f),
            BodyColorType.Color_Paterns => new(0f, 0.55f, 0f, 0f, 0f),
            _ => new(0f, 0.35f, 0f, 0f, 0f),
        };
    }
}
