using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The garage's small overlays of the window manager: the hold-progress ring that follows the finger, and the
/// information toast that shows a line for two seconds and fades. Both start hidden.
/// </summary>
public static class GarageHudBuilder
{
    public const int RingDepth = 590, ToastDepth = 600;
    public const float RingSize = 132f, RingThickness = 14f;
    /// <summary>The ring sits this far above the finger, so the finger does not cover it.</summary>
    public static readonly Vector2 RingOffset = new(0f, 120f);
    public const float ToastShowSeconds = 2f, ToastFadeSeconds = 0.5f;

    /// <summary>What the builder made.</summary>
    public sealed record Hud(UISprite touchFill, UIRequiredInfo info);

    /// <summary>Builds the ring and the toast under <paramref name="uiRoot"/> and hands them to <paramref name="manager"/>.</summary>
    public static Hud Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var ring = BuildRing(uiRoot);
        var info = BuildToast(uiRoot);
        manager.TouchFill = ring;
        manager.infoRequiredUI = info;
        GarageHint.Build(uiRoot);
        return new Hud(ring, info);
    }

    static UISprite BuildRing(Transform uiRoot)
    {
        var holder = UiKit.Panel(uiRoot, "HoldRing", RingDepth);
        var go = UiKit.Node(holder.transform, "TouchFill");
        // The track first, then the fill on top of it.
        var track = UiKit.Node(go.transform, "Track").AddComponent<UIShape>();
        track.kind = UIShape.Kind.Ring;
        track.SetDimensions(RingSize, RingSize);
        track.thickness = RingThickness;
        track.color = UiKit.Hex(0x1E2329, 0.7f);
        track.depth = 0;

        var fill = go.AddComponent<UISprite>();
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Radial360;
        fill.ringThickness = RingThickness;
        fill.SetDimensions(RingSize, RingSize);
        fill.color = UiKit.GoldTeal;
        fill.depth = 1;
        fill.fillAmount = 0f;
        go.AddComponent<HoldRingPlacement>().offset = RingOffset;
        go.SetActive(false);
        return fill;
    }

    static UIRequiredInfo BuildToast(Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "InfoRequired", ToastDepth);
        var go = panel.gameObject;
        UiKit.Anchor(panel, UIAnchor.Side.Bottom, new Vector2(0f, 200f));
        panel.gameObject.AddComponent<GarageHint.AboveMainButtons>().baseOffset = 200f;
        UiKit.Box(go.transform, "Background", new Vector2(1100f, 96f), UiKit.Graphite, 12f, 0);
        var label = UiKit.Label(go.transform, "Text", "", UiKit.Body, UiKit.Text, new Vector2(1040f, 80f), 1);

        var fade = go.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.delay = ToastShowSeconds;
        fade.duration = ToastFadeSeconds;
        fade.target = panel;
        fade.enabled = false;

        var info = go.AddComponent<UIRequiredInfo>();
        info.label = label;
        info.tweenAlpha = fade;
        fade.AddOnFinished(info.OnClose);
        go.SetActive(false);
        return info;
    }
}

/// <summary>Keeps the hold ring just above the pointer while it is shown.</summary>
public sealed class HoldRingPlacement : MonoBehaviour
{
    public Vector2 offset;

    public override void OnEnable() => Place();

    public override void LateUpdate() => Place();

    void Place()
    {
        var root = UIRoot.Find(transform);
        if (root is null) return;
        var p = GameInput.GetPosition();
        var world = root.ScreenToWorld(new Vector2(p.X, p.Y));
        var local = root.transform.InverseTransformPoint(world) + new Vector3(offset, 0f);
        transform.position = root.transform.TransformPoint(local);
    }
}
