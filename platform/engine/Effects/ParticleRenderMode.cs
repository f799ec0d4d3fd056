namespace Haymaker.Engine;

/// <summary>
/// How each particle is drawn: a square facing the camera, a square facing the camera stretched
/// along its velocity (sparks), or a small mesh (chunky debris) turned by the particle's spin.
/// </summary>
public enum ParticleRenderMode { Billboard, StretchedBillboard, Mesh }
