/*
 * Draws the same still scene twice, once with the shader library's useVariants flag off and once
 * with it on, and compares the pictures pixel by pixel. Looks supplies named factories for car
 * paints and damaged parts, built by Paint and Broken. The test starts the backend, sets up
 * camera, light and a rounded box, and only then calls the factory. After both draws it checks
 * that variants were really built, since two equal pictures prove nothing otherwise.
 */
using System.Numerics;
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Content.Materials;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Desktop.Tests;

/// <summary>
/// The variants a CPU rasteriser draws with (branches a material never takes compiled out) draw the same picture as
/// the general program that decides them per pixel.
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class ShaderVariantTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-variants").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The optional callback runs last, so a look can override any value set here. Metallic and
    /// emission are raised only for the paint types that show them.
    /// </summary>
    static Material Paint(BodyColorType type, Action<Material>? set = null)
    {
        var m = new Material(GameLogicManager.PaintShader) { color = new Color(0.2f, 0.35f, 0.8f, 1f) };
        m.SetColor("_Color2", new Color(0.9f, 0.6f, 0.1f, 1f));
        m.SetFloat("_PaintType", (int)type);
        m.SetFloat("_Smoothness", 0.6f);
        m.SetFloat("_Metallic", type == BodyColorType.Color_Metalic ? 0.85f : 0f);
        m.SetFloat("_Flip", 1f);
        m.SetFloat("_Emission", type == BodyColorType.Color_Fluorescent ? 0.35f : 0f);
        set?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Register must come before the load. The look names below tell the wear values apart: 0 is
    /// metal, 1 rubber, 2 glass and 3 an exhaust. A visible value under 1 dissolves the part.
    /// </summary>
    static Material Broken(float destro, float wear, float visible = 1f)
    {
        MaterialLibrary.Register();
        var m = new Material(Resources.Load<Material>(UnitMaterialPaths.Destroyed)!) { color = new Color(0.55f, 0.55f, 0.6f, 1f) };
        m.SetFloat("_Destro", destro);
        m.SetFloat("_Wear", wear);
        m.SetFloat("_Visible", visible);
        return m;
    }

    /// <summary>
    /// Holds factories, not materials, because xUnit collects theory data before a test has created
    /// its world; the test calls the factory once the backend runs.
    /// </summary>
    public static TheoryData<string, Func<Material>> Looks() => new()
    {
        { "dirty paint", () => Paint(BodyColorType.Color_Dirty) },
        { "basic paint", () => Paint(BodyColorType.Color_Basic) },
        { "standard paint", () => Paint(BodyColorType.Color_Standard) },
        { "metallic paint", () => Paint(BodyColorType.Color_Metalic) },
        { "fluorescent paint", () => Paint(BodyColorType.Color_Fluorescent) },
        { "chameleon paint", () => Paint(BodyColorType.Color_Cameleon) },
        { "pearl paint", () => Paint(BodyColorType.Color_Pearl, m => m.SetFloat("_Pearl", 0.8f)) },
        { "standard paint with a pearl sheen", () => Paint(BodyColorType.Color_Standard, m => m.SetFloat("_Pearl", 0.5f)) },
        { "camo", () => Paint(BodyColorType.Color_Paterns, m => m.SetFloat("_Pattern", 2f)) },
        { "flames", () => Paint(BodyColorType.Color_Paterns, m => m.SetFloat("_Pattern", 4f)) },
        { "a whole part", () => Broken(0f, 0f) },
        { "rusty metal", () => Broken(0.35f, 0f) },
        { "wrecked metal", () => Broken(0.9f, 0f) },
        { "worn rubber", () => Broken(0.6f, 1f) },
        { "cracked glass", () => Broken(0.7f, 2f) },
        { "a sooty exhaust", () => Broken(0.45f, 3f) },
        { "a broken part dissolving", () => Broken(0.6f, 0f, visible: 0.5f) },
    };

    [DisplayTheory]
    [MemberData(nameof(Looks))]
    public void A_variant_draws_what_the_general_program_draws(string look, Func<Material> make)
    {
        using var world = TestWorld.Create();
        Log.ToConsole = false;
        using var backend = new WindowBackend();
        backend.Start();
        // Read only after Start, which has to have filled it. This is the library the backend
        // draws with, so switching its flag changes the next frame.
        var library = backend.shaders!;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0.4f, -3.2f);
        cam.transform.LookAt(Vector3.Zero);
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f, 1f);
        RenderSettings.reflectionIntensity = 1f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(30f, -20f, 0f);
        var material = make();
        var ball = new GameObject("ball");
        var b = new Torvo.Game.Content.Meshes.MeshBuilder();
        b.RoundedBox(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), 0.5f, 4); // curved: every angle to the light and the eye
        ball.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("ball");
        ball.AddComponent<MeshRenderer>().sharedMaterial = material;
        ball.transform.rotation = Quat.Euler(15f, 30f, 0f);

        byte[] Draw(bool variants, string name)
        {
            // Set before the frame begins, so the whole picture is drawn one way. Scene and
            // material stay untouched between the two calls.
            library.useVariants = variants;
            var file = Path.Combine(_dir, name + ".png");
            backend.RequestScreenshot(file);
            EngineLoop.Tick(backend.BeginFrame());
            backend.EndFrame();
            return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
        }
        var general = Draw(false, "general");
        var variant = Draw(true, "variant");

        var program = library.For(material.shader)!;
        // An empty table would mean that the second picture also came from the general program,
        // and a null entry stands for a variant without a program.
        Assert.NotEmpty(program.variants);
        Assert.All(program.variants.Values, v => Assert.NotNull(v));
        // Equal lengths are needed before the loop, which uses one index for both pictures.
        Assert.Equal(general.Length, variant.Length);
        int differ = 0, lit = 0;
        for (int i = 0; i < general.Length; i += 4)
        {
            if (general[i] + general[i + 1] + general[i + 2] > 30) lit++;
            // Rounding may move a channel by a step; a dropped branch moves a look much further.
            if (Math.Abs(general[i] - variant[i]) > 3 || Math.Abs(general[i + 1] - variant[i + 1]) > 3 || Math.Abs(general[i + 2] - variant[i + 2]) > 3) differ++;
        }
        // Length / 4 is the number of pixels, so over a twentieth must be lit: in a picture of
        // 1280 × 720 that is more than 46,080. An almost black picture would match itself too
        // easily.
        Assert.True(lit > general.Length / 4 / 20, $"{look}: the shape barely shows ({lit} lit pixels)");
        // One differing pixel is allowed per 500 lit ones, so 100,000 lit pixels allow 200.
        Assert.True(differ <= lit / 500, $"{look}: {differ} of {lit} pixels differ between the variant and the general program");
    }
}
