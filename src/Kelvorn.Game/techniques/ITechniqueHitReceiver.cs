using System.Numerics;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// A fighter's hit detection for technique objects. When the local player's fighter carries one, an
/// opponent's technique that touches it is handed over; without one the touch is reported to the room
/// straight away (the server decides the damage either way).
/// </summary>
public interface ITechniqueHitReceiver
{
    void OnTechniqueHit(TechniqueComponent technique, Vector2 hitPoint);
}
