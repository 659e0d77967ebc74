namespace Kelvorn.Game.Fighter;

/// <summary>One step of a melee combo: its key, the attacker's trigger and the reach of the next step.</summary>
[Serializable]
public class ComboProperty
{
    public string hashCode = "";
    public string animationHash = "";
    public float meleeDistance = 0.32f;

    public string Hash => hashCode;

    public string AnimationHash => animationHash;
}
