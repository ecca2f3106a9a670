using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>Pictures rendered from the engine models; a host with a GPU plugs one in, headless runs have none.</summary>
public interface IEnginePictureSource
{
    /// <summary>The engine model's picture, or null while there is none (the drawn picture shows instead).</summary>
    Sprite? EnginePicture(EngineTypeQel engineType);
}

/// <summary>Which engine each tools level shows, and where its rendered picture comes from.</summary>
public static class EnginePictures
{
    /// <summary>Set by the host; null keeps the drawn pictures.</summary>
    public static IEnginePictureSource? source { get; set; }

    /// <summary>The engine of each tools level, from the everyday four to the four-wheel-drive V8.</summary>
    public static readonly EngineTypeQel[] ByLevel =
        [EngineTypeQel.R4, EngineTypeQel.R4_RWD, EngineTypeQel.R6, EngineTypeQel.V8_OHV, EngineTypeQel.V8_4x4];

    public static EngineTypeQel OfLevel(int level) => ByLevel[Math.Clamp(level, 0, ByLevel.Length - 1)];
}

/// <summary>One engine picture: the rendered one when the host has made it, the drawn one otherwise.</summary>
public sealed class UIEnginePicture : MonoBehaviour
{
    public EngineTypeQel engineType;
    public UISprite? rendered;
    public GameObject? drawn;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        Sprite? picture = null;
        try { picture = EnginePictures.source?.EnginePicture(engineType); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Engine picture {engineType}: {e.Message}; the drawn picture shows");
        }
        bool has = picture is not null && picture;
        if (rendered)
        {
            rendered!.sprite = has ? picture : null;
            rendered.gameObject.SetActive(has);
        }
        if (drawn) drawn!.SetActive(!has);
    }
}
