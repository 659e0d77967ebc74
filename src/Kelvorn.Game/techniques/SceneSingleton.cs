using Kelvorn.Engine;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// One scene component per host, made on first use: the pools of the gameplay scene. The one found or
/// made is kept until it is destroyed, so repeated lookups cost no scene search.
/// </summary>
internal static class SceneSingleton<T> where T : Behaviour, new()
{
    [ThreadStatic] private static EngineHost? s_host;
    [ThreadStatic] private static T? s_value;

    public static T Of(EngineHost host, string name)
    {
        if (ReferenceEquals(s_host, host) && s_value is { IsDestroyRequested: false, IsDestroyed: false }) return s_value;
        var found = host.Scenes.FindFirstActive<T>();
        if (found == null)
        {
            host.MakeCurrent();
            found = new SceneObject(name).AddComponent<T>();
        }
        s_host = host;
        s_value = found;
        return found;
    }
}
