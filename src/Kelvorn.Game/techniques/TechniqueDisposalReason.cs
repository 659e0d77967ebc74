namespace Kelvorn.Game.Techniques;

/// <summary>Why a technique object or a hit effect ends.</summary>
public enum TechniqueDisposalReason
{
    Unknown = 0,
    MobCollider = 1,
    WallCollider = 2,
    PlayerCollider = 3,
}
