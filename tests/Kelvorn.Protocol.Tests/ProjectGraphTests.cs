using System.Xml.Linq;

namespace Kelvorn.Protocol.Tests;

/// <summary>
/// The project graph: the wire contract stands on nothing of ours, so both sides can take it; the
/// servers never reach the game client; every project names what it uses, with no references
/// arriving through another project.
/// </summary>
public class ProjectGraphTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelvorn.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Kelvorn.sln not found above the test folder.");
    }

    /// <summary>Each project under src/ with the names of the projects it references.</summary>
    private static Dictionary<string, string[]> SourceGraph()
        => Directory.GetFiles(Path.Combine(Root, "src"), "*.csproj", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetFileNameWithoutExtension(p),
            p => XDocument.Load(p).Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
                .ToArray());

    private static HashSet<string> Reach(Dictionary<string, string[]> graph, string from)
    {
        var seen = new HashSet<string>();
        var todo = new Stack<string>(graph[from]);
        while (todo.Count > 0)
        {
            var next = todo.Pop();
            if (seen.Add(next) && graph.TryGetValue(next, out var refs)) foreach (var r in refs) todo.Push(r);
        }
        return seen;
    }

    [Fact]
    public void References_are_named_directly_and_point_one_way()
    {
        var props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        Assert.Equal("true", props.Descendants("DisableTransitiveProjectReferences").Single().Value);

        var graph = SourceGraph();
        Assert.Empty(graph["Kelvorn.Protocol"]);
        Assert.Empty(graph["Kelvorn.Engine"]);
        Assert.Equal(["Kelvorn.Engine"], graph["Kelvorn.Engine.Raylib"]);
        Assert.Equal(["Kelvorn.Engine"], graph["Kelvorn.Network"]);
        Assert.Equal(["Kelvorn.Engine", "Kelvorn.Network", "Kelvorn.Protocol"], graph["Kelvorn.Game"].Order());
        Assert.Contains("Kelvorn.Game", graph["Kelvorn.Desktop"]);
        foreach (var server in new[] { "Kelvorn.Backend", "Kelvorn.Servers" })
        {
            Assert.DoesNotContain("Kelvorn.Game", Reach(graph, server));
            Assert.DoesNotContain("Kelvorn.Engine.Raylib", Reach(graph, server));
        }
    }
}
