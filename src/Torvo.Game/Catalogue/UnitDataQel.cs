using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>
/// One concrete part: its catalogue entry, its instance number in the car (−1 in a storage) and its
/// condition in percent (0 means no part in that place). Two records with the same id and instance number
/// are the same physical part.
/// </summary>
public partial class UnitDataQel
{
    [NotStored] UnitDataPresetQel? _unitDataPreset;

    /// <summary>For the save reader, which fills the stored fields itself.</summary>
    public UnitDataQel() { }

    /// <summary>A perfect part of the catalogue entry with that id; a missing entry is logged.</summary>
    public UnitDataQel(int presetId, int subId)
    {
        _unitDataPreset = GameLogic.UnitDataManager?.GetUnitDataPreset(presetId);
        if (_unitDataPreset is null) Log.Error("No preset found with Id: " + presetId);
        // The asked-for id is kept even when the catalogue lacks it: id 0 is a real part, and a record
        // left at 0 would later pass for that part.
        unitDataId = presetId;
        unitSubId = subId;
        LocalizedName = NameOf(_unitDataPreset);
        unitStatus = 100;
    }

    /// <summary>A perfect part of the given entry.</summary>
    public UnitDataQel(UnitDataPresetQel preset, int subId)
    {
        ArgumentNullException.ThrowIfNull(preset);
        _unitDataPreset = preset;
        unitDataId = preset.unitDataPresetId;
        LocalizedName = NameOf(preset);
        unitSubId = subId;
        unitStatus = 100;
    }

    /// <summary>A copy of another part record, its name taken afresh in the current language.</summary>
    public UnitDataQel(UnitDataQel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _unitDataPreset = other._unitDataPreset ?? GameLogic.UnitDataManager?.GetUnitDataPreset(other.unitDataId);
        if (_unitDataPreset is null) Log.Error("No preset found with Id: " + other.unitDataId);
        unitDataId = other.unitDataId;
        unitStatus = other.unitStatus;
        unitSubId = other.unitSubId;
        LocalizedName = NameOf(_unitDataPreset);
    }

    /// <summary>The catalogue entry, looked up by <see cref="unitDataId"/> on first use once the catalogue is there.</summary>
    public UnitDataPresetQel? unitDataPreset
    {
        get
        {
            if (_unitDataPreset is null)
            {
                var catalogue = GameLogic.UnitDataManager;
                if (catalogue is not null) _unitDataPreset = catalogue.GetUnitDataPreset(unitDataId);
            }
            return _unitDataPreset;
        }
    }

    /// <summary>Takes the part's name again in the current interface language.</summary>
    public void ChangeLanguage() => LocalizedName = NameOf(unitDataPreset);

    static string NameOf(UnitDataPresetQel? preset) => preset is null ? "" : Localization.Get(preset.unitName);

    public override string ToString()
    {
        var text = "id:" + unitDataId + " subId:" + unitSubId + " status:" + unitStatus;
        var preset = unitDataPreset;
        return preset is null ? text : text + " name: " + preset.unitName;
    }
}
