namespace Haymaker.Engine.UI;

public enum PaintKind
{
    Solid = 0,
    /// <summary>From colour A at point From to colour B at point To, clamped beyond.</summary>
    Linear = 1,
    /// <summary>Colour A at the centre From to colour B at the distance |To - From|.</summary>
    Radial = 2,
}
