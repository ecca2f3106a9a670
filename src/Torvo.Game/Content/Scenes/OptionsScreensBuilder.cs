/*
 * Builds the garage's options interface in code and hands the finished widgets to the UIOptions
 * component that runs them. Build is the entry point: it makes one image-effect profile, shares it
 * between the main camera and the window, then adds the window light and the advertisement
 * overlay. BuildWindow creates the window root first, because the handlers of its controls are
 * methods of the UIOptions component added to that root. Small helpers such as Heading, Switch and
 * Tappable produce the repeated pieces, and the caller stores those that UIOptions needs in its
 * fields. The window, both popups and the overlay are left inactive, so other code has to show
 * them.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The options window of "Main" with its start-over confirmation and the credits, the garage camera's image-effect
/// component and profile, the workshop's window light (the projectors), and the cross-promotion overlay.
/// </summary>
public static class OptionsScreensBuilder
{
    // Between the counters along the top and the garage's button strip along the bottom.
    static readonly Vector2 WindowSize = new(1600f, 840f);
    /// <summary>
    /// Added to the y position of the window's frame after it is built; positions inside the body
    /// are relative to it and need no correction.
    /// </summary>
    const float WindowRaise = 30f;
    /// <summary>
    /// Units of the two-column layout. A row is 64 high and the next starts 74 further down, which
    /// leaves a gap of 10. Two columns of 730 with 48 between them take 1508 of the window's 1600.
    /// </summary>
    const float Column = 730f, RowHeight = 64f, RowStep = 74f;

    /// <summary>
    /// Assembles everything and registers the window with the manager. A missing camera or workshop
    /// is tolerated: without a camera the profile is attached to no effect component, and without a
    /// workshop no projector is added to the options.
    /// </summary>
    public static UIOptions Build(Transform uiRoot, UIManager manager, Camera? mainCamera)
    {
        // One instance serves both sides: the camera's effect component reads it and UIOptions
        // holds it, so a change made through the options reaches the picture. Giving either side
        // its own profile would break that link.
        var profile = new PostProcessingProfile { name = "Garage" };
        if (mainCamera)
        {
            // Reuses an effect component already on the camera and adds one only when none is
            // found; its profile is replaced in both cases.
            var effects = mainCamera!.GetComponent<PostProcessingBehaviour>() ?? mainCamera.gameObject.AddComponent<PostProcessingBehaviour>();
            effects.profile = profile;
        }
        var options = BuildWindow(uiRoot, profile);
        options.mainCamera = mainCamera;
        // The light hangs under the workshop, not under the UI, and its root object goes into the
        // projector list, so switching that one object covers both the window and its floor patch.
        if (manager.Workshop) options.projectors.Add(BuildWindowLight(manager.Workshop!.transform));
        manager.OptionsUI = options.gameObject;
        BuildCrossPromotion(uiRoot);
        return options;
    }

    // ---------------------------------------------------------------- the window

    /// <summary>The options window (hidden) with its confirmation and credits popups.</summary>
    public static UIOptions BuildWindow(Transform parent, PostProcessingProfile? profile)
    {
        // Declared before the frame because the close handler captures it, while the component can
        // only be added once the frame's root exists. Until the assignment below, the
        // null-conditional call makes closing do nothing.
        UIOptions? options = null;
        var frame = UiKit.Window(parent, "OptionsUI", "options_title", WindowSize, () => options?.OnClose(), UiKit.Layer.Popup, backKey: false);
        frame.root.SetActive(false);
        options = frame.root.AddComponent<UIOptions>();
        options.postProcessingProfile = profile;
        // Moves the body's parent and not the body itself, so whatever else sits under that parent
        // rises by the same 30 and stays aligned with the content.
        frame.body.parent!.localPosition += new Vector3(0, WindowRaise, 0);
        var body = frame.body;
        float top = frame.bodySize.Y / 2f;
        // Column centres, at -389 and 389. Each column reaches 365 to either side, so the inner
        // edges lie at -24 and 24 and the outer ones at -754 and 754.
        float left = -Column / 2f - 24f, right = Column / 2f + 24f;

        // Left: the player's settings and the language.
        float Row(int i) => top - 96f - i * RowStep;
        Heading(body, "GameHeading", "options_section_game", new Vector2(left, top - 30f));
        options.toggleCameraRotate = Switch(body, "CameraRotate", "options_camera_rotate", options.OnCameraRotateClick, new Vector2(left, Row(0)));
        options.sound = Switch(body, "Sound", "options_sound", options.OnSoundClick, new Vector2(left, Row(1)));
        options.music = Switch(body, "Music", "options_music", options.OnMusicClick, new Vector2(left, Row(2)));
        Heading(body, "LanguageHeading", "options_language", new Vector2(left, Row(3) - 8f));
        // The ring is 104 high where a normal row is 64, hence the extra 32 downwards: its centre
        // lies 424 below the top and its upper edge 372 below, clear of the heading that ends at
        // 350.
        BuildLanguageRing(body, options, new Vector2(left, Row(4) - 32f));

        // Right: the picture.
        Heading(body, "ImageHeading", "options_section_image", new Vector2(right, top - 30f));
        options.togglePostProcessing = Switch(body, "Effects", "options_effects", options.ToglePostProcessingBehaviour, new Vector2(right, Row(0)));
        options.toggleToneMap = Switch(body, "ToneMap", "options_tonemap", options.ToggleEffectTone, new Vector2(right, Row(1)));
        options.toggleVigniete = Switch(body, "Vignette", "options_vignette", options.ToggleEffectVignette, new Vector2(right, Row(2)));
        options.toggleChromaticAbberation = Switch(body, "ChromaticAberration", "options_chromatic", options.ToggleEffectChromaticAberration, new Vector2(right, Row(3)));
        options.toggleProjectors = Switch(body, "Projectors", "options_projectors", options.ToggleEffectProjectors, new Vector2(right, Row(4)));
        Heading(body, "QualityHeading", "options_quality", new Vector2(right, Row(5) - 8f));
        BuildQuality(body, options, new Vector2(right, Row(6) - 20f));

        // The developer's ad tests sit under the language, shown only with the ads' debug switch.
        var tests = UiKit.Node(body, "AdTests", new Vector2(left, Row(6) - 20f));
        UiKit.SecondaryButton(tests.transform, "TestInterstitial", "options_test_interstitial", options.OnTestInterstitial, new Vector2(352f, 64f), depth: 4, position: new Vector2(-186f, 0), pill: false);
        UiKit.SecondaryButton(tests.transform, "TestVideo", "options_test_video", options.OnTestVideo, new Vector2(352f, 64f), depth: 4, position: new Vector2(186f, 0), pill: false);
        options.adTestButtons = tests;

        // Bottom row.
        float bottom = -top + 56f;
        // Three buttons of 440 at -480, 0 and 480 have gaps of 40. Only this one is stored, as a
        // game object, so UIOptions can hide it without touching the other two.
        var achievements = UiKit.SecondaryButton(body, "AchievementsButton", "options_achievements", options.OnTrophyClick, new Vector2(440f, 88f), UiKit.GoldTeal, UiKit.Icon.Trophy, depth: 4, position: new Vector2(-480f, bottom));
        options.goglePlay = achievements.gameObject;
        UiKit.SecondaryButton(body, "CreditsButton", "options_credits", options.OnCreditsOpen, new Vector2(440f, 88f), depth: 4, position: new Vector2(0, bottom));
        UiKit.SecondaryButton(body, "StartOverButton", "options_start_over", options.DeleteSave, new Vector2(440f, 88f), UiKit.Danger, depth: 4, position: new Vector2(480f, bottom));

        // Both popups are created under the window's parent, not inside the window, and on a
        // higher layer. They are therefore not hidden along with the window and need to be closed
        // by their own handlers.
        options.deleteSaveConfirm = BuildStartOverConfirm(parent, options);
        options.credits = BuildCredits(parent, options);
        return options;
    }

    /// <summary>
    /// The label is as wide as a column and left-aligned, so passing the column's centre makes the
    /// text begin at the column's left edge.
    /// </summary>
    static void Heading(Transform parent, string name, string key, Vector2 position)
    {
        var l = UiKit.Label(parent, name, key, UiKit.Body + 2, UiKit.TextSecondary, new Vector2(Column, 48f), 3, position);
        l.alignment = UITextAlign.Left;
        l.multiLine = false;
    }

    /// <summary>A row with its label at the left and an on/off switch at the right; the whole row takes the click.</summary>
    static UIToggle Switch(Transform parent, string name, string key, Action onChange, Vector2 position)
    {
        var row = UiKit.Box(parent, name, new Vector2(Column, RowHeight), UiKit.GraphiteLight, UiKit.Radius, 2, position);
        var t = row.transform;
        var label = UiKit.Label(t, "Label", key, UiKit.Body, UiKit.Text, new Vector2(Column - 180f, RowHeight - 12f), 3, new Vector2(-80f, 0));
        label.alignment = UITextAlign.Left;
        label.multiLine = false;

        // Centre of the switch, at 289 in a row that ends at 365. The track is 96 wide and so
        // stops 28 short of the row's edge, and the label, which ends at 195, stays clear of it.
        var knobAt = new Vector2(Column / 2f - 76f, 0);
        UiKit.Box(t, "Track", new Vector2(96f, 48f), UiKit.Hex(0x0E1013, 0.9f), 24f, 3, knobAt);
        UiKit.Box(t, "KnobOff", new Vector2(38f, 38f), UiKit.TextSecondary, 19f, 4, knobAt + new Vector2(-24f, 0));
        // The lit track and knob are drawn at depths 5 and 6, over the unlit ones at 3 and 4. The
        // toggle therefore needs to show or hide this group alone; the unlit look is simply what
        // remains when it is hidden.
        var on = UiKit.Group(t, "On", new Vector2(96f, 48f), knobAt);
        UiKit.Box(on.transform, "TrackOn", new Vector2(96f, 48f), UiKit.Done, 24f, 5);
        UiKit.Box(on.transform, "Knob", new Vector2(38f, 38f), UiKit.Text, 19f, 6, new Vector2(24f, 0));

        row.gameObject.AddComponent<UIHitArea>();
        row.gameObject.AddComponent<UIButton>().tweenTarget = row;
        var toggle = row.gameObject.AddComponent<UIToggle>();
        toggle.activeSprite = on;
        EventDelegate.Add(toggle.onChange, onChange);
        // Sets the starting state without notifying. The handler is already attached at this
        // point, and running it now would act on the options before the caller has stored this
        // toggle in its field.
        toggle.Set(false, notify: false);
        return toggle;
    }

    /// <summary>
    /// Makes a row of three exclusive choices. A button's index is its quality level, so the keys,
    /// the names given to QualitySettings and the order of qualityToggles all have to agree;
    /// reordering one means reordering the others.
    /// </summary>
    static void BuildQuality(Transform parent, UIOptions options, Vector2 position)
    {
        string[] keys = ["options_quality_low", "options_quality_medium", "options_quality_high"];
        QualitySettings.names = ["Low", "Medium", "High"];
        // The column minus two gaps of 12, divided by three: 706 / 3 is about 235.3. The centres
        // then fall at about -247.3, 0 and 247.3 around the given position.
        float w = (Column - 2 * 12f) / keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            // A copy for the handler below. A for loop has one variable for all its passes, so
            // capturing i itself would make every button ask for level 3, the value left after the
            // loop.
            int level = i;
            var p = position + new Vector2(-Column / 2f + w / 2f + i * (w + 12f), 0);
            var face = UiKit.Box(parent, "Quality" + i, new Vector2(w, 72f), UiKit.GraphiteLight, UiKit.Radius, 2, p);
            var on = UiKit.Box(face.transform, "On", new Vector2(w, 72f), UiKit.Money, UiKit.Radius, 3);
            var label = UiKit.Label(face.transform, "Label", keys[i], UiKit.Body, UiKit.Text, new Vector2(w - 24f, 56f), 4);
            label.multiLine = false;
            face.gameObject.AddComponent<UIHitArea>();
            face.gameObject.AddComponent<UIButton>().tweenTarget = face;
            var toggle = face.gameObject.AddComponent<UIToggle>();
            // The shared group number ties the three toggles together as alternatives. It has to
            // differ from the group of any unrelated toggles.
            toggle.group = 9100;
            toggle.activeSprite = on;
            EventDelegate.Add(toggle.onChange, () =>
            {
                // A choice changes two toggles, the one switched on and the one switched off.
                // Checking the current toggle's value lets only the one switched on set the level.
                if (UIToggle.current is { value: true }) options.SetQualityLevel(level);
            });
            options.qualityToggles.Add(toggle);
        }
    }

    // ---------------------------------------------------------------- language ring

    static void BuildLanguageRing(Transform parent, UIOptions options, Vector2 position)
    {
        var ring = UiKit.Box(parent, "LanguageRing", new Vector2(Column, 104f), UiKit.GraphiteLight, UiKit.Radius, 2, position);
        var t = ring.transform;
        UiKit.IconButton(t, "LanguageBack", UiKit.Icon.Back, options.OnLanguageBack, 72f, depth: 4, position: new Vector2(-Column / 2f + 52f, 0));
        var next = UiKit.IconButton(t, "LanguageNext", UiKit.Icon.Back, options.OnLanguageClick, 72f, depth: 4, position: new Vector2(Column / 2f - 52f, 0));
        // The same back arrow serves both directions; half a turn makes it point forwards. Only
        // the icon is rotated, so the button's own face and hit area keep their orientation.
        next.transform.Find("Icon")!.localEulerAngles = new Vector3(0, 0, 180f);
        // Creates a hidden flag and name for each supported language, stacked in the same place.
        // They are added to Flags in the order of SupportedLanguages, so an index into one list
        // fits the other, and UIOptions has to activate the one to show.
        foreach (var language in LoadingManager.SupportedLanguages)
        {
            var flag = UiKit.Node(t, language);
            DrawFlag(flag.transform, language, new Vector2(108f, 72f), new Vector2(-150f, 0));
            var name = UiKit.Label(flag.transform, "Name", "language_name_" + language, UiKit.Heading - 4, UiKit.Text, new Vector2(300f, 60f), 5, new Vector2(80f, 0));
            name.alignment = UITextAlign.Left;
            name.multiLine = false;
            flag.SetActive(false);
            options.Flags.Add(flag);
        }
    }

    /// <summary>A small flag of the language's country drawn from shapes; polygon points are fractions, y up.</summary>
    static void DrawFlag(Transform parent, string language, Vector2 size, Vector2 position)
    {
        var f = UiKit.Group(parent, "Flag", size, position);
        // Counter shared by the local functions and the cases below. Each shape takes the current
        // value and raises it, so shapes drawn later cover earlier ones, and the order of the
        // calls is the painting order.
        int depth = 4;
        void Poly(Color c, params Vector2[][] paths)
        {
            // Every polygon has the size of the whole flag, and its paths place it within that
            // area. Several paths given in one call share a colour and a depth.
            var s = UiKit.Node(f.transform, "Part" + depth).AddComponent<UIShape>();
            s.kind = UIShape.Kind.Polygon;
            s.SetDimensions(size.X, size.Y);
            s.color = c;
            s.depth = depth++;
            s.paths.AddRange(paths);
        }
        static Vector2[] R(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        // Equal stripes from left to right. With three colours the second covers x from 1/3 to
        // 2/3; the cast to float prevents an integer division that would give 0.
        void Vertical(params uint[] c) { for (int i = 0; i < c.Length; i++) Poly(UiKit.Hex(c[i]), R(i / (float)c.Length, 0, (i + 1) / (float)c.Length, 1)); }
        // Equal stripes from top to bottom. As y points up, the first of three colours must cover
        // y from 2/3 to 1, which is why the index is subtracted from 1.
        void Horizontal(params uint[] c) { for (int i = 0; i < c.Length; i++) Poly(UiKit.Hex(c[i]), R(0, 1 - (i + 1) / (float)c.Length, 1, 1 - i / (float)c.Length)); }
        // Gives the ten corners of a five-pointed star, alternating between the outer radius and
        // 0.4 of it in steps of 36 degrees, with the first point straight up unless turned.
        // Fractions of width and height differ in length, so x is divided by the aspect: on a 108
        // by 72 flag a radius of 0.15 is 10.8 units both ways.
        static Vector2[] Star(float cx, float cy, float r, float aspect, float turn = 0f)
        {
            var p = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2f + turn + i * MathF.PI / 5f;
                float rr = i % 2 == 0 ? r : r * 0.4f;
                p[i] = new Vector2(cx + MathF.Cos(a) * rr / aspect, cy + MathF.Sin(a) * rr);
            }
            return p;
        }
        float aspect = size.X / size.Y;
        switch (language)
        {
            case "French": Vertical(0x0055A4, 0xFFFFFF, 0xEF4135); break;
            case "Italian": Vertical(0x009246, 0xFFFFFF, 0xCE2B37); break;
            case "German": Horizontal(0x000000, 0xDD0000, 0xFFCE00); break;
            case "Russian": Horizontal(0xFFFFFF, 0x0039A6, 0xD52B1E); break;
            case "Polish": Horizontal(0xFFFFFF, 0xDC143C); break;
            // The middle colour is listed twice to make its band double height: the four equal
            // quarters read as bands of 1/4, 1/2 and 1/4.
            case "Spanish": Horizontal(0xAA151B, 0xF1BF00, 0xF1BF00, 0xAA151B); break;
            case "Portuguese":
                Poly(UiKit.Hex(0x006600), R(0, 0, 0.4f, 1));
                Poly(UiKit.Hex(0xFF0000), R(0.4f, 0, 1, 1));
                // Nodes are placed in units from the flag's centre, unlike the polygons' fractions
                // from its corner. An offset of -0.1 of the width is the fraction 0.4, the seam
                // between the two fields.
                var disc = UiKit.Node(f.transform, "Sphere", new Vector2(-0.1f * size.X, 0)).AddComponent<UIShape>();
                disc.kind = UIShape.Kind.Ring;
                disc.SetDimensions(size.Y * 0.5f, size.Y * 0.5f);
                // Half of the diameter, so the ring closes at its centre and appears as a filled
                // disc. The sun of the Japanese flag below is made the same way.
                disc.thickness = size.Y * 0.25f;
                disc.color = UiKit.Hex(0xFFCC29);
                disc.depth = depth++;
                break;
            case "Japanese":
                Poly(UiKit.Hex(0xFFFFFF), R(0, 0, 1, 1));
                var sun = UiKit.Node(f.transform, "Sun").AddComponent<UIShape>();
                sun.kind = UIShape.Kind.Ring;
                sun.SetDimensions(size.Y * 0.6f, size.Y * 0.6f);
                sun.thickness = size.Y * 0.3f;
                sun.color = UiKit.Hex(0xBC002D);
                sun.depth = depth++;
                break;
            case "ChineseSimplified":
                Poly(UiKit.Hex(0xDE2910), R(0, 0, 1, 1));
                Poly(UiKit.Hex(0xFFDE00), Star(0.17f, 0.74f, 0.15f, aspect), Star(0.34f, 0.9f, 0.05f, aspect, 0.6f),
                    Star(0.41f, 0.78f, 0.05f, aspect, 0.3f), Star(0.41f, 0.62f, 0.05f, aspect), Star(0.34f, 0.5f, 0.05f, aspect, 0.5f));
                break;
            default:
            {
                // The Union flag, simplified: blue field, white and red saltires, white and red cross.
                Poly(UiKit.Hex(0x012169), R(0, 0, 1, 1));
                // A band from the lower left to the upper right corner, cut off by the flag's
                // edges; flip mirrors it in x for the other diagonal. The red bands reuse the
                // shape with smaller widths, so a white margin stays visible on both sides.
                static Vector2[] Diagonal(float w, float h, bool flip)
                {
                    Vector2[] p = [new(0, 0), new(w, 0), new(1, 1 - h), new(1, 1), new(1 - w, 1), new(0, h)];
                    return flip ? p.Select(v => new Vector2(1 - v.X, v.Y)).ToArray() : p;
                }
                Poly(UiKit.Hex(0xFFFFFF), Diagonal(0.1f, 0.15f, false), Diagonal(0.1f, 0.15f, true));
                Poly(UiKit.Hex(0xC8102E), Diagonal(0.035f, 0.05f, false), Diagonal(0.035f, 0.05f, true));
                // Upright and crossbar come out equally thick despite their different fractions:
                // 0.16 of 108 and 0.24 of 72 are both 17.28.
                Poly(UiKit.Hex(0xFFFFFF), R(0.42f, 0, 0.58f, 1), R(0, 0.38f, 1, 0.62f));
                Poly(UiKit.Hex(0xC8102E), R(0.455f, 0, 0.545f, 1), R(0, 0.43f, 1, 0.57f));
                break;
            }
        }
        // Uses the depth left after the last part, so the edge lies above all of them. For three
        // stripes at 4, 5 and 6 it is drawn at 7.
        UiKit.Outline(f.transform, "Edge", size, UiKit.Hex(0x000000, 0.35f), 2f, 4f, depth);
    }

    // ---------------------------------------------------------------- start over and credits

    static GameObject BuildStartOverConfirm(Transform parent, UIOptions options)
    {
        // The frame's own close control calls the same handler as the "no" button, so dismissing
        // the popup counts as a refusal and only the "yes" button leads to the deletion handler.
        var frame = UiKit.Window(parent, "StartOverConfirm", "start_over_title", new Vector2(1040f, 560f), options.OnDeleteSaveNo, UiKit.Layer.PopupOverPopup, backKey: false, opaque: true);
        frame.root.SetActive(false);
        var body = frame.body;
        UiKit.IconShape(body, "Warning", UiKit.Icon.Lock, 72f, UiKit.Danger, 3, new Vector2(-430f, 110f));
        var text = UiKit.Label(body, "Text", "start_over_text", UiKit.Body, UiKit.Text, new Vector2(820f, 200f), 3, new Vector2(50f, 90f));
        text.alignment = UITextAlign.Left;
        // "No" is the filled default; "yes" is the outlined one in the danger colour.
        UiKit.PrimaryButton(body, "NoButton", "start_over_no", options.OnDeleteSaveNo, new Vector2(440f, 96f), UiKit.Done, depth: 4, position: new Vector2(-240f, -150f));
        UiKit.SecondaryButton(body, "YesButton", "start_over_yes", options.OnDeleteSaveYes, new Vector2(440f, 96f), UiKit.Danger, depth: 4, position: new Vector2(240f, -150f));
        return frame.root;
    }

    static GameObject BuildCredits(Transform parent, UIOptions options)
    {
        var frame = UiKit.Window(parent, "CreditsUI", "credits_title", new Vector2(1100f, 640f), options.OnCreditsClose, UiKit.Layer.PopupOverPopup, opaque: true);
        frame.root.SetActive(false);
        var body = frame.body;
        // The three tap targets of the counters are the logo, the team line and the thanks line.
        var logo = UiKit.Label(body, "Logo", "game_title", 64, UiKit.Money, new Vector2(900f, 90f), 3, new Vector2(0, 180f));
        logo.multiLine = false;
        // The handlers are numbered from top to bottom: logo 0, team 1, thanks 2. UIOptions
        // receives the taps separately, so swapping two of them changes which line it believes was
        // touched.
        Tappable(logo, options.OnCredistsClick0);
        var team = UiKit.Label(body, "Team", "credits_made_by", UiKit.Heading - 4, UiKit.Text, new Vector2(980f, 60f), 3, new Vector2(0, 80f));
        Tappable(team, options.OnCredistsClick1);
        UiKit.Label(body, "MadeInCode", "credits_made_in_code", UiKit.Body, UiKit.TextSecondary, new Vector2(980f, 80f), 3, new Vector2(0, -10f));
        UiKit.Label(body, "Fonts", "credits_fonts", UiKit.Small, UiKit.TextSecondary, new Vector2(980f, 70f), 3, new Vector2(0, -100f));
        var thanks = UiKit.Label(body, "Thanks", "credits_thanks", UiKit.Body + 4, UiKit.GoldTeal, new Vector2(900f, 56f), 3, new Vector2(0, -190f));
        thanks.multiLine = false;
        Tappable(thanks, options.OnCredistsClick2);
        return frame.root;
    }

    /// <summary>
    /// Turns a plain label into a button in place: the hit area receives the click, and the label
    /// itself is what the button animates.
    /// </summary>
    static void Tappable(UILabel label, Action onClick)
    {
        label.gameObject.AddComponent<UIHitArea>();
        var b = label.gameObject.AddComponent<UIButton>();
        b.tweenTarget = label;
        EventDelegate.Add(b.onClick, onClick);
    }

    // ---------------------------------------------------------------- projectors

    /// <summary>
    /// Window light: a bright window in the left wall and the patch of light it throws across the floor, panes and
    /// bars included. It is the workshop's projected detail that the options switch on and off.
    /// </summary>
    public static GameObject BuildWindowLight(Transform workshop)
    {
        var root = new GameObject("WindowLightProjector", workshop);
        // One texture serves both materials. The window uses its grey values to show the bars, and
        // the transparent floor patch uses its alpha to leave them out.
        var panes = PaneTexture(128);

        var glow = new Material("Unlit") { name = "window-glow" };
        glow.SetColor("_Color", new Color(1f, 0.97f, 0.88f));
        glow.SetTexture("_MainTex", panes);
        glow.SetFloat("_Cull", 0f);
        var b = new MeshBuilder();
        // The plane is built lying flat; the turn of -90 degrees about z stands it upright with
        // its face towards positive x, into the room. Its 1.4 then runs vertically and its 2.0
        // along z.
        b.At(new Vector3(-7.97f, 2.3f, -2.2f), Quat.Euler(0, 0, -90));
        b.Plane(Vector3.Zero, new Vector2(1.4f, 2.0f), 0f);
        Piece(root, "Window", b.ToMesh("window"), glow);

        var patch = new Material("Unlit") { name = "window-light", renderQueue = Material.TransparentQueue };
        patch.SetColor("_Color", new Color(1f, 0.9f, 0.68f, 0.33f));
        patch.SetTexture("_MainTex", panes);
        // A fresh builder, so that the floor patch's mesh does not contain the window's plane as
        // well.
        b = new MeshBuilder();
        // The height of 0.01 keeps the patch from coinciding with a floor at zero, where the two
        // surfaces would flicker. The 18 degrees turn the light slightly, as if it fell in at an
        // angle.
        b.At(new Vector3(-5.9f, 0.01f, -1.6f), Quat.Euler(0, 18f, 0));
        b.Plane(Vector3.Zero, new Vector2(3.4f, 2.2f), 0f);
        Piece(root, "FloorPatch", b.ToMesh("window-light"), patch);
        return root;
    }

    static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Three by two panes with soft edges and dark bars between them; alpha carries the shape for the floor.</summary>
    static Texture2D PaneTexture(int size)
    {
        var t = new Texture2D(size, size) { name = "window-panes" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Fades the border: the distance to the nearest side, times 14, reaches full
                // strength about 0.07 in, or some 9 pixels of 128.
                float edge = Mathf.Clamp01(Math.Min(Math.Min(u, 1 - u), Math.Min(v, 1 - v)) * 14f);
                // Position within a single pane, from 0 to 1, for three panes across and two up.
                // Both values wrap at a bar, so a bar is where either one is near 0 or 1.
                float cu = u * 3f % 1f, cv = v * 2f % 1f;
                // Zero on a bar and 1 inside a pane, with a short ramp between. At size 128,
                // column 42 has cu of about 0.996, which gives a negative value clamped to 0;
                // column 43 gives about 0.4 in the middle of a pane.
                float bar = Mathf.Clamp01(Math.Min(Math.Min(cu, 1 - cu) * 3f, Math.Min(cv, 1 - cv) * 2f) * 12f - 0.3f);
                float a = edge * bar;
                // Bars keep a grey of 0.3 so that they show as dark lines on the window, while
                // their alpha of 0 removes them from the floor patch.
                float grey = 0.3f + 0.7f * a;
                t.SetPixel(x, y, new Color(grey, grey, grey, a));
            }
        t.Apply();
        return t;
    }

    // ---------------------------------------------------------------- cross-promotion

    /// <summary>The house advertisement's overlay (hidden) and its service; the sponsor screen shows it when it has no sponsor.</summary>
    public static QelworksAds BuildCrossPromotion(Transform uiRoot)
    {
        var ads = QelworksAds.Instance;
        // The service is a shared instance, so an overlay that already exists is kept. Calling
        // this again creates neither a second overlay nor a second trigger.
        if (ads.ObjAd) return ads;
        var panel = UiKit.Panel(uiRoot, "CrossPromotion", UiKit.Layer.Confirm - 50);
        var root = panel.gameObject;
        // The hit area covers the whole screen, so clicks beside the picture end here and do not
        // reach the interface underneath.
        UiKit.FullScreen(root.transform, "Backdrop", UiKit.Hex(0x0B0D10, 0.96f), 0).gameObject.AddComponent<UIHitArea>();
        var picture = UiKit.Node(root.transform, "Picture").AddComponent<UISprite>();
        picture.SetDimensions(1280f, 720f);
        picture.depth = 2;
        picture.gameObject.AddComponent<UIHitArea>();
        var open = picture.gameObject.AddComponent<UIButton>();
        open.tweenTarget = picture;
        EventDelegate.Add(open.onClick, ads.Click);
        UiKit.SetTooltip(open, "crosspromo_open");
        UiKit.PrimaryButton(root.transform, "OpenButton", "crosspromo_open", ads.Click, new Vector2(360f, 88f), depth: 4, position: new Vector2(0, -470f));
        var close = UiKit.SecondaryButton(root.transform, "CloseButton", "crosspromo_close", ads.CloseAd, new Vector2(240f, 72f), icon: UiKit.Icon.Close, depth: 4);
        // The offset is measured to the button's centre: a margin of 40 plus half of the width of
        // 240.
        UiKit.Anchor(close, UIAnchor.Side.TopRight, new Vector2(-40f - 120f, -64f));
        root.AddComponent<UiKit.BackKeyHook>().handler = ads.CloseAd;
        root.SetActive(false);
        ads.ObjAd = root;
        ads.Image = picture;
        ads.RectTrans = picture;
        // Called only after the overlay and its picture have been handed to the service, which has
        // no widget of this overlay to work on before that.
        ads.ShowPicture();
        // Placed beside the overlay and not inside it: the overlay's root is inactive, and a child
        // of it would be inactive too.
        UiKit.Node(uiRoot, "CrossPromotionTrigger").AddComponent<CrossPromotionTrigger>();
        return ads;
    }
}
