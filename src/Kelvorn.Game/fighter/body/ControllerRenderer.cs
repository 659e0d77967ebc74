/*
 * Plays queued effects one at a time: a request enqueues its effect and, when effectComponent is
 * null, calls Dequeue to show the next one. The shown effect's OnDisableEvent clears
 * effectComponent and calls Dequeue again, so the chain keeps itself going. Once the queue is
 * empty, the callbacks gathered in OnCompleteQueue run together.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter;

/// <summary>Shows queued effects over the fighter one after another (defeat emblems, level-up) and the "Recoil" text.</summary>
public class ControllerRenderer : Behaviour
{
    public const string RecoilText = "Recoil";
    public const string LevelUpEffect = "LevelUP";

    public readonly Queue<EffectProperty> effectProperties = new();
    public bool showDefeatEmblem = true;
    public BasePlayerInstance? _instance;
    public EffectConfiguration? effectComponent;
    public Vector2 emblemOffset;
    public Action? OnCompleteQueue;

    private EffectDatabase? Effects => SceneServices.Settings(Host)?.effectDatabase;

    public void RequestDefeatEmblem(int index, Action? onComplete)
    {
        if (!showDefeatEmblem) return;
        OnCompleteQueue += onComplete;
        var emblem = Effects?.GetDefeatEmblem(index);
        if (emblem != null) effectProperties.Enqueue(emblem);
        // Runs even when no emblem was found: on an empty queue Dequeue goes straight to the
        // callbacks, so onComplete still fires.
        if (effectComponent == null) Dequeue();
    }

    public void LevelUp()
    {
        var effect = Effects?.Get(LevelUpEffect);
        if (effect == null) return;
        effectProperties.Enqueue(effect);
        if (effectComponent == null) Dequeue();
    }

    public void ExecuteRecoilEffect(float x, float y) =>
        SceneServices.Find<FXPooling>(Host)?.RequestTextFX(RecoilText, x, y, 2);

    public void Dispose()
    {
        if (effectComponent == null) return;
        effectComponent.Dispose();
        effectComponent = null;
    }

    private void Dequeue()
    {
        if (effectProperties.Count == 0)
        {
            var done = OnCompleteQueue;
            // Cleared before the call, so a callback that requests another emblem registers for
            // the next round and is not wiped or run twice.
            OnCompleteQueue = null;
            done?.Invoke();
            return;
        }
        var pool = SceneServices.Find<EffectPooling>(Host);
        var property = effectProperties.Dequeue();
        if (pool == null)
        {
            // Without a pool the effect is dropped, and the recursion empties the queue until the
            // callbacks run.
            Dequeue();
            return;
        }
        var at = (_instance?.ControllerTransform?.Pos ?? Transform.Position) + emblemOffset;
        var shown = pool.Request(property, at.X, at.Y, 1, _instance?.IsNetworkClient ?? false);
        effectComponent = shown;
        shown.OnDisableEvent = () =>
        {
            effectComponent = null;
            Dequeue();
        };
        shown.SetParent(Transform);
    }
}
