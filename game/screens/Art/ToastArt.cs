/*
 * Builds two templates for toasts: a full-screen layer that carries the prompt_dialog_box
 * component, and a tile whose texts and icon start empty.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>The toast layer and its tile: a dark rounded plate with white text and an optional icon.</summary>
internal static class ToastArt
{
    public static Node BuildLayer()
    {
        var root = UiKit.Screen("prompt_dialog_box");
        root.AddComponent<prompt_dialog_box>();
        return root;
    }

    public static Node BuildTile()
    {
        var root = Node.CreateTemplate("prompt_dialog_box_tile");
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(600, 120);
        // Keeps the tile and its children from taking touches meant for the screen beneath.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiKit.Paint(root, "ui/shade", sliced: true, color: new Color(0.05f, 0.08f, 0.2f, 1f));
        // The box is wider than the 600 plate, and without translation the text appears as given.
        UiKit.Label(root, "label1", "", 50, new Vector2(900, 110), outlineWidth: 4, translate: false);
        UiKit.Picture(root, "Icon", "", new Vector2(90, 90));
        UiKit.Label(root, "label2", "", 50, new Vector2(900, 110), outlineWidth: 4, translate: false);
        return root;
    }
}
