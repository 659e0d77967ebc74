namespace Kelvorn.Game.Look;

/// <summary>A named effect: its sprite frames and how long it shows.</summary>
[Serializable]
public class EffectProperty
{
    public List<string> frames = new();
    public float coolDown = 0.5f;
}
