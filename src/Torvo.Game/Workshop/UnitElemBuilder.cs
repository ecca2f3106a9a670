using System.Text.RegularExpressions;
using Torvo.Engine;
using Torvo.Game.Catalogue;

namespace Torvo.Game.Workshop;

/// <summary>
/// Prepares every unit of a car or engine model in one pass, step by step as the switches say. Model builders put
/// it on the model's root and call <see cref="UpdateUnits"/> once the tree is assembled; the running game never
/// uses it.
/// </summary>
public partial class UnitElemBuilder : MonoBehaviour
{
    /// <summary>When set, units whose part id the catalogue lacks are reported.</summary>
    public UnitDataManagerQel? unitDataManager;
    public bool updateAllChildren = true;
    public bool updateAllParents = true;
    /// <summary>Gathers each unit's pieces from its own renderer down to the next unit.</summary>
    public bool updateAllObjects = true;
    public bool add_update_collider = true;
    public bool updateAllMoveVec = true;
    /// <summary>Strips copy suffixes such as " (1)" and surrounding spaces from unit names.</summary>
    public bool cleanNames;
    /// <summary>With <see cref="updateAllObjects"/>: also gathers renderers that hang below objects drawing nothing.</summary>
    public bool includePartsFromGo;
    /// <summary>Numbers units with the same part id 0, 1, 2… in hierarchy order.</summary>
    public bool setSubIds;
    /// <summary>Writes every unit that has units mounted on it, with those units, to the debug log.</summary>
    public bool ShowBlockedParts;

    public void UpdateUnits()
    {
        var units = GetComponentsInChildren<UnitQel>(includeInactive: true);
        if (cleanNames)
            foreach (var u in units) u.name = CleanName(u.name);
        if (setSubIds)
        {
            var next = new Dictionary<int, int>();
            foreach (var u in units)
            {
                next.TryGetValue(u.unitDataId, out int sub);
                u.unitSubId = sub;
                next[u.unitDataId] = sub + 1;
            }
        }
        foreach (var u in units)
        {
            if (updateAllChildren) u.UpdateChildren();
            if (updateAllParents) u.UpdateParents();
            if (updateAllObjects) GatherPieces(u);
            if (add_update_collider)
            {
                u.AddCollider();
                u.UpdateCollider();
            }
            if (updateAllMoveVec) u.UpdateAttachDetachPos();
            if (unitDataManager is not null && unitDataManager.GetUnitDataPreset(u.unitDataId) is null)
                Log.Warning($"UnitElemBuilder: unit '{u.name}' has part id {u.unitDataId}, which the catalogue does not list");
            if (ShowBlockedParts && u.childs.Count > 0)
                Log.Debug(u.name + " blocked by: " + string.Join(", ", u.childs.Where(c => c).Select(c => c.name)));
        }
    }

    void GatherPieces(UnitQel unit)
    {
        unit.AddRenderer(unit.GetComponent<Renderer>());
        if (includePartsFromGo) GatherBelow(unit, unit.transform);
    }

    static void GatherBelow(UnitQel unit, Transform t)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.GetComponent<UnitQel>()) continue;
            unit.AddRenderer(child.gameObject.GetComponent<Renderer>());
            GatherBelow(unit, child);
        }
    }

    [GeneratedRegex(@"\s*\(\d+\)\s*$")]
    private static partial Regex CopySuffix();

    public static string CleanName(string name) => CopySuffix().Replace(name ?? "", "").Trim();
}
