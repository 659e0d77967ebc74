using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// Outfit shapes; a shape id is a position in the list. The settings file lists only the shapes that
/// exist, each with its id: on load they are placed at their positions and the gaps stay empty slots.
/// </summary>
[Serializable]
public class ShapeDatabase
{
    public List<Shape?> database = new();

    [JsonIgnore] public List<Shape?> Database => database;

    public int Count => database.Count;

    /// <summary>The shape at a position; past the end (or below 0, which no rule gives) the first shape. An empty slot gives null.</summary>
    public Shape? GetDatabaseItem(int id)
    {
        if (database.Count == 0) return null;
        if (id < 0 || id >= database.Count) return database[0];
        return database[id];
    }

    [OnDeserialized]
    internal void PlaceById(StreamingContext context)
    {
        if (database.Count == 0) return;
        int max = -1;
        foreach (var s in database) if (s != null) max = Math.Max(max, s.id);
        var placed = new List<Shape?>(new Shape?[max + 1]);
        foreach (var s in database)
            if (s != null && s.id >= 0 && placed[s.id] == null) placed[s.id] = s;
        database = placed;
    }
}
