using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// The pointer as the UI sees it, passed to every handler. One object is reused for all events of
/// a scene, so copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost touch-blocking widget under the pointer now (null: none).</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The widget hit when the pointer went down.</summary>
    public Graphic? PressRaycast { get; internal set; }

    /// <summary>The node that took the press (down handler, or click handler if none), if any.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node that takes the drag, if any.</summary>
    public Node? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if the pointer comes up on the press target (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the press, in seconds.</summary>
    public double PressTime { get; internal set; }
}
