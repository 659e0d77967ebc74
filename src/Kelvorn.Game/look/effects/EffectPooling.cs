/*
 * Hands out reusable effect objects and sets them up. A request by type finds an EffectProperty in
 * effectDatabase, takes a free object through GetEffect, then configures, places and mirrors it; a
 * failed lookup is logged and gives null. The object counts as taken from Configure until its
 * Disable or Dispose clears Enable, after which a later request may reuse it, so callers should
 * not hold on to it past that point.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Effects;

/// <summary>
/// The shared pool of effect sprites. direction above 0 faces right, 0 or below faces left, and the
/// x offset is multiplied by it. Timed effects free themselves after their property's coolDown.
/// </summary>
public class EffectPooling : Singleton<EffectPooling>
{
    public Template objectReference = EffectConfiguration.CreateTemplate();
    public List<EffectData> effectDatabase = new();
    public List<EffectConfiguration> objectData = new();
    public Vector2 rightVector = new(1, 1);
    public Vector2 leftVector = new(-1, 1);

    public EffectConfiguration RequestEffect(EffectProperty property, float x, float y, int direction, int index)
    {
        var e = GetEffect();
        // Configure sets Enable, so until it runs another GetEffect call could return this same
        // object.
        e.Configure(property, index);
        if (property.soundEffect.Length > 0) PlaySound(property.soundEffect);
        Place(e, property, x, y, direction);
        e.SetScale(direction > 0 ? rightVector : leftVector);
        // A coolDown of zero or less is clamped to 0 and frees the effect at its next Update.
        e.StartDiableTimer(property.coolDown);
        return e;
    }

    public EffectConfiguration? RequestRandomEffect(EffectType type, float x, float y, int direction)
    {
        var p = List(type)?.GetRandomData();
        // A missing list and an empty one both end here; -1 in the log stands for no particular
        // position.
        return p == null ? Missing(type, -1) : RequestEffect(p, x, y, direction, 0);
    }

    public EffectConfiguration? RequestEffect(EffectType type, int index, float x, float y, int direction) => RequestEffect(type, index, x, y, direction, 0);

    public EffectConfiguration? RequestEffect(EffectType type, int index, float x, float y, int direction, int dataIndex)
    {
        var p = List(type)?.GetData(index);
        return p == null ? Missing(type, index) : RequestEffect(p, x, y, direction, dataIndex);
    }

    /// <summary>The property's main look; its sound plays only for a network client (as the servers expect).</summary>
    public EffectConfiguration Request(EffectProperty property, float x, float y, int direction, bool isNetworkClient)
    {
        var e = GetEffect();
        e.Configure(property);
        Place(e, property, x, y, direction);
        e.SetScale(direction > 0 ? rightVector : leftVector);
        e.StartDiableTimer(property.coolDown);
        if (property.soundEffect.Length > 0 && isNetworkClient) PlaySound(property.soundEffect);
        return e;
    }

    /// <summary>An effect that stays until its requester disables it; onEvent runs then.</summary>
    public EffectConfiguration? GetEffect(EffectType type, int index, float x, float y, int direction, Action? onEvent)
    {
        var p = List(type)?.GetData(index);
        if (p == null) return Missing(type, index);
        var e = GetEffect();
        e.Configure(p, index);
        if (p.soundEffect.Length > 0) PlaySound(p.soundEffect);
        Place(e, p, x, y, direction);
        // Runs on Disable but is dropped by a plain Dispose. No timer is started here, so the
        // object stays taken until one of them is called.
        e.OnDisableEvent = onEvent;
        e.SetScale(direction > 0 ? rightVector : leftVector);
        return e;
    }

    /// <summary>The first free pooled effect, else a new one at the origin.</summary>
    public EffectConfiguration GetEffect()
    {
        // Destroyed objects are skipped but stay in the list.
        foreach (var e in objectData)
            if (!e.Enable && !e.IsDestroyed) return e;
        var made = Host.Instantiate(objectReference, Vector2.Zero).GetComponent<EffectConfiguration>()!;
        objectData.Add(made);
        return made;
    }

    private static void PlaySound(string key) => StaticComponents.instance?.SoundManager?.PlaySound(key);

    private EffectData? List(EffectType type)
    {
        foreach (var d in effectDatabase) if (d.type == type) return d;
        return null;
    }

    /// <summary>
    /// With x 10 and an offset of 2, direction 1 gives 12 and -1 gives 8; direction 0 cancels the x
    /// offset.
    /// </summary>
    private static void Place(EffectConfiguration e, EffectProperty p, float x, float y, int direction)
        => e.SetPosition(x + p.offset.X * direction, y + p.offset.Y);

    private static EffectConfiguration? Missing(EffectType type, int index)
    {
        Log.Write($"[EffectPooling] No {type} effect at {index}.");
        return null;
    }

    /// <summary>
    /// Reuses the existing pool if there is one. The given lists are taken only while the pool has
    /// none, and are then shared with the caller rather than copied.
    /// </summary>
    public static EffectPooling Ensure(List<EffectData> lists)
    {
        var pool = Instance ?? new SceneObject("EffectPooling").AddComponent<EffectPooling>();
        if (pool.effectDatabase.Count == 0) pool.effectDatabase = lists;
        return pool;
    }
}
