namespace Kelvorn.Game.Fighter;

/// <summary>The authored animation choices of a character or transformation.</summary>
[Serializable]
public class CharacterAnimatonSettings
{
    public List<CharacterAnimation> animations = new();
}
