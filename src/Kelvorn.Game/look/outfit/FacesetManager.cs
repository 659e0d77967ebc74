using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The portrait layers per movement state, for the match HUD.</summary>
public class FacesetManager : Singleton<FacesetManager>
{
    public List<AdditionalFacesetData> elementData = new();

    public AdditionalFacesetData? Get(Movement type) => elementData.Find(e => e.type == type);
}
