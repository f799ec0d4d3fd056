namespace Haymaker.Engine;

/// <summary>A component that hears a shape begin to overlap a trigger (on either side of the pair).</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
