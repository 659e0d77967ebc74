namespace Kelvorn.Game.Fighter;

/// <summary>A dash variant: its animation, where its aura shows, whether it stays on the ground and whether it can turn round.</summary>
[Serializable]
public class DashProperty
{
    public int id;
    public string animationHash = "DA";
    /// <summary>Leaving the ground does not turn the dash into an air dash.</summary>
    public bool grounded;
    public bool showEffectOnAir = true;
    public bool showEffectOnGround = true;
    /// <summary>The opposite direction turns the dash round (once) instead of ending it.</summary>
    public bool useReverseDirection;

    public int Id => id;
    public string AnimationHash => animationHash;
    public bool Grounded => grounded;
    public bool ShowEffectOnAir => showEffectOnAir;
    public bool ShowEffectOnGround => showEffectOnGround;
    public bool UseReverseDirection => useReverseDirection;
}
