using System.Numerics;

namespace Kelvorn.Game.Techniques;

/// <summary>What a fighter's technique controllers send through its hub; the server relays the owner's casts to the proxies.</summary>
public interface ITechniqueMessages
{
    void SyncTechnique(int techniqueId, int sequence, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int helper, bool recoil);
    void SyncAnimation(string hash, string fx, bool aura, string colours, int rendererVersion);
    void CancelTechnique();
    void FinishTechniqueImmediatly(bool compensation, int sequence);
    void OverrireTechniqueDirection(int sequence, int direction);
    void SyncRotation(Vector2 pivot, float angle, int direction);
    void ResetRotation();
    void ForceDisposeHelper();
    void ServerTechnique(int techniqueId, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int shapeId);
}
