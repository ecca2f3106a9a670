using System.Numerics;

namespace Torvo.Engine.UI;

// Pointer events from UICamera. Each goes to the hit object, or its nearest ancestor, that has an enabled
// component implementing the interface; every such component on that object receives it.

/// <summary>The mouse entered (true) or left (false) the object's hit area.</summary>
public interface IUIHoverHandler { void OnHover(bool isOver); }

/// <summary>A pointer went down (true) on the object, or the pointer that went down on it was released (false).</summary>
public interface IUIPressHandler { void OnPress(bool isPressed); }

/// <summary>Press and release on the same object without dragging beyond the threshold.</summary>
public interface IUIClickHandler { void OnClick(); }

/// <summary>The pressed pointer moved beyond the drag threshold; deltas are screen pixels, y up.</summary>
public interface IUIDragHandler
{
    void OnDragStart();
    void OnDrag(Vector2 delta);
    void OnDragEnd();
}

/// <summary>The mouse wheel turned over the object (positive = away from the user).</summary>
public interface IUIScrollHandler { void OnScroll(float delta); }
