namespace Torvo.Engine.UI;

/// <summary>Static state of the widget toolkit.</summary>
public static class UIToolkit
{
    /// <summary>Forgets the sprite library and the sound hook (tests and a full restart).</summary>
    public static void ResetState()
    {
        UISpriteLibrary.Clear();
        UIAudio.playOneShot = null;
        UIButton.clicking = null;
        UIRoot.ClearRoots();
    }
}
