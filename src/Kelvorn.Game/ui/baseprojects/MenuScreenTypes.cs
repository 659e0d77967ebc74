namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>Menu screen types by name: the name a screen reference uses for a type (its full name unless registered otherwise).</summary>
public static class MenuScreenTypes
{
    private static readonly Dictionary<Type, string> s_names = new();
    private static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);

    public static void Register<T>(string name) where T : BaseMenuController
    {
        s_names[typeof(T)] = name;
        s_types[name] = typeof(T);
    }

    /// <summary>"Namespace.Type", or the bare type name for a type without a namespace.</summary>
    public static string NameOf(Type type)
    {
        if (s_names.TryGetValue(type, out var name)) return name;
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    public static Type? Find(string name) => s_types.TryGetValue(name, out var t) ? t : null;
}
