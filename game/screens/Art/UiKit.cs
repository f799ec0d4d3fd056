using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>Small helpers that build the screens' template trees: rectangles, pictures, labels, buttons.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(58, 28, 8);
    public static readonly Color DeepBlue = Color.FromBytes(16, 40, 92);
    public static readonly Color Cream = Color.FromBytes(255, 248, 230);
    public static readonly Color Gold = Color.FromBytes(255, 214, 64);

    /// <summary>A template root that fills its parent (the screens' parent).</summary>
    public static Node Screen(string name)
    {
        var n = Node.CreateTemplate(name);
        var rt = n.AddComponent<RectTransform>();
        Stretch(rt);
        return n;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits at <paramref name="pos"/> from the anchor.</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2 pos, Vector2? anchor = null, bool active = true)
    {
        var n = Node.CreateTemplate(name, parent);
        var rt = n.AddComponent<RectTransform>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SetAnchors(a, a);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        if (!active) n.SetActive(false);
        return n;
    }

    public static Node Full(Node parent, string name)
    {
        var n = Node.CreateTemplate(name, parent);
        Stretch(n.AddComponent<RectTransform>());
        return n;
    }

    public static Image Picture(Node parent, string name, string sprite, Vector2 size, Vector2 pos = default, Vector2? anchor = null, bool sliced = false, Color? color = null)
    {
        var n = Box(parent, name, size, pos, anchor);
        return Paint(n, sprite, sliced, color);
    }

    public static Image Paint(Node n, string sprite, bool sliced = false, Color? color = null, bool touch = false)
    {
        var img = n.AddComponent<Image>();
        if (sprite.Length > 0) img.SpritePath = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        if (color != null) img.Color = color.Value;
        img.RaycastTarget = touch;
        return img;
    }

    /// <summary>A plain colour over the whole parent; blocks touches when asked.</summary>
    public static Image Shade(Node parent, string name, Color color, bool blocks)
    {
        var n = Full(parent, name);
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = blocks;
        return img;
    }

    /// <summary>
    /// A chunky label: white with a dark outline by default. <paramref name="translate"/> keeps it in
    /// the player's language (the text is given in either language).
    /// </summary>
    public static Text Label(Node parent, string name, string text, int size, Vector2 box, Vector2 pos = default, Vector2? anchor = null,
        Color? color = null, Color? outline = null, float outlineWidth = 5f, TextAnchor align = TextAnchor.MiddleCenter, bool translate = true, int? enSize = null)
    {
        var n = Box(parent, name, box, pos, anchor);
        var t = n.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Color = color ?? Color.White;
        t.OutlineColor = outline ?? Ink;
        t.OutlineWidth = outlineWidth;
        t.ShadowColor = new Color(0, 0, 0, 0.35f);
        t.ShadowOffset = new Vector2(0, -outlineWidth);
        t.RaycastTarget = false;
        if (translate)
        {
            var ui = n.AddComponent<UIText>();
            ui.CNFontSize = size;
            ui.ENFontSize = enSize ?? size;
        }
        return t;
    }

    /// <summary>A sliced button with an optional label on it.</summary>
    public static Button Button(Node parent, string name, string sprite, Vector2 size, Vector2 pos, string? label = null, int labelSize = 64,
        Vector2? anchor = null, Color? outline = null, bool active = true, int? enSize = null)
    {
        var n = Box(parent, name, size, pos, anchor, active);
        var img = Paint(n, sprite, sliced: true, touch: true);
        var b = n.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label != null)
            Label(n, "Label", label, labelSize, new Vector2(size.X - 40, size.Y), new Vector2(0, 6), outline: outline ?? Ink, enSize: enSize);
        return b;
    }

    /// <summary>A round icon button (gear, home): the icon is the touch area.</summary>
    public static Button IconButton(Node parent, string name, string sprite, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var n = Box(parent, name, size, pos, anchor);
        var img = Paint(n, sprite, touch: true);
        var b = n.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>Calls <paramref name="method"/> of <paramref name="target"/> on a press, bound in the layout so copies keep it.</summary>
    public static void Bind(Button b, Component target, string method) => b.OnClick.Calls.Add(new PersistentCall(target, method));
}
