namespace Kelvorn.Game.Fighter;

/// <summary>The chosen variant of one animation type.</summary>
[Serializable]
public class CharacterAnimation
{
    public AnimationType type;
    public int index;
}
