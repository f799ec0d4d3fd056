namespace Haymaker.Engine;

/// <summary>FaceCamera: parallel to the screen. Upright: stands straight and only turns about the world's up axis.</summary>
public enum BillboardMode { FaceCamera, Upright }
