/*
 * Gives the UI tests a scene, a scaled canvas and a pointer they can drive frame by frame. The
 * constructor sets the screen size, builds the canvas and swaps in FixedMetrics so that text sizes
 * are predictable. Tests hang nodes under Root with Box and Widget, turn canvas points into pixels
 * with Screen, and then call Tap, Drag or Frame. Time moves only when the scene is stepped, so
 * results do not depend on the speed of the machine.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Engine.UI;

/// <summary>A scene with one scaled canvas, and helpers to hang rectangles and widgets on it.</summary>
sealed class UiFixture
{
    public readonly Scene Scene;
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;
    public readonly UISystem Ui;

    public UiFixture(int width = 1080, int height = 1920, float match = 0)
    {
        Scene = new Scene { ThrowExceptions = true };
        Scene.Screen.SetSize(width, height);
        var n = new Node("Canvas");
        Canvas = n.AddComponent<Canvas>();
        Scaler = n.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Ui = Scene.GetSystem<UISystem>();
        Ui.FontMetrics = FixedMetrics.Instance;
    }

    public RectTransform Root => Canvas.RectTransform;

    public static RectTransform Box(RectTransform parent, string name, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null, Vector2 pos = default)
    {
        var n = new Node(name, parent.Node);
        var rt = n.AddComponent<RectTransform>();
        // A lone anchorMin also serves as the maximum, which pins the box to one point. With
        // neither given, the component's own anchors stay.
        if (anchorMin != null || anchorMax != null) rt.SetAnchors(anchorMin ?? new(0.5f, 0.5f), anchorMax ?? anchorMin ?? new(0.5f, 0.5f));
        if (pivot != null) rt.Pivot = pivot.Value;
        // Size is relative to the anchors: between anchors 0 and 1, zero fills the parent and -20
        // is 20 smaller than it.
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public RectTransform Box(string name, Vector2 size, Vector2 pos = default) => Box(Root, name, size, pos: pos);

    public static T Widget<T>(RectTransform parent, string name, Vector2 size, Vector2 pos = default) where T : Component, new()
    {
        var rt = Box(parent, name, size, pos: pos);
        return rt.Node.AddComponent<T>();
    }

    public T Widget<T>(string name, Vector2 size, Vector2 pos = default) where T : Component, new() => Widget<T>(Root, name, size, pos);

    /// <summary>Screen point of a canvas point given from the canvas centre.</summary>
    public Vector2 Screen(Vector2 canvasFromCentre) =>
        new Vector2(Scene.Screen.Width, Scene.Screen.Height) * 0.5f + canvasFromCentre * Canvas.ScaleFactor;

    public void Frame() => Scene.Step(1 / 60f);

    public void Tap(Vector2 screen)
    {
        Scene.Pointer.Press(screen);
        // Without a frame between press and release, the UI would never run while the pointer is
        // down.
        Frame();
        Scene.Pointer.Release(screen);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Scene.Pointer.Press(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            // Starting at 1 and ending at steps, the last move lands exactly on the target. By
            // default a 300 pixel drag moves 50 per frame.
            Scene.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Scene.Pointer.Release(to);
        Frame();
    }

    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>Fake glyphs: half an em for every character, a full em for CJK; lines one size tall.</summary>
sealed class FixedMetrics : IFontMetrics
{
    public static readonly FixedMetrics Instance = new();
    /// <summary>
    /// Works by code point, so full-width punctuation such as "，" (0xFF0C) is a full size wide as
    /// well.
    /// </summary>
    public float GetAdvance(Font? font, int cp, float size) => cp >= 0x2E80 ? size : size * 0.5f;
    public float GetLineHeight(Font? font, float size) => size;
    public float GetAscent(Font? font, float size) => size * 0.8f;
}
