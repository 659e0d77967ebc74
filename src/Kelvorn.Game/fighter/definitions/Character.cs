using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Net;
using Kelvorn.Game.Techniques;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>An authored playable character, found by id through the settings.</summary>
[Serializable]
public class Character : BaseCharacter
{
    /// <summary>Which of the two level rules the character's experience follows.</summary>
    public bool legacyMode = true;
    public List<GameMode> gameModePermissions = new() { GameMode.Unlimited };
    public List<ComboProperty> comboProperties = new();
    public List<CharacterTag> characterTags = new();
    /// <summary>Voice clip sets by key ("Respaw", "Death", "Transformation", "Defeat").</summary>
    public CharacterSoundProperty characterSounds = new();
    public int bodyPropertyId;
    public int dashPropertyId = 1;
    public List<AttributeFactor> baseAttributes = new();
    /// <summary>The vocation the character is played with by default.</summary>
    public Vocation vocation;
    public CharacterAnimatonSettings animationSettings = new();
    public List<CharacterTransformationLine> transformations = new();
    public List<LocalTechniqueData> techniques = new();

    public List<GameMode> GameModePermissions => gameModePermissions;
    public CharacterSoundProperty CharacterSounds => characterSounds;
    public List<ComboProperty> ComboProperties => comboProperties;
    public List<CharacterTransformationLine> Transformations => transformations;
    public CharacterAnimatonSettings AnimationSettings => animationSettings;
    public List<LocalTechniqueData> Techniques => techniques;

    public bool HasTag(CharacterTag tag) => characterTags.Contains(tag);

    public CharacterTransformationLine? GetTransformationLine(int id)
    {
        foreach (var t in transformations) if (t.transformationId == id) return t;
        return null;
    }

    /// <summary>The line of the step's transformation, else the base line (null when the character has none).</summary>
    public CharacterTransformationLine? GetTransformationLine(Kelvorn.Protocol.Records.NetworkTransformation step) =>
        GetTransformationLine(step.transformationId) ?? GetFirstTransformationLine();

    public CharacterTransformationLine? GetFirstTransformationLine() => transformations.Count > 0 ? transformations[0] : null;

    public int GetDefaultTransformationLine => transformations.Count > 0 ? transformations[0].transformationId : 0;

    public LocalTechniqueData? GetLocalTechniqueData(int techniqueId)
    {
        foreach (var t in techniques) if (t.Id == techniqueId) return t;
        return null;
    }
}
