using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>Sprites by text key.</summary>
[Serializable]
public class SpriteDatabase
{
    [Serializable]
    public class DatabaseElement
    {
        public string hash = "";
        /// <summary>The asset key the sprite is made from.</summary>
        [JsonProperty("sprite")] public string spriteKey = "";
        [JsonIgnore] public Sprite? sprite;
    }

    public List<DatabaseElement> spriteDatabase = new();

    /// <summary>The sprite of the first element whose key equals hash exactly (case-sensitive), else null.</summary>
    public Sprite? GetSprite(string hash)
    {
        var e = GetElement(hash);
        return e?.sprite;
    }

    public DatabaseElement? GetElement(string hash)
    {
        foreach (var e in spriteDatabase)
            if (string.Equals(e.hash, hash, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>Makes each element's sprite from its asset key.</summary>
    public void Bind(Func<string, Sprite?> resolve)
    {
        foreach (var e in spriteDatabase) e.sprite = resolve(string.IsNullOrEmpty(e.spriteKey) ? e.hash : e.spriteKey);
    }
}
