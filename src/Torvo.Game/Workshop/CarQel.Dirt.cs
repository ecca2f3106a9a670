using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;

namespace Torvo.Game.Workshop;

// The rust spots: binding them to the order, the putty mode that walks through them one at a time, the putty drag,
// the paint that completes the puttied ones, and their fade.
public partial class CarQel
{
    /// <summary>The car's rust spots, in hierarchy order.</summary>
    public List<DirtInfo> dirts = new();
    public bool isDirtFixMode;
    /// <summary>The spot being worked on in the putty mode.</summary>
    public DirtInfo? selectedDirt;
    /// <summary>The puttied spots are fading out after a paint.</summary>
    public bool isRemovingDirtAnim;
    /// <summary>Where the paint wave starts (model data); in front of the car when not set.</summary>
    public Transform? changeColorPosT;

    /// <summary>Binds the spots to the order's records; a spot the order does not list goes, a record without a spot is dropped.</summary>
    public void LoadAndSetDirts()
    {
        dirts.Clear();
        // A spot already bound to a record is the car's even when its repaired look hid it: binding again must not
        // count it out and trim a record the order still needs.
        foreach (var d in GetComponentsInChildren<DirtInfo>(includeInactive: true))
            if (d.gameObject.activeInHierarchy || d.data is not null) dirts.Add(d);

        var order = repairOrder;
        if (order is null) return;

        var records = order.dirtsToFix;
        if (records.Count > dirts.Count)
        {
            records.RemoveRange(dirts.Count, records.Count - dirts.Count);
            PersistenceData.Instance.Save(false);
        }

        for (int i = dirts.Count - 1; i >= 0; i--)
        {
            var spot = dirts[i];
            var record = records.Find(r => r.dirtDataId == spot.dirtDataId);
            if (record is not null)
            {
                if (record.status is < DirtData.Rusty or > DirtData.Repaired)
                {
                    // Counting an unknown stage as done would pay for repairs never made.
                    Log.Warning($"CarQel '{name}': rust spot {record.dirtDataId} has unknown status {record.status}; it is rusty again");
                    record.status = DirtData.Rusty;
                }
                spot.Set(record);
                continue;
            }
            spot.RemoveDecal();
            dirts.RemoveAt(i);
        }
    }

    /// <summary>
    /// On: selects the first spot still rusty and enters the putty mode, or, with none left, leaves it. Off: leaves
    /// it. Leaving brings the garage's main buttons back.
    /// </summary>
    public void SetDirtFixing(bool state)
    {
        if (state)
        {
            var next = dirts.Find(d => d && d.GetStatus() <= DirtData.Rusty);
            if (next is not null)
            {
                SelectDirt(next);
                isDirtFixMode = true;
                return;
            }
            isDirtFixMode = false;
            DeselecDirt();
        }
        else
        {
            DeselecDirt();
            isDirtFixMode = false;
        }
        var ui = UIManager.Instance;
        if (ui) ui!.OnBodyFixAndColors(false);
    }

    public bool IsDirtFixMode() => isDirtFixMode;

    /// <summary>
    /// Turns the camera to the spot, one unit in front of it; the view from before the first spot is kept to return
    /// to. A camera behind the spot's panel first crosses to the front.
    /// </summary>
    public void SelectDirt(DirtInfo newSelect)
    {
        ArgumentNullException.ThrowIfNull(newSelect);
        SoundManager.Play(SoundTypeQel.Szpachla);
        var rig = garageCameraRig;
        if (!selectedDirt && rig) rig!.SaveTargetCamera();
        selectedDirt = newSelect;

        var info = newSelect.GetComponentInChildren<ColliderInfo>(includeInactive: true);
        var facing = info ? info!.transform : newSelect.transform;
        var p = info ? info!.GetPivot().position : newSelect.transform.position;
        var f = facing.forward;

        SelectGroup(newSelect.transform, false);
        if (!rig) return;
        rig!.SetPivotPos(p, false, false);
        rig.cameraTargetPos = p + f;
        rig.SetClampMove(false);

        // The rig eases the camera along its current line from the pivot: a camera behind the spot's panel (the
        // spot before was on the far side, or straight across the car) would stay on that line inside the body.
        // It crosses over at once, to the mirror place in front of the panel, and glides in from there.
        var cam = rig.mainCamTransf;
        if (!cam) return;
        float behind = Vector3.Dot(cam!.position - p, f);
        if (behind < 0f) cam.position -= 2f * behind * f;
    }

