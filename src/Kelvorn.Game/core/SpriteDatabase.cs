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

    /// <summary>Makes the sprite of a key the database has no picture for; kept as a new element. None: such keys give null.</summary>
    [JsonIgnore] public Func<string, Sprite?>? Fallback;

    /// <summary>The sprite of the first element whose key equals hash exactly (case-sensitive), else the fallback's, else null.</summary>
    public Sprite? GetSprite(string hash)
    {
        var e = GetElement(hash);
        if (e?.sprite != null || Fallback == null || string.IsNullOrEmpty(hash)) return e?.sprite;
        var made = Fallback(hash);
        if (made == null) return null;
        if (e != null) e.sprite = made;
        else spriteDatabase.Add(new DatabaseElement { hash = hash, spriteKey = hash, sprite = made });
        return made;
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
