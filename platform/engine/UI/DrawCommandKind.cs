namespace Haymaker.Engine.UI;

public enum DrawCommandKind
{
    /// <summary>A textured (or plain) quadrilateral: P0..P3 with UV0..UV3.</summary>
    Quad = 0,
    /// <summary>One line of text: its top-left at P0, its box size in Size.</summary>
    Text = 1,
    /// <summary>A 3D subtree drawn into the quad P0..P3 (a <see cref="ModelView"/>).</summary>
    Model = 2,
}
