/*
 * Tests UnitObjectQel, a movable piece with several looks, together with ColliderInfo and the
 * clipboard for movement settings. Init captures a piece's own materials, colours and attached
 * position and builds copies of the state templates; the two broken sets are built on first use.
 * State setters then swap a whole set into the renderer, SetBase brings the own set back, and
 * ApplyTravel moves the piece and dissolves the moving look. Templates come from Resources and are
 * cached in static fields, so they are registered first, and a test that changes them has to
 * restore them.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Content.Materials;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Workshop;

[Collection("Engine")]
public sealed class UnitObjectQelTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    readonly Texture2D[] _textures = [new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2)];

    /// <summary>
    /// Has to run before a piece is initialised: a state whose template is missing logs an error
    /// and falls back to a plain surface.
    /// </summary>
    public UnitObjectQelTests() => MaterialLibrary.Register();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The alpha of 0.5 in the second colour lets the fade test tell multiplying alpha from
    /// overwriting it. There are three entries, as in _textures, so MakePiece can fill at most
    /// three slots.
    /// </summary>
    static readonly Color[] OwnColors = [new(0.9f, 0.1f, 0.1f, 1f), new(0.1f, 0.8f, 0.2f, 0.5f), new(0.2f, 0.3f, 0.9f, 1f)];

    /// <summary>A piece with <paramref name="slots"/> own materials, each with its own colour, surface and texture.</summary>
    (UnitObjectQel piece, MeshRenderer renderer) MakePiece(int slots = 3)
    {
        var parent = new GameObject("unit");
        var go = new GameObject("piece", parent.transform);
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var own = new Material?[slots];
        for (int i = 0; i < slots; i++)
        {
            var m = new Material("Standard") { name = "own" + i };
            m.color = OwnColors[i];
            m.SetFloat("_Metallic", 0.1f * (i + 1));
            m.SetFloat("_Glossiness", 0.2f * (i + 1));
            m.mainTexture = _textures[i];
            own[i] = m;
        }
        renderer.sharedMaterials = own;
        return (new UnitObjectQel(renderer), renderer);
    }

    static readonly string[] States = ["Selected", "NeedDetach", "DetachAttach", "Detached", "ToFix", "Destroyed", "NeedDetachDestro"];

    public static TheoryData<string> StateSetters
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var s in States) data.Add(s);
            return data;
        }
    }

    /// <summary>
    /// Calls the setter first and reads the set afterwards, because the two broken sets are null
    /// until their setter has run. Each name in States needs a case here; an unknown one throws.
    /// </summary>
    static Material?[]? Apply(UnitObjectQel p, string state)
    {
        switch (state)
        {
            case "Selected": p.SetSelected(); return p.matSelects;
            case "NeedDetach": p.SetNeedDetach(); return p.matNeedDetaches;
            case "DetachAttach": p.SetDetachAttach(); return p.matDetachings;
            case "Detached": p.SetDetached(); return p.matDetacheds;
            case "ToFix": p.SetToFix(); return p.matToFixes;
            case "Destroyed": p.SetDestroyed(0.5f); return p.matDestroyeds;
            case "NeedDetachDestro": p.SetNeedDetachDestro(0.5f); return p.matNeedDetachesDestros;
            default: throw new ArgumentOutOfRangeException(nameof(state));
        }
    }

    [Fact]
    public void A_new_piece_has_the_authoring_defaults()
    {
        var (piece, renderer) = MakePiece();
        Assert.Same(renderer.gameObject, piece.go);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), piece.moveVec);
        Assert.Equal(0.5f, piece.duration);
        Assert.Equal(0f, piece.delay);
        Assert.Equal(0f, piece.animationCurve.Evaluate(0f));
        Assert.Equal(0.5f, piece.animationCurve.Evaluate(0.5f), 4);
        Assert.Equal(1f, piece.animationCurve.Evaluate(1f));
        Assert.Same(renderer.transform, piece.transf);
    }

    [Fact]
    public void Init_captures_the_own_look_and_the_two_positions()
    {
        var (piece, renderer) = MakePiece();
        // Set before Init, which derives posDetached as posAttached + moveVec, here (1.5, 2,
        // 2.75).
        piece.moveVec = new Vector3(0.5f, 0f, -0.25f);
        piece.Init();

        Assert.Equal(3, piece.materials!.Length);
        Assert.Equal(OwnColors, piece.baseColors);
        // The renderer now draws its own instances, the base look.
        Assert.Equal(piece.materials, renderer.sharedMaterials);
        Assert.True(piece.IsBase());
        Assert.Equal(new Vector3(1f, 2f, 3f), piece.posAttached);
        Assert.Equal(piece.moveVec, piece.posDetached - piece.posAttached);

        // Initialised again while showing another state, it still captures its own look.
        var own = piece.materials;
        // The renderer now holds the select copies. If Init took those for the piece's own look,
        // SetBase could no longer bring the own materials back.
        piece.SetSelected();
        piece.Init();
        Assert.Equal(own, piece.materials);
        Assert.Equal(OwnColors, piece.baseColors);
    }

    [Fact]
    public void Each_state_set_has_one_copy_per_slot_with_what_that_state_keeps_of_the_own_slot()
    {
        var (piece, _) = MakePiece();
        piece.Init();
        // Init leaves the two broken sets unbuilt. The calls below have to create them before the
        // table is made, since it stores the arrays the fields hold at that moment.
        Assert.Null(piece.matDestroyeds);
        Assert.Null(piece.matNeedDetachesDestros);
        piece.SetDestroyed(0.3f);
        piece.SetNeedDetachDestro(0.3f);

        // (set, template shader, keeps colour and surface, keeps texture)
        var expectations = new (Material?[]? set, string shader, bool surface, bool texture)[]
        {
            (piece.matDetachings, MaterialLibrary.ShaderDetaching, true, true),
            (piece.matDetacheds, MaterialLibrary.ShaderDetached, false, false),
            (piece.matNeedDetaches, MaterialLibrary.ShaderNeedDetach, false, false),
            (piece.matToFixes, MaterialLibrary.ShaderToFix, false, false),
            (piece.matSelects, MaterialLibrary.ShaderSelected, false, true),
            (piece.matDestroyeds, MaterialLibrary.ShaderBroken, true, true),
            (piece.matNeedDetachesDestros, MaterialLibrary.ShaderBrokenDetaching, true, true),
        };
        var shaders = new HashSet<string>();
        foreach (var (set, shader, surface, texture) in expectations)
        {
            Assert.NotNull(set);
            Assert.Equal(3, set!.Length);
            shaders.Add(shader);
            // What a state does not keep from the own slot must come from its template, so the
            // template supplies the expected colour, metallic and glossiness. A texture that is
            // not kept is null.
            var template = Resources.Load<Material>(TemplatePath(shader))!;
            for (int i = 0; i < 3; i++)
            {
                var copy = set[i]!;
                var own = piece.materials![i]!;
                Assert.Equal(shader, copy.shader);
                Assert.NotSame(template, copy);
                Assert.Equal(surface ? own.color : template.color, copy.color);
                Assert.Equal(surface ? own.GetFloat("_Metallic") : template.GetFloat("_Metallic"), copy.GetFloat("_Metallic"));
                Assert.Equal(surface ? own.GetFloat("_Glossiness") : template.GetFloat("_Glossiness"), copy.GetFloat("_Glossiness"));
                Assert.Same(texture ? own.mainTexture : null, copy.mainTexture);
            }
        }
        Assert.Equal(7, shaders.Count);
        Assert.All(piece.matDetachings!, m => Assert.Equal(1f, m!.GetFloat("_Visible")));
    }

    /// <summary>
    /// Maps a state's shader to the path of its template. The last arm serves
    /// ShaderBrokenDetaching, but a shader not named above would land there as well, so a new state
    /// needs an arm of its own.
    /// </summary>
    static string TemplatePath(string shader) => shader switch
    {
        MaterialLibrary.ShaderDetaching => UnitMaterialPaths.Detaching,
        MaterialLibrary.ShaderDetached => UnitMaterialPaths.Detached,
        MaterialLibrary.ShaderNeedDetach => UnitMaterialPaths.NeedDetach,
        MaterialLibrary.ShaderToFix => UnitMaterialPaths.ToFix,
        MaterialLibrary.ShaderSelected => UnitMaterialPaths.Selected,
        MaterialLibrary.ShaderBroken => UnitMaterialPaths.Destroyed,
        _ => UnitMaterialPaths.NeedDetachDestro,
    };

    [Theory]
    [MemberData(nameof(StateSetters))]
    public void A_state_setter_swaps_the_whole_list_and_SetBase_brings_the_own_materials_back(string state)
    {
        var (piece, renderer) = MakePiece();
        piece.Init();

        var set = Apply(piece, state);
        Assert.Equal(set, renderer.sharedMaterials);
        Assert.False(piece.IsBase());

        piece.SetBase();
        Assert.True(piece.IsBase());
        Assert.Equal(piece.materials, renderer.sharedMaterials);
    }

    [Theory]
    [MemberData(nameof(StateSetters))]
    public void Before_Init_a_state_setter_leaves_the_renderer_alone(string state)
    {
        var (piece, renderer) = MakePiece();
        // Before Init there are no captured materials to swap in, so the setters, SetBase and
        // LerpDiscard must leave this list as it was rather than clear it. IsBase stays false, as
        // there is no base look yet.
        var before = renderer.sharedMaterials;
        Apply(piece, state);
        piece.SetBase();
        piece.LerpDiscard(0.2f);
        Assert.Equal(before, renderer.sharedMaterials);
        Assert.False(piece.IsBase());
    }

    [Fact]
    public void SetBase_restores_the_captured_colours_after_a_fade()
    {
        var (piece, renderer) = MakePiece();
        piece.Init();
        // The fade multiplies the slot's own alpha: 1 × 0.5 = 0.5 in slot 0 and 0.5 × 0.5 = 0.25
        // in slot 1.
        piece.LerpAlpha(0.5f);
        Assert.Equal(0.5f, renderer.sharedMaterials[0]!.color.a);
        Assert.Equal(0.25f, renderer.sharedMaterials[1]!.color.a);
        Assert.Equal(OwnColors[0].r, renderer.sharedMaterials[0]!.color.r);

        // A colour written straight into an own instance is undone too, so SetBase writes the
        // captured baseColors back and does more than reassign the materials.
        piece.materials![2]!.color = Color.black;
        piece.SetBase();
        Assert.Equal(OwnColors, renderer.sharedMaterials.Select(m => m!.color));
    }

    [Fact]
    public void SetBase_leaves_a_paint_slot_with_the_colour_the_car_was_painted()
    {
        var (piece, renderer) = MakePiece(2);
        // The carpaint in the name marks the slot as paint and is in place before Init. Such a
        // slot is exempt from the colour restore, which would otherwise bring back the colour from
        // before the car was painted.
        renderer.sharedMaterials[1]!.name = "body_carpaint";
        piece.Init();
        var paint = new Color(0.66f, 0.62f, 0.53f, 1f);
        piece.materials![1]!.color = paint; // what the paint step does to the renderer's own instance
        piece.SetSelected();
        piece.SetBase();
        Assert.Equal(paint, renderer.sharedMaterials[1]!.color);
        Assert.Equal(OwnColors[0], renderer.sharedMaterials[0]!.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_broken_sets_are_built_once_and_later_calls_only_change_the_damage(bool whileMoving)
    {
        var (piece, renderer) = MakePiece();
        piece.Init();
        Action<float> set = whileMoving ? piece.SetNeedDetachDestro : piece.SetDestroyed;
        // Read through a lambda because the field is null until the first call and has to be
        // looked up again after the second.
        Func<Material?[]?> get = whileMoving ? () => piece.matNeedDetachesDestros : () => piece.matDestroyeds;

        set(0.2f);
        var first = get();
        // A separate array of the same references: if a later call replaced copies inside the kept
        // array, comparing that array with itself would not show it.
        var firstCopies = first!.ToArray();
        set(0.7f);

        Assert.Same(first, get());
        Assert.Equal(firstCopies, get());
        Assert.All(get()!, m => Assert.Equal(0.7f, m!.GetFloat("_Destro")));
        Assert.Equal(get(), renderer.sharedMaterials);
    }

    [Fact]
    public void Two_pieces_never_share_state_copies()
    {
        var (a, _) = MakePiece();
        var (b, _) = MakePiece();
        a.Init();
        b.Init();
        a.SetDestroyed(0.9f);
        b.SetDestroyed(0.1f);

        Assert.Empty(a.matSelects!.Intersect(b.matSelects!));
        // The other piece was given 0.1 last, so 0.9 here shows that its call did not reach this
        // piece's copies.
        Assert.Equal(0.9f, a.matDestroyeds![0]!.GetFloat("_Destro"));
        // Damage goes into the copies and the static template stays at 0; otherwise sets built
        // later would start out damaged.
        Assert.Equal(0f, UnitObjectQel.matDestroyed!.GetFloat("_Destro"));
    }

    [Fact]
    public void A_piece_without_materials_gets_empty_sets_and_every_setter_still_works()
    {
        var go = new GameObject("bare");
        var renderer = go.AddComponent<MeshRenderer>();
        var piece = new UnitObjectQel(renderer);
        piece.Init();

        Assert.Empty(piece.materials!);
        Assert.Empty(piece.matSelects!);
        Assert.False(piece.IsBase());
        foreach (var state in States) Apply(piece, state);
        piece.LerpDiscard(0.5f);
        piece.LerpAlpha(0.5f);
        // Moving does not depend on materials: at progress 1 the bare object still reaches
        // posDetached.
        piece.ApplyTravel(1f);
        Assert.Empty(renderer.sharedMaterials);
        Assert.Equal(piece.posDetached, go.transform.localPosition);
    }

    [Fact]
    public void A_piece_whose_object_is_gone_initialises_without_failing()
    {
        // Built without a renderer, so there is nothing to capture. Init leaves materials and
        // transf null, and the later calls have to cope with that without throwing.
        var piece = new UnitObjectQel();
        piece.Init();
        piece.SetSelected();
        piece.ApplyTravel(0.5f);
        Assert.Null(piece.materials);
        Assert.Null(piece.transf);
        Assert.False(piece.IsBase());
    }

    [Fact]
    public void Travel_moves_along_the_curve_and_dissolves_only_the_moving_look()
    {
        var (piece, renderer) = MakePiece();
        piece.moveVec = new Vector3(0f, 1f, 0f);
        // Overshoots to 1.2 halfway, then settles.
        piece.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        piece.Init();
        piece.SetDetachAttach();

        // Progress 0.5 gives 1.2 on the curve, so the piece stands at 1.2 × moveVec. Visibility
        // follows the progress and not the curve: 1 − 0.5² = 0.75, whereas the curve value would
        // give 1 − 1.44, below zero.
        piece.ApplyTravel(0.5f);
        Assert.Equal(piece.posAttached + new Vector3(0f, 1.2f, 0f), renderer.transform.localPosition);
        Assert.All(piece.matDetachings!, m => Assert.Equal(0.75f, m!.GetFloat("_Visible")));
        // The own materials do not even gain the property, so a dissolve leaves no trace in the
        // base look.
        Assert.All(piece.materials!, m => Assert.False(m!.HasProperty("_Visible")));

        piece.ApplyTravel(1f);
        Assert.Equal(piece.posDetached, renderer.transform.localPosition);
        Assert.All(piece.matDetachings!, m => Assert.Equal(0f, m!.GetFloat("_Visible")));
    }

    /// <summary>
    /// Progress is (clock − delay) / duration, held between 0 and 1. With delay 0.3 and duration
    /// 0.5, a clock of 0.55 gives 0.25 / 0.5 = 0.5, 0.2 lies before the start and gives 0, and 2
    /// gives 3.4, cut to 1. With duration 0 the result is 0 below the delay and 1 from the delay
    /// on, the delay itself included.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.25f, 0.5f)]
    [InlineData(0.3f, 0.5f, 0.2f, 0f)]
    [InlineData(0.3f, 0.5f, 0.55f, 0.5f)]
    [InlineData(0.3f, 0.5f, 2f, 1f)]
    [InlineData(0.3f, 0f, 0.29f, 0f)] // no duration: the piece jumps when its delay has passed
    [InlineData(0.3f, 0f, 0.3f, 1f)]
    public void Travel_progress_follows_the_delay_and_duration(float delay, float duration, float clock, float expected)
    {
        var piece = new UnitObjectQel { delay = delay, duration = duration };
        Assert.Equal(expected, piece.TravelProgress(clock), 4);
    }

    [Fact]
    public void A_missing_template_is_logged_and_the_state_falls_back_to_a_plain_surface()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string msg) { if (level == LogLevel.Error) errors.Add(msg); }
        Log.AddSink(Sink);
        // The template cached in this static field serves all pieces, so it is kept here and put
        // back in the finally block.
        var kept = UnitObjectQel.matSelected;
        try
        {
            // A factory returning null plays the missing template. The cached field is cleared as
            // well, or the piece would use the template loaded earlier and the lookup would not
            // run.
            Resources.Register(UnitMaterialPaths.Selected, () => null);
            UnitObjectQel.matSelected = null;
            var (piece, renderer) = MakePiece();
            piece.Init();
            piece.SetSelected();

            Assert.Contains(errors, e => e.Contains(UnitMaterialPaths.Selected, StringComparison.Ordinal));
            Assert.Equal(3, piece.matSelects!.Length);
            Assert.All(piece.matSelects, m => Assert.Equal(UnitMaterialPaths.FallbackShader, m!.shader));
            Assert.Equal(piece.matSelects, renderer.sharedMaterials);
        }
        finally
        {
            Log.RemoveSink(Sink);
            // Puts the regular factory back in place of the null one, also when an assertion has
            // failed, so later tests find the template.
            MaterialLibrary.Register();
            UnitObjectQel.matSelected = kept;
        }
    }

    [Fact]
    public void The_seven_templates_are_registered_with_distinct_shaders_and_readable_colours()
    {
        var loaded = UnitMaterialPaths.All.Select(p => Resources.Load<Material>(p)).ToArray();
        Assert.All(loaded, Assert.NotNull);
        Assert.Equal(7, loaded.Select(m => m!.shader).Distinct().Count());
        // Drawn as plain surfaces until their shaders exist, the fixed-colour states must still differ.
        var fixedColour = new[] { UnitMaterialPaths.Detached, UnitMaterialPaths.NeedDetach, UnitMaterialPaths.ToFix, UnitMaterialPaths.Selected };
        Assert.Equal(4, fixedColour.Select(p => Resources.Load<Material>(p)!.color).Distinct().Count());
        Assert.True(Resources.Load<Material>(UnitMaterialPaths.Detached)!.isTransparent);
        // 1 is the undissolved end of the range, the value that travel gives at progress 0: 1 − 0²
        // = 1.
        Assert.Equal(1f, Resources.Load<Material>(UnitMaterialPaths.NeedDetachDestro)!.GetFloat("_Visible"));
    }
}

/// <summary>
/// Checks which pivot a collider reports: one that was set wins, and the component's own transform
/// serves when there is none.
/// </summary>
[Collection("Engine")]
public sealed class ColliderInfoTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_pivot_defaults_to_the_colliders_own_transform_but_keeps_one_that_was_set()
    {
        var plain = new GameObject("col").AddComponent<ColliderInfo>();
        Assert.Same(plain.transform, plain.pivot);

        var focus = new GameObject("focus").transform;
        var inactive = new GameObject("spot");
        // With the object inactive, the pivot can be set before the component wakes up; activating
        // it afterwards must not overwrite that value with the default.
        inactive.SetActive(false);
        var info = inactive.AddComponent<ColliderInfo>();
        info.pivot = focus;
        inactive.SetActive(true);
        Assert.Same(focus, info.GetPivot());

        info.pivot = null;
        Assert.Same(info.transform, info.GetPivot());
    }
}

/// <summary>
/// Checks the clipboard that carries movement settings from one piece to another. It is static, so
/// its isCopied flag would survive into other tests; the test that copies resets it at both ends.
/// </summary>
[Collection("Engine")]
public sealed class CopyPasteUnitObjectParamsTests
{
    [Fact]
    public void Paste_before_any_copy_changes_nothing_then_copy_and_paste_carry_the_movement()
    {
        CopyPasteUnitObjectParams.isCopied = false;
        var target = new UnitObjectQel { moveVec = new Vector3(1, 2, 3), delay = 0.7f, duration = 2f, moveDirType = AxisDirType.Minus_Z };
        CopyPasteUnitObjectParams.OnPaste(target);
        Assert.Equal((new Vector3(1, 2, 3), 0.7f, 2f, AxisDirType.Minus_Z), (target.moveVec, target.delay, target.duration, target.moveDirType));

        var source = new UnitObjectQel { moveVec = new Vector3(0, 0, -0.4f), delay = 0.3f, duration = 0.8f, moveDirType = AxisDirType.Minus_Z };
        source.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1.5f);
        CopyPasteUnitObjectParams.OnCopy(source);
        source.animationCurve.AddKey(0.5f, 9f); // the clipboard holds the keys, not the curve

        CopyPasteUnitObjectParams.OnPaste(target);
        Assert.Equal((new Vector3(0, 0, -0.4f), 0.3f, 0.8f, AxisDirType.Minus_Z), (target.moveVec, target.delay, target.duration, target.moveDirType));
        // Halfway along the line from 0 to 1.5 is 0.75; a curve shared with the source would give
        // 9 here.
        Assert.Equal(0.75f, target.animationCurve.Evaluate(0.5f), 4);
        CopyPasteUnitObjectParams.isCopied = false;
    }

    [Fact]
    public void Clear_leaves_a_still_piece_with_the_long_tuning_duration()
    {
        var piece = new UnitObjectQel { moveVec = Vector3.One, delay = 1f, duration = 0.2f };
        var oldCurve = piece.animationCurve;
        CopyPasteUnitObjectParams.OnClear(piece);
        Assert.Equal((AxisDirType.Custom, Vector3.Zero, 0f, 1.25f), (piece.moveDirType, piece.moveVec, piece.delay, piece.duration));
        // Clearing installs a new curve object, so whatever else still holds the old curve is not
        // altered.
        Assert.NotSame(oldCurve, piece.animationCurve);
        Assert.Equal(1f, piece.animationCurve.Evaluate(1f));
    }
}
