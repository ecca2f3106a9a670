using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

/// <summary>A fresh engine with a UI root (base panel and pointer input) on a 1920×1080 window.</summary>
public abstract class UITest : ModuleTest
{
    protected readonly UIRoot Root;

    protected UITest()
    {
        UIToolkit.ResetState();
        UIDrawList.metrics = new EstimatedFontMetrics();
        Root = UIRoot.Create();
    }

    public override void Dispose()
    {
        UIToolkit.ResetState();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T Add<T>(string name, Transform parent, float w = 100, float h = 100, Vector2 at = default) where T : UIWidget, new()
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var widget = go.AddComponent<T>();
        widget.SetDimensions(w, h);
        return widget;
    }

    protected UIButton Button(string name, Transform parent, Vector2 at, Action onClick, float w = 200, float h = 80)
    {
        var sprite = Add<UISprite>(name, parent, w, h, at);
        sprite.hasCollider = true;
        var b = sprite.gameObject.AddComponent<UIButton>();
        EventDelegate.Add(b.onClick, onClick);
        return b;
    }

    protected static UIPanel Panel(string name, Transform parent, int depth = 0, float alpha = 1f)
    {
        var p = new GameObject(name, parent).AddComponent<UIPanel>();
        p.depth = depth;
        p.alpha = alpha;
        return p;
    }

    /// <summary>Window pixels (origin bottom-left) of a point in root units, at the current window size.</summary>
    protected Vector2 Pixel(Vector2 units) => Root.WorldToScreen(Root.transform.TransformPoint(new Vector3(units, 0)));

    protected List<UIDrawCommand> Draw()
    {
        var list = new UIDrawList();
        UIRoot.BuildDrawList(list);
        return list.commands;
    }

    /// <summary>Runs one frame with <paramref name="poll"/> feeding the input (touches and the wheel last one frame).</summary>
    protected void Frame(Action poll)
    {
        EngineLoop.PollInput = poll;
        try { World.RunFrames(1); }
        finally { EngineLoop.PollInput = null; }
    }

    /// <summary>Mouse down at a pixel, then up after <paramref name="moveBy"/> pixels of movement spread over a few frames.</summary>
    protected void MouseClick(Vector2 pixel, Vector2 moveBy = default)
    {
        Input.FeedMouse(pixel);
        World.RunFrames(1);
        Input.FeedButton(0, true);
        World.RunFrames(1);
        for (int i = 1; i <= 3; i++)
        {
            Input.FeedMouse(pixel + moveBy * (i / 3f));
            World.RunFrames(1);
        }
        Input.FeedButton(0, false);
        World.RunFrames(1);
    }
}
