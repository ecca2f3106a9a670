using Torvo.Engine;

namespace Torvo.Game.Content.Engines;

/// <summary>Pictures that give the engine's metals their look beyond a flat colour.</summary>
public static class EngineLooks
{
    /// <summary>
    /// The heat colours of an exhaust manifold along its pipes (the tubes' v runs from the port to the collector's end):
    /// blued and violet at the hot ports, then bronze and straw, then the dull brown-grey of cooler cast iron.
    /// </summary>
    public static Texture2D HeatTint()
    {
        const int length = 64;
        (float at, Color c)[] keys =
        [
            (0.00f, new Color(0.30f, 0.29f, 0.46f)),
            (0.12f, new Color(0.40f, 0.30f, 0.44f)),
            (0.30f, new Color(0.62f, 0.44f, 0.27f)),
            (0.50f, new Color(0.58f, 0.47f, 0.32f)),
            (0.75f, new Color(0.44f, 0.34f, 0.27f)),
            (1.00f, new Color(0.36f, 0.31f, 0.28f)),
        ];
        var t = new Texture2D(4, length) { name = "exhaust-heat", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < length; y++)
        {
            float v = y / (length - 1f);
            int k = 1;
            while (k < keys.Length - 1 && keys[k].at < v) k++;
            float f = Mathf.Clamp01((v - keys[k - 1].at) / (keys[k].at - keys[k - 1].at));
            var c = Color.Lerp(keys[k - 1].c, keys[k].c, f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
