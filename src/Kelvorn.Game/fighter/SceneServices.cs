using Kelvorn.Engine;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The scene's shared services a fighter calls on (sound, effect pools, the joystick). A service found is
/// kept until it is destroyed; a service the scene lacks is looked for again only every half second of
/// frames, so that two hundred fighters asking for a pool the scene does not have cost no scene searches.
/// </summary>
internal static class SceneServices
{
    /// <summary>Frames between two searches for a service that was missing.</summary>
    public const int MissingRetryFrames = 30;

    public static T? Find<T>(EngineHost host) where T : class => Cache<T>.Find(host);

    /// <summary>
    /// The settings of the global holder of this host, else those the gameplay scene was set up with, or
    /// null when there are none (headless tools and tests).
    /// </summary>
    public static Kelvorn.Game.Core.Lua? Settings(EngineHost host) =>
        Kelvorn.Game.Core.StaticComponents.instance is { IsDestroyed: false } s && s.Host == host ? s.lua
        : Find<Kelvorn.Game.Match.GameplayConfiguration>(host)?.Settings;

    private static class Cache<T> where T : class
    {
        // Per thread: test hosts run side by side on their own threads.
        [ThreadStatic] private static EngineHost? s_host;
        [ThreadStatic] private static int s_searchedAt;
        [ThreadStatic] private static T? s_value;

        public static T? Find(EngineHost host)
        {
            int frame = host.Time.FrameCount;
            if (ReferenceEquals(s_host, host))
            {
                if (s_value is Component { IsDestroyRequested: true }) s_value = null;
                else if (s_value != null) return s_value;
                else if (frame - s_searchedAt < MissingRetryFrames && frame >= s_searchedAt) return null;
            }
            s_host = host;
            s_searchedAt = frame;
            s_value = host.Scenes.FindFirstActive<T>();
            return s_value;
        }
    }
}
