namespace Haymaker.Engine;

/// <summary>A component that hears a solid contact end.</summary>
public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}
