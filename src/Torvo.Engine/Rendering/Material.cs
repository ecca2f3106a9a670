using System.Numerics;

namespace Torvo.Engine;

/// <summary>
/// A shader name plus named parameters. Colours and vectors share one store (a colour read with GetVector is
/// its RGBA). Reading a parameter that was never set returns the type's default (zero, transparent black,
/// null) without a message, since the renderer's shaders supply their own defaults.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Queue at and above which materials are drawn as transparent.</summary>
    public const int TransparentQueue = 3000;
    public const int GeometryQueue = 2000;

    // The parameters. A copy shares its source's until one of the two changes them: every part of a car copies
    // several looks per material slot, and most of those copies are never changed or never shown.
    private sealed class Parameters
    {
        public readonly Dictionary<string, Vector4> vectors;
        public readonly Dictionary<string, float> floats;
        public readonly Dictionary<string, Texture?> textures;
        public readonly HashSet<string> keywords;
        /// <summary>Set once a second material holds these: whoever changes them first takes a copy.</summary>
        public bool shared;

        public Parameters()
        {
            vectors = new(StringComparer.Ordinal);
            floats = new(StringComparer.Ordinal);
            textures = new(StringComparer.Ordinal);
            keywords = new(StringComparer.Ordinal);
        }

        public Parameters(Parameters source)
        {
            vectors = new(source.vectors, StringComparer.Ordinal);
            floats = new(source.floats, StringComparer.Ordinal);
            textures = new(source.textures, StringComparer.Ordinal);
            keywords = new(source.keywords, StringComparer.Ordinal);
        }
    }

    private Parameters _p;

    private Dictionary<string, Vector4> _vectors => _p.vectors;
    private Dictionary<string, float> _floats => _p.floats;
    private Dictionary<string, Texture?> _textures => _p.textures;
    private HashSet<string> _keywords => _p.keywords;

    // The parameters to change: this material's own from now on.
    private Parameters Own()
    {
        if (_p.shared) _p = new Parameters(_p);
        return _p;
    }

    /// <summary>A material for the named shader (e.g. "Standard", "Unlit").</summary>
    public Material(string shader)
    {
        name = "";
        this.shader = shader ?? "";
        _p = new Parameters();
    }

    /// <summary>A copy: same name, shader, queue, keywords and parameters (textures shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        renderQueue = source.renderQueue;
        source._p.shared = true;
        _p = source._p;
    }

    /// <summary>The shader program's name; the renderer maps it to a program.</summary>
    public string shader { get; set; }

    /// <summary>Drawing order: 2000 opaque geometry, 3000 and above transparent.</summary>
    public int renderQueue { get; set; } = GeometryQueue;

    /// <summary>True when <see cref="renderQueue"/> is 3000 or more, or "_Mode" is 2 (fade) or 3 (transparent).</summary>
    public bool isTransparent => renderQueue >= TransparentQueue || (HasFloat("_Mode") && GetFloat("_Mode") >= 2f);

    /// <summary>The "_Color" parameter.</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The "_MainTex" parameter.</summary>
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetColor(string name, Color value) => Own().vectors[name] = value;
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? v : default(Color);
    public void SetVector(string name, Vector4 value) => Own().vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    public void SetFloat(string name, float value) => Own().floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Stored as a float, as shaders see it.</summary>
    public void SetInt(string name, int value) => Own().floats[name] = value;
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetTexture(string name, Texture? value) => Own().textures[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>True when a parameter of that name has been set, of any kind.</summary>
    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Replaces this material's parameters, queue and keywords with copies of another's; shader and name stay.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Shared as a copy is: a repaint copies the paint into every paint slot each time a part's look is reset.
        if (!ReferenceEquals(source._p, _p))
        {
            source._p.shared = true;
            _p = source._p;
        }
        renderQueue = source.renderQueue;
    }

    public void EnableKeyword(string keyword) => Own().keywords.Add(keyword);
    public void DisableKeyword(string keyword) => Own().keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public string[] shaderKeywords => [.. _keywords];

    /// <summary>The parameters for the renderer to pass as uniforms.</summary>
    public IReadOnlyDictionary<string, Vector4> vectorProperties => _vectors;
    public IReadOnlyDictionary<string, float> floatProperties => _floats;
    public IReadOnlyDictionary<string, Texture?> textureProperties => _textures;

    private bool HasFloat(string name) => _floats.ContainsKey(name);
}
