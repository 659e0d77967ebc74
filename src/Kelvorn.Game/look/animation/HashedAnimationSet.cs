using Kelvorn.Engine.Animation;

namespace Kelvorn.Game.Look.Animation;

/// <summary>Clips by animator name hash; the lookup is built once, the first entry of a hash wins and entries without a clip are skipped.</summary>
public class HashedAnimationSet
{
    public struct Entry
    {
        public string keyName;
        public int hash;
        public AnimationClip? clip;

        public Entry(string keyName, AnimationClip? clip)
        {
            this.keyName = keyName;
            hash = GetHash(keyName);
            this.clip = clip;
        }
    }

    public List<Entry> entries = new();
    private Dictionary<int, AnimationClip>? _clipMap;

    public void Initialize()
    {
        if (_clipMap != null) return;
        _clipMap = new Dictionary<int, AnimationClip>();
        foreach (var e in entries)
            if (e.clip != null) _clipMap.TryAdd(e.hash, e.clip);
    }

    public AnimationClip? GetClipByHash(int hash)
    {
        Initialize();
        return _clipMap!.GetValueOrDefault(hash);
    }

    public bool HasClip(int hash)
    {
        Initialize();
        return _clipMap!.ContainsKey(hash);
    }

    public static int GetHash(string key) => AnimationHash.Of(key);
}
