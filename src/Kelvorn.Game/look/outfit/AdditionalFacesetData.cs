using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The portrait layers of one movement state.</summary>
[Serializable]
public class AdditionalFacesetData
{
    public Movement type;
    public List<AdditionalFacesetElement> data = new();
}
