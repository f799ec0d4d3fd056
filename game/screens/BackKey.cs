using Haymaker.Engine;

namespace Haymaker.Game.Screens;

/// <summary>
/// The back key for the screens under "PanelParent": the topmost open screen decides what it means
/// (close, later, or, for the HUD in play, the settings). It never quits the game.
/// </summary>
public class BackKey : Component
{
    protected override void Update()
    {
        var scene = Scene;
        if (scene == null || !scene.Pointer.Back) return;
        // A full-screen advert has every input while it is up, the back key too.
        if (scene.Pointer.IsCaptured) return;
        Topmost()?.OnBack();
    }

    /// <summary>The screen drawn last among the open ones, or null when none is open.</summary>
    public BaseUI? Topmost()
    {
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            var screen = child.GetComponent<BaseUI>();
            if (screen != null) return screen;
        }
        return null;
    }
}
