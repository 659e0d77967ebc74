namespace Kelvorn.Game.Core;

/// <summary>A scene asked for by reference: kept from the request on, so that a failed load is a handle too.</summary>
public sealed class SceneHandle
{
    public SceneHandle(string key) => Key = key;

    public string Key { get; }

    /// <summary>The loaded scene; null while loading and after a failed load.</summary>
    public Kelvorn.Engine.Scene.Scene? Scene { get; internal set; }

    public bool Failed { get; internal set; }
}
