namespace Kelvorn.Game.Fighter;

/// <summary>How a combo step moves and times the attacker.</summary>
[Serializable]
public class ComboClientVariables
{
    public bool moveOnCombo;
    public bool stopMovement;
    public AdditionalSpeed additionalSpeed = new();
    /// <summary>Seconds the step lasts.</summary>
    public float totalTime;
    /// <summary>Seconds into the step when the blow lands.</summary>
    public float hitAtTime;
    public float hitDistance;

    public AdditionalSpeed AdditionalSpeed => additionalSpeed;
}
