/*
 * Maps names to the templates that NetworkClient builds for spawns; names must match exactly,
 * including case, and registering a name again replaces the earlier template.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Network.Client;

/// <summary>The templates the server may instantiate, by name.</summary>
public sealed class NetworkTemplates
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(Template template) => _templates[template.Name] = template;

    public void Register(string name, Template template) => _templates[name] = template;

    public void Register(string name, Func<SceneObject> build) => _templates[name] = new Template(name, build);

    /// <summary>
    /// Use the template only when this returns true.
    /// </summary>
    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);
}
