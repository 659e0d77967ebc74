using System.Numerics;
using Kelvorn.Engine.Assets;
using Kelvorn.Game.Core.Sound;
using Newtonsoft.Json;

namespace Kelvorn.Game.Match;

/// <summary>One authored map: picker texts, the template and background to load, camera and room settings.</summary>
[Serializable]
public class Map
{
    public int id;
    public bool useTranslate;
    public string tittleHash = "";
    public string descriptionHash = "";
    /// <summary>Sprite keys of the picker and room list icons.</summary>
    public string icon = "";
    public string roomListIcon = "";
    public bool isSelectable = true;
    [JsonProperty("assetReferenceBackground")] public string assetReferenceBackgroundKey = "";
    [JsonProperty("assetReferenceMap")] public string assetReferenceMapKey = "";
    public string backgroundColor = "#FFFFFFFF";
    public MapSound mapSound = new();
    public bool showMessageOnStart;
    public string messageHash = "";
    public Vector2 offset = new(0f, -0.6f);
    public float cameraSize = 2.5f;
    public List<StartPosition> cameraStartPositions = new();
    public Vector3 instantiateMapPos = new(-36.62f, 15.6f, 0f);
    public int playerQuantity = 10;
    public bool isOpenMap = true;
    public int mapCoinRate = 1;
    /// <summary>Rooms on this map are a battle royale (the room list says so).</summary>
    public bool battleRoyale;
    public float Max_x;
    public float Min_x;
    public float Min_y;
    public float Max_y;

    /// <summary>The start point of that name, or the origin when the map has none.</summary>
    public Vector2 GetCameraStartPosition(string hash)
    {
        foreach (var p in cameraStartPositions)
            if (p.hash == hash) return p.position;
        return Vector2.Zero;
    }

    [JsonIgnore] public AssetReference assetReferenceBackground => new(assetReferenceBackgroundKey);
    [JsonIgnore] public AssetReference assetReferenceMap => new(assetReferenceMapKey);
}
