using Haymaker.Engine;

/// <summary>
/// Starts play on its own, as the start menu's tap would (the zoom in), once the level controller is
/// up. The program adds it for --tap-to-start, so scripted runs can play without touching the menu.
/// </summary>
public class StartTap : Component
{
    protected override void Update()
    {
        var gc = GameControl.Instance;
        if (gc == null || gc.gameState != GameState.Enter) return;
        gc.ZoomIn();
        Enabled = false;
    }
}
