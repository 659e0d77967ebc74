namespace Kelvorn.Game.Fighter;

/// <summary>The animations of one kind (idle, energy, run) and the trigger used when an id has none.</summary>
[Serializable]
public class AnimationDataGroup
{
    public AnimationType type;
    public List<AnimationData> data = new();
    public string defaultHash = "";

    public AnimationType Type => type;
    public string DefaultHash => defaultHash;
}
