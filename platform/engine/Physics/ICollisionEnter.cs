namespace Haymaker.Engine;

/// <summary>A component that hears a solid contact begin.</summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}
