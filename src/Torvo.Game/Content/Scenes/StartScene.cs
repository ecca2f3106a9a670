/*
 * Sets up the start scene: a camera, a UI root with the cover on it, and then the LoadingManager
 * object, created last so that the cover is already in place. BuildCover also serves other
 * callers, which choose the depth and whether the loading text shows. Its Spinner component turns
 * the ring each frame.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Scenes;

/// <summary>The first scene: the cover with the game's name and a loading line while the language is settled.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build()
    {
        var cam = new GameObject("StartCamera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiKit.Hex(0x15181C);

        var root = UIRoot.Create();
        BuildCover(root.transform, "StartCover", 100, withLabel: true);

        new GameObject("LoadingManager").AddComponent<LoadingManager>();
    }

    /// <summary>The opaque cover shared by the start scene and the main scene's loading screen.</summary>
    public static UIPanel BuildCover(Transform parent, string name, int depth, bool withLabel)
    {
        var panel = UiKit.Panel(parent, name, depth);
        // Same colour as the start camera's background, so the cover blends into the cleared
        // screen. The hit area lets the backdrop take clicks.
        UiKit.FullScreen(panel.transform, "Backdrop", UiKit.Hex(0x15181C), 0).gameObject.AddComponent<UIHitArea>();
        var title = UiKit.Label(panel.transform, "Title", "game_title", 96, UiKit.Text, new Vector2(1400, 140), 2, new Vector2(0, 70));
        title.overflowMethod = UILabel.Overflow.ShrinkContent;
        UiKit.Box(panel.transform, "Accent", new Vector2(220, 8), UiKit.Money, 4f, 2, new Vector2(0, -10));
        var spinner = UiKit.Node(panel.transform, "Spinner", new Vector2(0, -240));
        var ring = spinner.AddComponent<UIShape>();
        ring.kind = UIShape.Kind.Ring;
        ring.SetDimensions(72, 72);
        ring.thickness = 8;
        // Only a partial arc is drawn, since a full ring would show no rotation.
        ring.fill = 0.3f;
        ring.color = UiKit.GoldTeal;
        ring.depth = 2;
        // Added after the UIShape, because Awake looks the ring up once and Update does nothing
        // without it.
        spinner.AddComponent<Spinner>();
        var label = UiKit.Label(panel.transform, "LoadingLabel", "loading", UiKit.Body + 4, UiKit.TextSecondary, new Vector2(900, 60), 2, new Vector2(0, -140));
        label.gameObject.SetActive(withLabel);
        return panel;
    }

    /// <summary>Turns the loading ring so the cover never looks frozen.</summary>
    public sealed class Spinner : MonoBehaviour
    {
        UIShape? _ring;
        public override void Awake() => _ring = GetComponent<UIShape>();
        public override void Update()
        {
            // Unscaled time keeps the ring turning when the time scale is zero. At 300 degrees a
            // second a turn takes 1.2 seconds, and the remainder wraps the angle: 358 + 5 becomes
            // 3.
            if (_ring is not null) _ring.startAngle = (_ring.startAngle + 300f * Time.unscaledDeltaTime) % 360f;
        }
    }
}
