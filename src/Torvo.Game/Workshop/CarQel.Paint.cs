using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Workshop;

// The paint and the glass through the paint effect on the car's root, and the car's picture.
public partial class CarQel
{
    ColorChange? _paintEffect;

    ColorChange? paintEffect
    {
        get
        {
            if (!_paintEffect) _paintEffect = GetComponent<ColorChange>();
            return _paintEffect;
        }
    }

    /// <summary>The camera rig photographs the car into the order's picture file; then a save is requested.</summary>
    public void SaveCarSprite()
    {
        var order = repairOrder;
        if (order is null) return;
        var rig = garageCameraRig;
        if (rig) rig!.ScreenCarToFile(order.carSpriteFileName, false, 0);
        PersistenceData.Instance.Save(false);
    }

    /// <summary>Runs the paint wave from <paramref name="startAnimPos"/> towards the new paint; the picture is taken when it has covered the car.</summary>
    public void ChangeCarPaintMaterial(Material? newColorMat, Vector3 startAnimPos)
    {
        var cc = paintEffect;
        if (!cc)
        {
            Log.Warning($"CarQel '{name}': no paint effect on the car; the paint stays");
            return;
        }
        cc!.OnFinishAction = SaveCarSprite;
        cc.FinishAnimEffect(null);
        cc.worldTouchPos = startAnimPos;
        if (newColorMat is null)
        {
            Log.Warning($"CarQel '{name}': no paint material to change to");
            return;
        }
        cc.StartAnimEffectCustomMaterial(newColorMat);
    }

    /// <summary>Every paint renderer takes <paramref name="newMaterial"/> at once.</summary>
    public void ChangeColorMaterial(Material newMaterial)
    {
        var cc = paintEffect;
        if (!cc) return;
        foreach (var r in cc!.renderers)
            if (r) r.material = newMaterial;
    }

    /// <summary>The windows get the dirty glass.</summary>
    public void ColorChangeSetRust()
    {
        var cc = paintEffect;
        if (cc) cc!.SetRust();
    }

    /// <summary>The windows get the clean glass.</summary>
    public void ChangeColorRemoveRust()
    {
        var cc = paintEffect;
        if (cc) cc!.RemoveRust();
    }
}
