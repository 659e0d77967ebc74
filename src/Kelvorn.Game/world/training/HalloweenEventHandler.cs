using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Training;

/// <summary>One object of a season's dressing: what it looks like and where it stands.</summary>
public sealed class EventObjectElement
{
    public Func<SceneObject> obj = () => new SceneObject("Event object");
    public Vector2 instantiatePos;
    public readonly List<string> requeriments = new();
}

/// <summary>The dressing of one map.</summary>
public sealed class EventObject
{
    public string hash = "";
    public readonly List<EventObjectElement> data = new();
}

/// <summary>Places the Halloween objects listed for the current map while the season runs.</summary>
public class HalloweenEventHandler : Behaviour
{
    public readonly List<EventObject> eventObjects = new();
    public readonly List<SceneObject> instantiateObjects = new();

    protected override void Start() => Configure();

    public void Configure()
    {
        if (SeasonalEvents.Of(Host) is not { } events || !events.IsRunning(SeasonalEvents.Halloween)) return;
        string map = SeasonalEvents.MapHash(Host);
        foreach (var e in eventObjects)
        {
            if (e.hash != map) continue;
            foreach (var element in e.data)
            {
                if (!CheckForRequirements(element.requeriments)) continue;
                var o = element.obj();
                o.Transform.Position = element.instantiatePos;
                instantiateObjects.Add(o);
            }
        }
    }

    public void Dispose()
    {
        for (int i = instantiateObjects.Count - 1; i >= 0; i--) SceneObject.Destroy(instantiateObjects[i]);
        instantiateObjects.Clear();
    }

    /// <summary>The objects again from the list: the old ones go first, so a refresh never doubles them.</summary>
    public void Refresh()
    {
        Dispose();
        Configure();
    }

    public static bool CheckForRequirements(List<string> requeriments) => true;

    /// <summary>The lobby zone's pumpkins by the spawn, of our own drawing.</summary>
    public static IEnumerable<EventObject> LobbyObjects()
    {
        var lobby = new EventObject { hash = "lobby" };
        foreach (float x in new[] { -4.5f, 1.8f, 7.5f })
            lobby.data.Add(new EventObjectElement { obj = Pumpkin, instantiatePos = new Vector2(x, 0) });
        yield return lobby;
    }

    /// <summary>An orange pumpkin with a green stalk and two dark eyes.</summary>
    public static SceneObject Pumpkin()
    {
        var o = new SceneObject("Pumpkin");
        Part(o, new Vector2(0, 0.2f), new Vector2(0.5f, 0.4f), new Color(0.95f, 0.5f, 0.1f));
        Part(o, new Vector2(0, 0.45f), new Vector2(0.06f, 0.12f), new Color(0.25f, 0.5f, 0.2f));
        Part(o, new Vector2(-0.1f, 0.26f), new Vector2(0.07f, 0.07f), new Color(0.15f, 0.08f, 0.05f));
        Part(o, new Vector2(0.1f, 0.26f), new Vector2(0.07f, 0.07f), new Color(0.15f, 0.08f, 0.05f));
        return o;
    }

    private static void Part(SceneObject parent, Vector2 at, Vector2 size, Color colour)
    {
        var p = new SceneObject("Pumpkin Part");
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        var s = p.AddComponent<SpriteRenderer>();
        s.Sprite = Kelvorn.Game.Fighter.Offline.TutorialScene.White;
        s.Color = colour;
        s.SortingOrder = 5;
    }
}
