using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// The primary pointer (the finger; the left mouse button) plus the secondary and middle buttons,
/// in screen pixels with the origin at the bottom-left. The window or a test feeds it between
/// frames; a frame reads a stable snapshot.
///
/// What the game reads (<see cref="Down"/>, <see cref="Held"/>, <see cref="Up"/>, the other buttons)
/// is the pointer as a phone's game view would see it: a full-screen overlay that
/// <see cref="Capture"/>s the pointer takes every touch while it is up, and a press that a
/// <see cref="IPointerTaker"/> takes belongs to it until the pointer is lifted. A press of the
/// game's that is under way when a capture begins ends with an <see cref="Up"/>; the game never
/// sees a hold it did not see go down. The UI routes the raw pointer (<see cref="RawDown"/> ...).
/// </summary>
public sealed class PointerInput
{
    bool held, pendingDown, pendingUp;
    Vector2 position;
    bool secondary, middle;
    bool gameOwnsPress;
    readonly List<Node> captures = new(2);
    readonly List<IPointerTaker> takers = new(2);

    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }
    public bool SecondaryHeld { get; private set; }
    public bool MiddleHeld { get; private set; }

    /// <summary>The pointer as fed, whoever it belongs to (for the UI's routing).</summary>
    public bool RawDown { get; private set; }
    public bool RawHeld { get; private set; }
    public bool RawUp { get; private set; }

    /// <summary>Whether an overlay holds the pointer (seen from the next frame on).</summary>
    public bool IsCaptured => captures.Count > 0;

    /// <summary>
    /// <paramref name="owner"/> takes the pointer from the next frame on, until <see cref="EndCapture"/>:
    /// the game sees no press, hold or release; the UI routes presses only to widgets under the owner.
    /// </summary>
    public void Capture(Node owner)
    {
        if (!captures.Contains(owner)) captures.Add(owner);
    }

    public void EndCapture(Node owner) => captures.Remove(owner);

    /// <summary>Whether <paramref name="node"/> may get the pointer now (always, unless a capture excludes it).</summary>
    public bool Reaches(Node? node)
    {
        if (captures.Count == 0) return true;
        if (node == null) return false;
        for (int i = 0; i < captures.Count; i++)
            if (node.IsChildOf(captures[i])) return true;
        return false;
    }

    public void AddTaker(IPointerTaker taker)
    {
        if (!takers.Contains(taker)) takers.Add(taker);
    }

    public void RemoveTaker(IPointerTaker taker) => takers.Remove(taker);

    /// <summary>Pointer goes down at <paramref name="at"/> (seen by the next frame).</summary>
    public void Press(Vector2 at)
    {
        position = at;
        if (!held) pendingDown = true;
        held = true;
    }

    public void MoveTo(Vector2 at) => position = at;

    public void Release()
    {
        if (held) pendingUp = true;
        held = false;
    }

    public void Release(Vector2 at)
    {
        position = at;
        Release();
    }

    public void SetButtons(bool secondaryHeld, bool middleHeld)
    {
        secondary = secondaryHeld;
        middle = middleHeld;
    }

    internal void BeginFrame()
    {
        RawDown = pendingDown;
        RawUp = pendingUp;
        RawHeld = held;
        Position = position;
        pendingDown = pendingUp = false;

        // An overlay destroyed without letting go lets go now.
        for (int i = captures.Count - 1; i >= 0; i--)
            if (captures[i].IsDestroyed) captures.RemoveAt(i);
        bool captured = captures.Count > 0;
        bool up = false, down = false;
        // A press before this frame's down ends with it: lifted, or lifted and pressed again.
        if (RawUp && gameOwnsPress)
        {
            up = true;
            gameOwnsPress = false;
        }
        if (RawDown)
        {
            gameOwnsPress = !captured && !Taken(position);
            down = gameOwnsPress;
            // Pressed and lifted between two frames.
            if (down && !RawHeld)
            {
                up = true;
                gameOwnsPress = false;
            }
        }
        if (captured && gameOwnsPress)
        {
            // An overlay came up over a press under way: for the game the finger is lifted.
            up = true;
            gameOwnsPress = false;
        }
        Down = down;
        Up = up;
        Held = RawHeld && gameOwnsPress;
        SecondaryHeld = secondary && !captured;
        MiddleHeld = middle && !captured;
    }

    bool Taken(Vector2 at)
    {
        for (int i = 0; i < takers.Count; i++)
            if (takers[i].TakesPress(at)) return true;
        return false;
    }
}
