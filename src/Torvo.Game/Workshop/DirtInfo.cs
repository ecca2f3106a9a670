using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;

namespace Torvo.Game.Workshop;

/// <summary>
/// One rust spot of the body model: a decal bound to a record of the repair order. It goes from rusty (0) through
/// puttied (1) to repaired (2); the look is two values on the spot's own material, "_Blend" from rust (0) to putty
/// (1) and the main colour's alpha, which fades the whole spot.
/// </summary>
public partial class DirtInfo
{
    public const string BlendProperty = "_Blend";
    const string FallbackShader = "Decal";

    /// <summary>The spot's collider object; putty drags must hit its collider.</summary>
    public GameObject? collision;
    /// <summary>The id of the order's record this spot shows.</summary>
    public int dirtDataId;
    /// <summary>The bound record.</summary>
    public DirtData? data;
    /// <summary>The spot's renderer.</summary>
    public Renderer? rend;
    /// <summary>The spot's decal builder.</summary>
    public Decal? decal;
    /// <summary>The spot's own copy of its material, shared by <see cref="rend"/> and <see cref="decal"/>.</summary>
    public Material? material;
    public bool wasInit;

    public override void Start()
    {
        if (!wasInit) Initialize();
    }

    /// <summary>
    /// Gives the spot its own material, used by both its renderer and its decal, so the stage looks and the fade
    /// touch this spot alone.
    /// </summary>
    public void Initialize()
    {
        rend = GetComponent<Renderer>() ?? rend;
        decal = GetComponent<Decal>() ?? decal;
        var source = (rend ? rend!.sharedMaterial : null) ?? (decal ? decal!.material : null);
        if (source is null)
        {
            // Without a look to copy the spot still needs somewhere to keep its stage, or it could never be puttied.
            Log.Warning($"DirtInfo '{name}': no renderer or decal material; the spot uses a plain decal material");
            material = new Material(FallbackShader) { name = "rust_decal", renderQueue = Material.TransparentQueue, color = Color.white };
        }
        else material = new Material(source);
        if (rend) rend!.sharedMaterial = material;
        if (decal) decal!.material = material;
        if (!collision) FindCollision();
        wasInit = true;
    }

    // A spot no drag can reach would hold the putty mode on it for good.
    void FindCollision()
    {
        var box = GetComponentInChildren<Collider>(includeInactive: true);
        collision = box ? box!.gameObject : null;
        Log.Warning(collision
            ? $"DirtInfo '{name}': no collision object set; putty drags use '{collision!.name}'"
            : $"DirtInfo '{name}': no collider; the spot cannot take putty");
    }

    /// <summary>Binds the record and shows its stage; the decal mesh is built when the spot starts.</summary>
    public void Set(DirtData? data)
    {
        if (!wasInit) Initialize();
        this.data = data;
        SetStatus(data?.status ?? DirtData.Rusty, true);
        if (decal) decal!.createDecalOnStart = true;
    }

    /// <summary>The order lists no record for this spot: it is never built and goes away.</summary>
    public void RemoveDecal()
    {
        if (decal) decal!.createDecalOnStart = false;
        Destroy(gameObject);
    }

    /// <summary>
    /// Moves the spot to <paramref name="status"/>, with its look when <paramref name="withEffect"/>. A spot counts
    /// towards the putty trophy once, when it is filled: a spot loaded already puttied has been counted.
    /// </summary>
    public void SetStatus(int status, bool withEffect)
    {
        bool filledNow = status == DirtData.Puttied && GetStatus() != DirtData.Puttied;
        switch (status)
        {
            case DirtData.Repaired:
                if (withEffect) SetFixed();
                break;
            case DirtData.Puttied:
                if (filledNow) CountPutty();
                if (withEffect) SetSzpachled();
                break;
            case DirtData.Rusty:
                if (withEffect) SetDestored();
                break;
        }
        if (data is not null) data.status = status;
    }

    static void CountPutty()
    {
        var save = PersistenceData.Instance.SaveData;
        int counter = (int)TrophyType.DirtRemoveCount;
        if (counter < save.trophyList.Length) save.trophyList[counter] += 1;
        else Log.Error($"DirtInfo: the save has no trophy counter {TrophyType.DirtRemoveCount}");
        TrophyManager.Instance.OnTrophy(TrophyType.DirtRemoveCount);
    }

    /// <summary>The record's status; rusty without a record.</summary>
    public int GetStatus() => data?.status ?? DirtData.Rusty;

    public float GetAlpha() => material is null ? 0f : material.color.a;

    public void SetAlpha(float value)
    {
        if (material is null) return;
        material.color = material.color.WithAlpha(value);
    }

    /// <summary>Fades by <paramref name="value"/>; true once the spot is fully gone.</summary>
    public bool RemoveAlpha(float value)
    {
        float alpha = Mathf.Clamp01(GetAlpha() - value);
        SetAlpha(alpha);
        return alpha <= 0f;
    }

    public void SetBlendSzpachla(float value)
    {
        if (material is not null) material.SetFloat(BlendProperty, value);
    }

    /// <summary>Spreads <paramref name="value"/> more putty; true once the spot is fully covered.</summary>
    public bool AddBlendSzpachla(float value)
    {
        if (material is null) return false;
        float blend = Mathf.Clamp01(material.GetFloat(BlendProperty) + value);
        material.SetFloat(BlendProperty, blend);
        return blend >= 1f;
    }

    /// <summary>Rusty: full rust, shown and touchable.</summary>
    public void SetDestored()
    {
        SetAlpha(1f);
        SetBlendSzpachla(0f);
        gameObject.SetActive(true);
        if (collision) collision!.SetActive(true);
    }

    /// <summary>Puttied: full putty, still shown.</summary>
    public void SetSzpachled()
    {
        SetAlpha(1f);
        SetBlendSzpachla(1f);
    }

    /// <summary>Repaired: invisible, and neither the spot nor its collider is left in the scene.</summary>
    public void SetFixed()
    {
        SetAlpha(0f);
        SetBlendSzpachla(1f);
        gameObject.SetActive(false);
        if (collision) collision!.SetActive(false);
    }
}
