namespace Haymaker.Engine;

/// <summary>A component that hears an overlap with a trigger end.</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
