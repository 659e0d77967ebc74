/*
 * Pairs a scene's name and build index with its root list, which SceneManager and Transform edit
 * through RootList, while Roots exposes a read-only view.
 */
namespace Kelvorn.Engine.Scene;

/// <summary>A loaded scene: its root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Transform> Roots => RootList;

    public override string ToString() => Name;
}
