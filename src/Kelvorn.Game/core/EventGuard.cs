using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core;

/// <summary>Tells whether a subscriber belongs to an object that is destroyed or being destroyed.</summary>
internal static class EventGuard
{
    public static bool IsDead(Delegate callback) => callback.Target switch
    {
        Component c => c.IsDestroyRequested,
        SceneObject o => o.IsDestroyed || o.IsDestroyRequested,
        _ => false,
    };
}
