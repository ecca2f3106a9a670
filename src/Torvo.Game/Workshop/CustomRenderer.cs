using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>A renderer of which only some material slots are car paint (a body part with chrome or rubber slots).</summary>
[Serializable]
public sealed class CustomRenderer
{
    public Renderer? renderer;
    /// <summary>The material slots that are paint.</summary>
    public int[] matIndxes = Array.Empty<int>();
    /// <summary>The renderer's own material instances of those slots, once pulled.</summary>
    public List<Material>? materials;

    /// <summary>
    /// The renderer's material instance of each slot in <see cref="matIndxes"/>, in that order; cached, and pulled
    /// again when <paramref name="forcePull"/>. Slots the renderer does not have are skipped with a warning.
    /// </summary>
    public List<Material> GetMaterials(bool forcePull)
    {
        if (materials is not null && !forcePull) return materials;
        var list = new List<Material>();
        if (renderer)
        {
            var own = renderer!.materials;
            foreach (int i in matIndxes ?? Array.Empty<int>())
            {
                if (i >= 0 && i < own.Length && own[i] is { } m) list.Add(m);
                else Log.Warning($"CustomRenderer '{renderer.name}': no material in slot {i}");
            }
        }
        materials = list;
        return list;
    }
}
