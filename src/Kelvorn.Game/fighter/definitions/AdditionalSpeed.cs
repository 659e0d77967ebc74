namespace Kelvorn.Game.Fighter;

/// <summary>An extra forward speed during a combo step, when enabled.</summary>
[Serializable]
public class AdditionalSpeed
{
    public bool enable;
    public float speed;
}
