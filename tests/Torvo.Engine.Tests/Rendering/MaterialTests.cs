/*
 * Checks when materials are shared and when they are copied. The renderer tests contrast
 * sharedMaterials, which hands out the assigned materials, with materials, which gives the
 * renderer copies of its own. The others check that a copied Material and its source stay
 * independent, how unset parameters read, and what makes a material transparent.
 */
using System.Numerics;

namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests : ModuleTest
{
    /// <summary>
    /// Both slots hold different materials, and only the first has a colour set, so a test can tell
    /// the slots apart and see that a copy carries its parameters.
    /// </summary>
    static (MeshRenderer r, Material a, Material b) RendererWithTwoSlots()
    {
        var a = new Material("Standard") { name = "A", color = Color.red };
        var b = new Material("Standard") { name = "B" };
        var r = new GameObject("piece").AddComponent<MeshRenderer>();
        r.sharedMaterials = [a, b];
        return (r, a, b);
    }

    [Fact]
    public void Shared_materials_are_never_copied()
    {
        var (r, a, b) = RendererWithTwoSlots();
        Assert.Same(a, r.sharedMaterial);
        Assert.Equal([a, b], r.sharedMaterials);
        // Writing into the returned array changes nothing on the renderer. To change a slot, the
        // whole array has to be assigned.
        r.sharedMaterials[0] = b; // the array is a copy
        Assert.Same(a, r.sharedMaterials[0]);
    }

    [Fact]
    public void Materials_copies_each_slot_on_first_access_and_then_keeps_the_copies()
    {
        var (r, a, b) = RendererWithTwoSlots();

        var first = r.materials;
        Assert.NotSame(a, first[0]);
        Assert.NotSame(b, first[1]);
        Assert.Equal("A (Instance)", first[0]!.name);
        Assert.Equal(Color.red, first[0]!.color);
        // A second read returns the same copies. Copying on each access would lose changes made
        // through an earlier one.
        Assert.Equal(first, r.materials);
        // The copies have taken the place of the originals in the slots, so the shared view now
        // shows them too.
        Assert.Equal(first, r.sharedMaterials);
        Assert.Same(first[0], r.material);

        first[0]!.color = Color.blue;
        Assert.Equal(Color.red, a.color);

        // a material assigned afterwards is shared until this renderer's copies are asked for again
        var c = new Material("Unlit") { name = "C" };
        // The first slot gets back the renderer's own copy and the second a foreign material. The
        // next read of materials must keep the one and copy the other.
        r.sharedMaterials = [first[0], c];
        Assert.Same(c, r.sharedMaterials[1]);
        var again = r.materials;
        Assert.Same(first[0], again[0]);
        Assert.NotSame(c, again[1]);
    }

    [Fact]
    public void Two_renderers_sharing_a_material_get_separate_copies()
    {
        var shared = new Material("Standard") { color = Color.white };
        var r1 = new GameObject("1").AddComponent<MeshRenderer>();
        var r2 = new GameObject("2").AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        r2.sharedMaterial = shared;
        // Reading material makes the copy for r1, so the colour lands there and the shared
        // material that r2 still uses stays white.
        r1.material!.color = Color.green;
        Assert.Equal(Color.white, r2.sharedMaterial!.color);
        Assert.NotSame(r1.material, r2.material);
    }

    [Fact]
    public void The_copy_constructor_copies_parameters_independently()
    {
        var tex = new Texture2D(2, 2);
        var src = new Material("CarPaint") { name = "paint", renderQueue = 2450 };
        src.SetFloat("_Metallic", 0.4f);
        src.SetVector("_WorldTouchPos", new Vector4(1, 2, 3, 4));
        src.mainTexture = tex;
        src.EnableKeyword("WAVE");

        var copy = new Material(src);
        // Both changes are made on the copy, so the checks on src below would fail if values or
        // keywords were held in common.
        copy.SetFloat("_Metallic", 0.9f);
        copy.DisableKeyword("WAVE");

        Assert.Equal(("paint", "CarPaint", 2450), (copy.name, copy.shader, copy.renderQueue));
        Assert.Equal(0.4f, src.GetFloat("_Metallic"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_WorldTouchPos"));
        // The texture is carried over by reference: both materials point to the same one.
        Assert.Same(tex, copy.mainTexture);
        Assert.True(src.IsKeywordEnabled("WAVE"));
        Assert.False(copy.IsKeywordEnabled("WAVE"));
    }

    [Fact]
    public void A_change_after_copying_reaches_only_the_material_changed_whichever_side_it_is()
    {
        var tex = new Texture2D(2, 2);
        var src = new Material("Standard");
        src.SetFloat("_Destro", 1f);
        src.EnableKeyword("WAVE");
        var a = new Material(src);
        var b = new Material(src);
        // A copy of a copy. It must keep the values from this moment even though src and a both
        // change below.
        var ofA = new Material(a);

        src.SetFloat("_Destro", 2f);
        src.DisableKeyword("WAVE");
        src.mainTexture = tex;
        a.color = Color.red;
        b.SetFloat("_Destro", 3f);

        // The order is src, a, b, ofA. a and ofA still read 1 because they were copied before src
        // changed to 2.
        Assert.Equal([2f, 1f, 3f, 1f], new[] { src, a, b, ofA }.Select(m => m.GetFloat("_Destro")));
        Assert.Equal([false, true, true, true], new[] { src, a, b, ofA }.Select(m => m.IsKeywordEnabled("WAVE")));
        Assert.Equal([true, false, false, false], new[] { src, a, b, ofA }.Select(m => m.mainTexture is not null));
        Assert.Equal([false, true, false, false], new[] { src, a, b, ofA }.Select(m => m.HasProperty("_Color")));

        ofA.CopyPropertiesFromMaterial(src);
        // Changing the source after the copy must not show in ofA, which keeps the 2 it took over.
        src.SetFloat("_Destro", 4f);
        Assert.Equal(2f, ofA.GetFloat("_Destro"));
        Assert.Same(tex, ofA.mainTexture);
        Assert.Equal(1f, a.GetFloat("_Destro"));
    }

    [Fact]
    public void Colour_and_vector_parameters_share_storage_and_unset_ones_read_as_defaults()
    {
        var m = new Material("Standard");
        // HasProperty tells an unset parameter from one set to its default, which the getters
        // below cannot.
        Assert.False(m.HasProperty("_Color"));
        Assert.Equal(default, m.color);
        Assert.Equal(0f, m.GetFloat("_Destro"));
        Assert.Null(m.mainTexture);

        m.SetColor("_Color", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.True(m.HasProperty("_Color"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), m.GetVector("_Color"));
        m.SetInt("_Mode", 3);
        Assert.Equal(3, m.GetInt("_Mode"));
    }

    [Theory]
    [InlineData(2000, -1f, false)]
    [InlineData(3000, -1f, true)]
    [InlineData(2000, 0f, false)]
    [InlineData(2000, 1f, false)]  // cutout
    [InlineData(2000, 2f, true)]   // fade
    [InlineData(2000, 3f, true)]   // transparent
    public void Transparency_follows_the_queue_or_the_mode(int queue, float mode, bool transparent)
    {
        var m = new Material("Standard") { renderQueue = queue };
        // A mode of -1 stands for leaving _Mode unset, so those rows test the queue alone. At
        // queue 2000, modes 0 and 1 stay opaque, while 2 and 3 are transparent.
        if (mode >= 0) m.SetFloat("_Mode", mode);
        Assert.Equal(transparent, m.isTransparent);
    }
}
