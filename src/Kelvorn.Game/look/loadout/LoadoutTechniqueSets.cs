using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The equipped techniques per transformation (id, index) that the loadout hands to the technique side.</summary>
public class LoadoutTechniqueSets
{
    public sealed record Entry(int TransformationId, int TransformationIndex, List<LocalTechniqueData> Techniques, string Origin);

    private readonly List<Entry> _sets = new();

    public static LoadoutTechniqueSets Current { get; set; } = new();

    public IReadOnlyList<Entry> Sets => _sets;

    public void Dispose() => _sets.Clear();

    /// <summary>Replaces any set for the same id and index.</summary>
    public void SetTechniques(int transformationId, int transformationIndex, List<LocalTechniqueData> techniques, string origin)
    {
        _sets.RemoveAll(s => s.TransformationId == transformationId && s.TransformationIndex == transformationIndex);
        _sets.Add(new Entry(transformationId, transformationIndex, techniques, origin));
    }

    public List<LocalTechniqueData>? GetTechniques(int transformationId, int transformationIndex)
        => _sets.Find(s => s.TransformationId == transformationId && s.TransformationIndex == transformationIndex)?.Techniques;
}
