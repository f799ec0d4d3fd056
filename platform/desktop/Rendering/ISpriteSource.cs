namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Where the renderer gets a picture for a sprite name (a <see cref="Haymaker.Engine.SpriteBillboard"/>'s
/// sprite, a particle or line material's texture). The UI toolkit's sprite rasteriser plugs in here;
/// null means "no picture": sprites are then drawn as plain rounded quads in their colour, particles
/// as soft dots, lines flat. Called on the GL thread while drawing, every frame: keep it a lookup.
/// </summary>
public interface ISpriteSource
{
    SpriteImage? GetSprite(string name);
}