    /// <summary>Leaves the spot: the body group is selected again and the camera goes back to the view it had before the first spot.</summary>
    public void DeselecDirt()
    {
        if (!selectedDirt) return;
        selectedDirt = null;
        DeselectGroup();
        if (bodyContainer) SelectGroup(bodyContainer!.transform, false);
        var rig = garageCameraRig;
        if (!rig) return;
        rig!.SetClampMove(true);
        rig.ResetTargetCamera();
    }

    /// <summary>Every spot is at least puttied (true for a car without spots).</summary>
    public bool IsDirtFixed()
    {
        foreach (var d in dirts)
            if (d && (d.data is null || d.data.status <= DirtData.Rusty)) return false;
        return true;
    }

    /// <summary>There are spots and every one is puttied, none rusty or repaired.</summary>
    public bool IsAllDirtReadyToRemove()
    {
        if (dirts.Count == 0) return false;
        foreach (var d in dirts)
            if (d && d.data?.status != DirtData.Puttied) return false;
        return true;
    }

    /// <summary>
    /// Paints the car with <paramref name="colorId"/>: the puttied spots count as repaired at once and fade out, the
    /// windows come clean when no rust is left, and the paint wave runs over the body.
    /// </summary>
    public void RemoveSzpachlaAnim(int colorId, int colorPrice)
    {
        SoundManager.Play(SoundTypeQel.Lakier);
        DeselecDirt();
        var order = repairOrder;
        if (order is null)
        {
            Log.Warning($"CarQel '{name}': no repair order to paint");
            return;
        }
        var save = PersistenceData.Instance;
        if (!isRemovingDirtAnim)
        {
            isRemovingDirtAnim = true;
            Log.Debug("isRemovingDirtAnim");
            // The record moves on now; the look stays puttied until the spot has faded.
            foreach (var d in dirts)
                if (d && d.data is { status: DirtData.Puttied } record) record.status = DirtData.Repaired;
            order.PaintCost = colorPrice;
            save.Save(false);
        }
        order.colorId = colorId;
        if (IsDirtFixed() && order.isRusted)
        {
            order.isRusted = false;
            ChangeColorRemoveRust();
        }
        var start = changeColorPosT
            ? changeColorPosT!.position
            : transform.position + 2f * transform.forward + new Vector3(0f, 0.5f, 0f);
        ChangeCarPaintMaterial(order.carMaterial, start);
        save.Save(false);
    }

    /// <summary>The putty step of a drag: strokes over the selected spot add up, as fractions of the screen, until it is covered.</summary>
    void PuttyDrag(Vector2 previousPosition, Vector2 currentPosition)
    {
        var spot = selectedDirt;
        if (!spot || spot!.GetStatus() > DirtData.Rusty) return;
        RayAtPointer(new Vector3(currentPosition, 0f));
        if (hit.collider is null || !spot.collision || !ReferenceEquals(hit.collider.gameObject, spot.collision)) return;

        float w = Math.Max(Screen.width, 1), h = Math.Max(Screen.height, 1);
        float amount = new Vector2((currentPosition.X - previousPosition.X) / w, (currentPosition.Y - previousPosition.Y) / h).Length();
        Log.Debug("putty " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!spot.AddBlendSzpachla(amount)) return;

        spot.SetStatus(DirtData.Puttied, true);
        SetDirtFixing(isDirtFixMode);
        isTouch = false;
        PersistenceData.Instance.Save(false);
    }

    /// <summary>After a paint, every frame: the puttied spots fade out over a second and then disappear.</summary>
    void DirtFadeStep()
    {
        if (!isRemovingDirtAnim) return;
        bool fading = false;
        foreach (var d in dirts)
        {
            if (!d || d.data is null || d.data.status < DirtData.Puttied || d.GetAlpha() <= 0f) continue;
            if (d.RemoveAlpha(Time.deltaTime)) d.SetStatus(DirtData.Repaired, true);
            else fading = true;
        }
        if (fading) return;
        isRemovingDirtAnim = false;
        Log.Debug("isAllAlphaRemoved");
    }
}
