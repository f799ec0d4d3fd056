using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// Something drawn over the game that keeps the presses landing on it for itself (a banner strip):
/// asked once per press, where it went down.
/// </summary>
public interface IPointerTaker
{
    bool TakesPress(Vector2 screenPosition);
}
