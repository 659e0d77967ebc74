namespace Kelvorn.Game.Fighter;

/// <summary>A dash variant.</summary>
[Serializable]
public class DashProperty
{
    public int id;
    public bool allowReverse;
    /// <summary>The air dash's trigger.</summary>
    public string animationHash = "";
    /// <summary>The dash keeps its ground form when the fighter leaves the ground.</summary>
    public bool grounded;
    public bool showEffectOnAir;
    public bool showEffectOnGround;
    /// <summary>A press against the dash reverses it instead of ending it.</summary>
    public bool useReverseDirection;
}
