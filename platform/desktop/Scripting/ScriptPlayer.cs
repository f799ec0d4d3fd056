using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Scripting;

/// <summary>
/// Plays a <see cref="PointerScript"/> into a scene's pointer, one call per frame before the frame
/// runs. A command runs in the first frame its time is due; `wait` and `drag` move that time on by
/// whole frames, so the same script feeds the same pointer on the same frames every run.
/// </summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptCommand> commands;
    int index;
    int frame;
    int nextFrame;
    Vector2 position = new(PointerScript.ReferenceWidth / 2, PointerScript.ReferenceHeight / 2);

    bool dragging;
    Vector2 dragFrom, dragTo;
    int dragStart, dragFrames;
    bool tapPending;

    public ScriptPlayer(PointerScript script) => commands = new List<ScriptCommand>(script.Commands);

    /// <summary>
    /// Commands played after the script's own, as if they had been written at its end. The arena
    /// solver plays the common start of many strikes once and branches it: each branch appends
    /// its own drag once the start is <see cref="Due"/>.
    /// </summary>
    public void Append(IEnumerable<ScriptCommand> more) => commands.AddRange(more);

    /// <summary>Every command has run, nothing is in motion, and a command appended now would run in the next frame fed.</summary>
    public bool Due => index >= commands.Count && !dragging && !tapPending && frame >= nextFrame;

    /// <summary>Screenshots the script asks for in the frame just fed (cleared each call).</summary>
    public List<string> Screenshots { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Every command has run, nothing is in motion and a closing wait has run out.</summary>
    public bool Finished => index >= commands.Count && !dragging && !tapPending && frame > nextFrame;

    /// <summary>Pointer position in the reference frame (1080 × 1920, origin bottom-left).</summary>
    public Vector2 ReferencePosition => position;

    /// <summary>Feeds the next frame's pointer actions, scaled to a screen of the given size.</summary>
    public void Advance(PointerInput pointer, int screenWidth, int screenHeight)
    {
        Screenshots.Clear();
        var scale = new Vector2(screenWidth / PointerScript.ReferenceWidth, screenHeight / PointerScript.ReferenceHeight);

        if (dragging)
        {
            int step = frame - dragStart;
            if (step >= dragFrames)
            {
                position = dragTo;
                dragging = false;
            }
            else
            {
                position = Vector2.Lerp(dragFrom, dragTo, step / (float)dragFrames);
            }
            pointer.MoveTo(position * scale);
        }

        if (tapPending && frame >= nextFrame)
        {
            pointer.Release(position * scale);
            tapPending = false;
        }

        while (!dragging && !tapPending && !QuitRequested && index < commands.Count && frame >= nextFrame)
        {
            var c = commands[index++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Wait:
                    nextFrame = frame + c.Frames;
                    break;
                case ScriptCommandKind.Press:
                    position = c.At;
                    pointer.Press(position * scale);
                    break;
                case ScriptCommandKind.Move:
                    position = c.At;
                    pointer.MoveTo(position * scale);
                    break;
                case ScriptCommandKind.Release:
                    if (c.HasPosition) position = c.At;
                    pointer.Release(position * scale);
                    break;
                case ScriptCommandKind.Tap:
                    position = c.At;
                    pointer.Press(position * scale);
                    tapPending = true;
                    nextFrame = frame + 1;
                    break;
                case ScriptCommandKind.Drag:
                    if (c.Frames == 0)
                    {
                        position = c.At;
                        pointer.MoveTo(position * scale);
                    }
                    else
                    {
                        dragging = true;
                        dragFrom = position;
                        dragTo = c.At;
                        dragStart = frame;
                        dragFrames = c.Frames;
                        nextFrame = frame + c.Frames;
                    }
                    break;
                case ScriptCommandKind.Screenshot:
                    Screenshots.Add(c.Text);
                    break;
                case ScriptCommandKind.Log:
                    Log.Info(c.Text);
                    break;
                case ScriptCommandKind.Back:
                    pointer.PressBack();
                    break;
                case ScriptCommandKind.Quit:
                    QuitRequested = true;
                    break;
            }
        }
        frame++;
    }
}
