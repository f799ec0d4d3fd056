using System.Numerics;

namespace Haymaker.Engine.UI;

public sealed partial class UISystem
{
    readonly PointerEventData eventData = new();
    bool pressed;
    bool dragging;
    Node? pressNode;
    Node? dragNode;
    Vector2 lastPosition;

    /// <summary>How far (screen pixels) the pointer must move after going down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer's event data (for reading the press state).</summary>
    public PointerEventData PointerData => eventData;

    enum Kind { Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag }

    void ProcessPointer()
    {
        var p = Scene.Pointer;
        // Routed from the raw pointer: an overlay that holds the game's pointer has widgets of its own.
        if (pressed && p.IsCaptured && (Outside(p, pressNode) || Outside(p, dragNode))) Cancel();
        if (!pressed && !p.RawDown) return;
        var pos = p.Position;
        if (pressed && p.RawUp && p.RawHeld)
        {
            // Released and pressed again between two frames.
            Release(pos);
            Press(pos);
            return;
        }
        if (!pressed && p.RawDown) Press(pos);
        if (!pressed) return;
        Move(pos);
        if (p.RawUp || !p.RawHeld) Release(pos);
    }

    /// <summary>Whether the press at a screen point lands on a canvas that keeps its presses (the game's pointer then skips it).</summary>
    public bool TakesPress(Vector2 screenPosition)
    {
        bool any = false;
        for (int i = 0; i < canvases.Count && !any; i++) any = canvases[i].TakesPointer && canvases[i].IsActiveAndEnabled;
        if (!any) return false;
        var rt = Raycast(screenPosition)?.Node.GetComponent<RectTransform>();
        for (var c = rt?.GetCanvas(); c != null; c = c.ParentCanvas)
            if (c.TakesPointer) return true;
        return false;
    }

    static bool Outside(PointerInput p, Node? target) => target != null && !p.Reaches(target);

    // A press under way when an overlay took the pointer: its widgets let go, nothing is clicked.
    void Cancel()
    {
        if (pressNode != null) Send(pressNode, Kind.Up);
        if (dragging && dragNode != null) Send(dragNode, Kind.EndDrag);
        pressed = false;
        dragging = false;
        pressNode = null;
        dragNode = null;
        eventData.Dragging = false;
        eventData.PointerPress = null;
        eventData.PointerDrag = null;
    }

    void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        // Under a capture only the overlay's own widgets are reached.
        if (hit != null && !Scene.Pointer.Reaches(hit.Node)) hit = null;
        var e = eventData;
        e.Position = pos;
        e.PressPosition = pos;
        e.Delta = Vector2.Zero;
        e.CurrentRaycast = hit;
        e.PressRaycast = hit;
        e.Dragging = false;
        e.EligibleForClick = true;
        e.PressTime = Scene.Time.RealTime;
        pressed = true;
        dragging = false;
        lastPosition = pos;

        var n = hit?.Node;
        pressNode = FindHandler(n, Kind.Down);
        if (pressNode != null) Send(pressNode, Kind.Down);
        else pressNode = FindHandler(n, Kind.Click);
        e.PointerPress = pressNode;

        dragNode = FindHandler(n, Kind.Drag);
        e.PointerDrag = dragNode;
        if (dragNode != null) Send(dragNode, Kind.InitDrag);
    }

    void Move(Vector2 pos)
    {
        var e = eventData;
        var delta = pos - lastPosition;
        e.Position = pos;
        e.Delta = delta;
        lastPosition = pos;
        if (!dragging && dragNode != null && (pos - e.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            dragging = true;
            e.Dragging = true;
            e.EligibleForClick = false;
            Send(dragNode, Kind.BeginDrag);
            // The press target lets go when someone else takes the drag (a button inside a scroll view).
            if (pressNode != null && pressNode != dragNode)
            {
                Send(pressNode, Kind.Up);
                pressNode = null;
                e.PointerPress = null;
            }
        }
        if (dragging && dragNode != null && delta != Vector2.Zero) Send(dragNode, Kind.Drag);
    }

    void Release(Vector2 pos)
    {
        var e = eventData;
        e.Position = pos;
        var hit = Raycast(pos);
        e.CurrentRaycast = hit;
        var press = pressNode;
        if (press != null) Send(press, Kind.Up);
        var clickNow = FindHandler(hit?.Node, Kind.Click);
        if (e.EligibleForClick && press != null && clickNow == press) Send(press, Kind.Click);
        if (dragging && dragNode != null) Send(dragNode, Kind.EndDrag);
        pressed = false;
        dragging = false;
        pressNode = null;
        dragNode = null;
        e.Dragging = false;
        e.PointerPress = null;
        e.PointerDrag = null;
    }

    void ForgetPointerTargets(Node destroyed)
    {
        if (pressNode != null && pressNode.IsChildOf(destroyed)) pressNode = null;
        if (dragNode != null && dragNode.IsChildOf(destroyed))
        {
            dragNode = null;
            dragging = false;
        }
    }

    // The nearest node at or above n with an enabled handler of that kind.
    static Node? FindHandler(Node? n, Kind kind)
    {
        for (; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && comps[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    // Calls every enabled handler of that kind on the node; one failing handler does not stop the others.
    void Send(Node node, Kind kind)
    {
        if (node.IsDestroyed) return;
        var comps = node.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler d) d.OnPointerDown(eventData); break;
                    case Kind.Up: if (c is IPointerUpHandler u) u.OnPointerUp(eventData); break;
                    case Kind.Click: if (c is IPointerClickHandler k) k.OnPointerClick(eventData); break;
                    case Kind.InitDrag: if (c is IInitializePotentialDragHandler ip) ip.OnInitializePotentialDrag(eventData); break;
                    case Kind.BeginDrag: if (c is IBeginDragHandler bd) bd.OnBeginDrag(eventData); break;
                    case Kind.Drag: if (c is IDragHandler dr) dr.OnDrag(eventData); break;
                    case Kind.EndDrag: if (c is IEndDragHandler ed) ed.OnEndDrag(eventData); break;
                }
            }
            catch (Exception ex) when (!Scene.ThrowExceptions)
            {
                Scene.ReportException(ex, c, "pointer " + kind);
            }
        }
    }
}
