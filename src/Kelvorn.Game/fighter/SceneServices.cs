using Kelvorn.Engine;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The scene's shared services a fighter calls on (sound, effect pools, the joystick), found at most once
/// per frame per kind: two hundred fighters asking for a pool the scene lacks cost one search, not two hundred.
/// </summary>
internal static class SceneServices
{
    public static T? Find<T>(EngineHost host) where T : class => Cache<T>.Find(host);

    /// <summary>The settings of the global holder of this host, or null when it has none (headless tools and tests).</summary>
    public static Kelvorn.Game.Core.Lua? Settings(EngineHost host) =>
        Kelvorn.Game.Core.StaticComponents.instance is { IsDestroyed: false } s && s.Host == host ? s.lua : null;

    private static class Cache<T> where T : class
    {
        // Per thread: test hosts run side by side on their own threads.
        [ThreadStatic] private static EngineHost? s_host;
        [ThreadStatic] private static int s_frame;
        [ThreadStatic] private static T? s_value;

        public static T? Find(EngineHost host)
        {
            if (s_value is Component { IsDestroyed: true }) s_value = null;
            int frame = host.Time.FrameCount;
            if (ReferenceEquals(s_host, host) && s_frame == frame) return s_value;
            s_host = host;
            s_frame = frame;
            s_value = host.Scenes.FindFirstActive<T>();
            return s_value;
        }
    }
}
