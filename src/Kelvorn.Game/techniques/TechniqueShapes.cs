using System.Numerics;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Techniques;

public enum ColliderType { Circle = 0, Box = 1 }

/// <summary>The collider of a technique object.</summary>
[Serializable]
public class ColliderProperties
{
    [Serializable]
    public class CircleColliderSettings
    {
        public Vector2 offset;
        public float radius = 0.25f;
    }

    [Serializable]
    public class BoxColliderSettings
    {
        public Vector2 offset;
        public Vector2 size = new(0.5f, 0.5f);
    }

    public bool dynamic;
    public Vector2 colliderPadding;
    public ColliderType type;
    public CircleColliderSettings circleCollider = new();
    public BoxColliderSettings boxCollider = new();

    public bool Dynamic => dynamic;
    public ColliderType Type => type;
    public CircleColliderSettings CircleCollider => circleCollider;
    public BoxColliderSettings BoxCollider => boxCollider;
    public Vector2 ColliderPadding => colliderPadding;

    /// <summary>How high above a floor point the object rests: half the box height, or the radius, plus 0.05.</summary>
    public float FloorOffset() => (type == ColliderType.Box ? boxCollider.size.Y / 2 : circleCollider.radius) + 0.05f;
}

/// <summary>A sprite with its animator and draw order.</summary>
[Serializable]
public class BaseRendererSettings
{
    /// <summary>Sprite key.</summary>
    public string sprite = "";
    /// <summary>Asset key of the animator controller.</summary>
    public string animation = "";
    public int sortingOrder;
}

/// <summary>
/// The look of a technique object: which pooled kind carries it, its collider, sounds and end effects.
/// In the settings, "kind": "trail" is a beam shape and anything else a single sprite.
/// </summary>
[Serializable]
[JsonConverter(typeof(TechniqueShapeConverter))]
public abstract class BaseTechniqueShape
{
    [Serializable]
    public class PaintableSettings
    {
        public PaintPreset? paintableObject;
        /// <summary>Id of a paint preset of the settings, used when no preset is written out.</summary>
        public int paintPresetId;
    }

    [Serializable]
    public class Explosion
    {
        public float timeToExplode;
        public EffectProperty? explosion;
    }

    public int id;
    public List<TechniqueDisposalSettings> disposalSettings = new();
    public TechniqueType type;
    public ColliderProperties collider = new();
    public string soundEffect = "";
    public string explosionSound = "";
    public int layer = 4;
    public EffectProperty? explosionFX;
    public Explosion explosionSettings = new();
    public List<PaintableSettings> paintableSettings = new();

    public TechniqueType Type => type;
    public ColliderProperties Collider => collider;
    public int Layer => layer;
    public string SoundEffect => soundEffect;
    public string ExplosionSound => explosionSound;
    public EffectProperty? ExplosionFX => explosionFX;
    public Explosion ExplosionSettings => explosionSettings;

    /// <summary>The paint preset of a look version; null when the version is not below the list's count.</summary>
    public PaintPreset? GetPaintableObject(int rendererVersion)
    {
        if (rendererVersion < 0 || rendererVersion >= paintableSettings.Count) return null;
        var p = paintableSettings[rendererVersion];
        return p.paintableObject ?? (PaintPresetLookup ?? DefaultLookup)(p.paintPresetId);
    }

    /// <summary>Finds paint presets by id for entries that name one; set from the settings at start.</summary>
    [JsonIgnore] public static Func<int, PaintPreset?>? PaintPresetLookup { get; set; }

    private static PaintPreset? DefaultLookup(int id) =>
        Kelvorn.Game.Look.LookDatabases.HasSettings ? Kelvorn.Game.Look.LookDatabases.Settings.paintPresetDatabase.GetById(id) : PaintPreset.Standard(id);

    /// <summary>The first entry for the reason, else the first Unknown entry, else null.</summary>
    public TechniqueDisposalSettings? GetDisposalSettings(TechniqueDisposalReason reason)
    {
        foreach (var d in disposalSettings) if (d.disposalReason == reason) return d;
        foreach (var d in disposalSettings) if (d.disposalReason == TechniqueDisposalReason.Unknown) return d;
        return null;
    }
}

/// <summary>A projectile or blast drawn as one painted, animated sprite.</summary>
[Serializable]
public class SimpleTechniqueShape : BaseTechniqueShape
{
    [Serializable]
    public class SoundSettings
    {
        public Kelvorn.Game.Core.Sound.SoundClip? explosionClip;
    }

    public BaseRendererSettings baseRenderer = new();
    public SoundSettings soundSettings = new();
}

/// <summary>A beam: base sprite at the caster, head sprite at the tip and textured lines between them.</summary>
[Serializable]
public class TrailTechniqueShape : BaseTechniqueShape
{
    [Serializable]
    public class TrailSettings
    {
        /// <summary>Sprite key of the line texture.</summary>
        public string texture = "";
        public int sortingOrder;
        public float startPositionX;
        public Vector2 offset;
        public List<string> textures = new();
    }

    [Serializable]
    public class RendererSettings
    {
        public BaseRendererSettings baseRenderer = new();
        public BaseRendererSettings headRenderer = new();
        public TrailSettings lineRenderer = new();
    }

    [Serializable]
    public class SoundSettings
    {
        public Kelvorn.Game.Core.Sound.SoundClip? hitClip;
    }

    public RendererSettings settings = new();
    public SoundSettings soundSettings = new();
}

/// <summary>Reads a shape as the kind its "kind" field names.</summary>
public sealed class TechniqueShapeConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(BaseTechniqueShape);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var o = JObject.Load(reader);
        BaseTechniqueShape target = (string?)o["kind"] == "trail" ? new TrailTechniqueShape() : new SimpleTechniqueShape();
        serializer.Populate(o.CreateReader(), target);
        return target;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}
