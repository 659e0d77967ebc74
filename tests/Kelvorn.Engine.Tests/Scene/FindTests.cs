using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Scene;

/// <summary>Finding components across the scenes, before and after a type is first added.</summary>
public sealed class FindTests
{
    private interface IMarked { }

    private class Service : Behaviour, IMarked { }

    private sealed class SpecialService : Service { }

    public static TheoryData<string> Queries() => new() { "exact", "base", "interface" };

    private static object? Find(EngineHost host, string query) => query switch
    {
        "exact" => host.Scenes.FindFirstActive<SpecialService>(),
        "base" => host.Scenes.FindFirstActive<Service>(),
        _ => host.Scenes.FindFirstActive<IMarked>(),
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void AComponentAddedAfterASearchMissedIsFoundInEitherScene(string query)
    {
        using var host = new EngineHost();
        var holder = new SceneObject("holder");
        Assert.Null(Find(host, query));
        Assert.Empty(host.Scenes.FindAllActive<Service>());

        // Built inside a template (dormant until instantiated), as pooled and spawned objects are.
        var template = new Template("special", () =>
        {
            var root = new SceneObject("root");
            new SceneObject("child").Transform.SetParent(root.Transform, false);
            root.Transform.GetChild(0).SceneObject.AddComponent<SpecialService>();
            return root;
        });
        var made = host.Instantiate(template, Vector2.Zero);
        Assert.Same(made.Transform.GetChild(0).SceneObject.GetComponent<SpecialService>(), Find(host, query));

        // A kept object's component is found too, and an inactive one is not.
        made.SetActive(false);
        Assert.Null(Find(host, query));
        var kept = holder.AddComponent<SpecialService>();
        SceneObject.KeepAcrossLoads(holder);
        Assert.Same(kept, Find(host, query));
        Assert.Single(host.Scenes.FindAllActive<Service>());
    }
}
