using Torvo.Engine;

namespace Torvo.Game.Workshop;

// Preparing an engine model's spread-out layout. These gather the pieces afresh each time, because the model
// builders add and remove pieces before the manager wakes and takes its own list.
public partial class ExplodePartManager
{
    /// <summary>
    /// Gives every active object below that draws something, and has neither a manager nor a piece, a piece whose
    /// assembled and spread-out transforms both start as the object's current one.
    /// </summary>
    public void AddExplosionScriptToAllParts()
    {
        var active = new List<Transform>();
        CollectActive(transform, active);
        foreach (var t in active)
        {
            var go = t.gameObject;
            if (!go.GetComponent<Renderer>() || go.GetComponent<ExplodePartManager>() || go.GetComponent<ExplodePart>()) continue;
            var part = go.AddComponent<ExplodePart>();
            part.SetInitialParams(t);
            part.SetFinalParams(t, t.parent, 1f, 1f);
        }
    }

    // Active as seen from the manager: the model may be built under a container that is hidden at the time.
    static void CollectActive(Transform t, List<Transform> into)
    {
        if (!t.gameObject.activeSelf) return;
        into.Add(t);
        foreach (var child in t.Children) CollectActive(child, into);
    }

    public void RemoveExplosionScriptFromAllParts()
    {
        var parts = AllParts();
        for (int i = parts.Length - 1; i >= 0; i--) DestroyImmediate(parts[i]);
    }

    public void SetInitialParams()
    {
        foreach (var part in AllParts()) part.SetInitialParams(part.cachedTransform);
    }

    /// <summary>Every piece ends three times as far from its parent's origin.</summary>
    public void SetFinalParams()
    {
        foreach (var part in AllParts()) part.SetFinalParams(part.cachedTransform, part.cachedTransform.parent, 3f, 1f);
    }

    /// <summary>
    /// Lays the spread-out view out from the units' detach movement: a piece of a unit spreads to where it would go
    /// when its unit comes off, with that piece's timing and curve. Pieces outside units stay in place.
    /// </summary>
    public void SetFinalParamsByUnitQel()
    {
        foreach (var part in AllParts())
        {
            if (part.m_finalTransform is null) continue;
            var home = part.m_initialTransform;
            part.m_finalTransform = home is null ? null : new TransformParams(home.Position, home.Rotation, home.Scale);
        }
        foreach (var unit in GetComponentsInChildren<UnitQel>(includeInactive: true))
        {
            foreach (var piece in unit.objects)
            {
                if (!piece.go) continue;
                var part = piece.go!.GetComponent<ExplodePart>();
                if (!part) continue;
                var t = piece.go.transform;
                part!.m_finalTransform = new TransformParams(t.localPosition + piece.moveVec, t.localRotation, t.localScale);
                part.animationCurve.keys = piece.animationCurve.keys;
                part.delay = piece.delay;
                part.duration = piece.duration;
            }
        }
    }

    public void PositionAllToInitial()
    {
        foreach (var part in AllParts()) part.SetPositionToInitial();
    }

    public void PositionAllToFinal()
    {
        foreach (var part in AllParts()) part.SetPositionToFinal();
    }

    public void FindLongestDelay() => LogLongest(p => p.delay, " delay: ");

    public void FindLongestDuration() => LogLongest(p => p.duration, " duration: ");

    public void FindLongestDelayDuration() => LogLongest(p => p.delay + p.duration, " del + dur: ");

    /// <summary>Logs every object below that carries more than one piece: the animation would fight itself there.</summary>
    public void FindDuplicatesEP()
    {
        foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (t.gameObject.GetComponents<ExplodePart>().Length <= 1) continue;
            Log.Debug("---------------------\n" + t);
            Log.Debug("parent: " + t.parent);
        }
    }

    ExplodePart[] AllParts() => GetComponentsInChildren<ExplodePart>(includeInactive: true);

    // The first piece wins a tie.
    void LogLongest(Func<ExplodePart, float> measure, string label)
    {
        ExplodePart? longest = null;
        float best = float.NegativeInfinity;
        foreach (var part in AllParts())
        {
            float v = measure(part);
            if (longest is not null && v <= best) continue;
            longest = part;
            best = v;
        }
        if (longest is null) return;
        Log.Debug(longest + label + best);
        Log.Debug("parent: " + longest.cachedTransform.parent?.name);
    }
}
