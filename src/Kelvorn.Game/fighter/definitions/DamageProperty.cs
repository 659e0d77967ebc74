namespace Kelvorn.Game.Fighter;

/// <summary>A hit reaction: the victim's animation and the push it takes.</summary>
[Serializable]
public class DamageProperty
{
    public string animationHash = "";
    public DamageSettings damageSettings;

    public string AnimationHash => animationHash;
    public DamageSettings DamageSettings => damageSettings;
}
