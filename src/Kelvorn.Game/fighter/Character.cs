/*
 * Adds a playable character's own data to the skins held by BaseCharacter: ids, vocation,
 * animation settings, transformations and techniques. Both lookups scan their list in order, so
 * the first entry wins when ids repeat, and they return null when nothing matches, which callers
 * must handle.
 */
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Fighter;

/// <summary>An authored playable character.</summary>
[Serializable]
public class Character : BaseCharacter
{
    public int characterId;
    public string characterName = "";
    /// <summary>Sprite key of the face image.</summary>
    public string characterFaceset = "";
    public int dashPropertyId;
    public int bodyPropertyId;
    public bool legacyMode;
    public Vocation vocation;
    public CharacterAnimatonSettings animationSettings = new();
    public List<CharacterTransformationLine> transformations = new();
    public List<LocalTechniqueData> techniques = new();

    public CharacterTransformationLine? GetTransformationLine(int id)
    {
        foreach (var t in transformations) if (t.transformationId == id) return t;
        return null;
    }

    public LocalTechniqueData? GetLocalTechniqueData(int techniqueId)
    {
        foreach (var t in techniques) if (t.Id == techniqueId) return t;
        return null;
    }
}
