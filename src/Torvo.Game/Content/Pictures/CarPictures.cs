using Torvo.Engine;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// Where the car catalogue's pictures come from when a host can render the car models: the car itself, the mask of
/// its painted body and its rust, all from one render. Without a source (headless) the drawn placeholders stay.
/// </summary>
public static class CarPictures
{
    /// <summary>The three layers of one car's picture, the same size, bottom row first.</summary>
    public sealed record Set(Texture2D mini, Texture2D body, Texture2D rust);

    /// <summary>The pictures of a car model by its resource name, or null to keep the placeholders for it.</summary>
    public static Func<string, Set?>? source { get; set; }

    /// <summary>A sprite over the whole of a layer, pivot in the middle as the placeholders have it.</summary>
    public static Sprite ToSprite(Texture2D texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }
}
