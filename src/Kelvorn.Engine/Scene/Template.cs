namespace Kelvorn.Engine.Scene;

/// <summary>
/// A builder of an object tree (what other engines call a prefab). Build runs with wake-up held back,
/// so no behaviour sees a half-built tree; instantiation wakes the tree afterwards.
/// </summary>
public class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public virtual SceneObject Build() => _build();

    public override string ToString() => Name;
}
