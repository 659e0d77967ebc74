using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// A technique object the server spawned (the hunt kind): it only draws itself and plays the hit and
/// end effects the server announces. Its first initial value names the shape, colours and look version:
/// {"Item1": shape id, "Item2": "[colour ids]" (JSON inside a string), "Item3": version}.
/// </summary>
public abstract class NetworkTechnique : Behaviour, INetworkInstantiated
{
    public BaseTechniqueShape? techniqueShape;
    public int rendererVersion;
    public List<int> colors = new();
    public float angle;
    public int direction = 1;

    /// <summary>The local network clock effects are delayed against; the connection's when not set.</summary>
    public Func<double>? LocalTime { get; set; }

    /// <summary>Reads the shape id, colour ids and version of the renderer settings; false when the text is not such a record.</summary>
    public static bool TryReadSettings(string json, out int shapeId, out List<int> colors, out int rendererVersion)
    {
        shapeId = rendererVersion = 0;
        colors = new List<int>();
        try
        {
            var o = JObject.Parse(json);
            shapeId = (int?)o["Item1"] ?? 0;
            rendererVersion = (int?)o["Item3"] ?? 0;
            var inner = (string?)o["Item2"];
            if (!string.IsNullOrEmpty(inner)) colors = JsonConvert.DeserializeObject<List<int>>(inner) ?? new List<int>();
            return true;
        }
        catch (JsonException) { return false; }
        catch (InvalidCastException) { return false; }
    }

    /// <summary>
    /// How long an announced effect waits: the local network time now less the message's local time stamp;
    /// it runs at once when that is not positive.
    /// </summary>
    public static double EffectDelay(double localNow, double messageStamp) => Math.Max(0, localNow - messageStamp);

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        var data = view.InstantiationData;
        if (data.Length == 0 || data[0] is not string settings) return;
        float a = data.Length > 1 && data[1] is float f ? f : 0;
        int d = data.Length > 2 && data[2] is int i ? i : 1;
        var move = data.Length > 3 && data[3] is Vector2 v ? v : Vector2.Zero;
        Configure(settings, a, d, move);
    }

    /// <summary>Sets the object up from its initial values.</summary>
    public void Configure(string settings, float angle, int direction, Vector2 moveDirection)
    {
        if (!TryReadSettings(settings, out int shapeId, out colors, out rendererVersion)) return;
        techniqueShape = TechniqueSettings.Of(Host)?.techniqueShapeDatabase.Get(shapeId);
        this.angle = float.IsFinite(angle) ? angle : 0;
        this.direction = direction is 1 or -1 ? direction : 1;
        Transform.LocalRotation = this.direction * this.angle;
        Transform.LocalScale = new Vector2(this.direction, 1);
        OnConfigured(moveDirection);
    }

    protected abstract void OnConfigured(Vector2 moveDirection);

    /// <summary>Runs an announced effect after the delay rule, on this object: it is lost when the server destroys the object first.</summary>
    protected void AfterDelay(NetMessageInfo info, Action effect)
    {
        double delay = EffectDelay(LocalTime?.Invoke() ?? TechniqueNet.LocalTime(Host), info.LocalTimestamp);
        if (delay <= 0) effect();
        else StartRoutine(Delayed((float)delay, effect));
    }

    private static IEnumerator Delayed(float seconds, Action effect)
    {
        yield return new WaitForSeconds(seconds);
        effect();
    }

    /// <summary>The end effect of a reason at a point: a self-disposing painted sprite that outlives this object.</summary>
    protected ShapeRendererController? DisposalEffect(TechniqueDisposalReason reason, Vector2 at)
    {
        var settings = techniqueShape?.GetDisposalSettings(reason);
        if (settings?.shapeVisualPreset is not { } visual) return null;
        var effect = ShapeRendererManager.Ensure().CreateRendererController(
            new ShapeRendererContainer(visual, settings.GetPaintableObject(rendererVersion) ?? techniqueShape!.GetPaintableObject(rendererVersion), colors), at.X, at.Y, null);
        effect.SetAnimator(TechniqueArt.Current.Controller(visual.animatorController));
        effect.DisposeAfterOnePlay();
        return effect;
    }

    protected void Paint(ShapeRendererController? renderer, BaseRendererSettings settings)
    {
        if (renderer == null || techniqueShape == null) return;
        renderer.SetAnimator(TechniqueArt.Current.Controller(settings.animation));
        renderer.Configure(new ShapeRendererContainer(techniqueShape.GetPaintableObject(rendererVersion), colors, settings.sortingOrder));
        if (renderer.Animator?.Controller == null) renderer.SpriteRenderer.Sprite = TechniqueArt.Current.Sprite(settings.sprite);
    }

    protected static void PlayAt(SoundClip? clip, Vector2 at)
    {
        if (clip != null && !string.IsNullOrEmpty(clip.clip)) SoundManager.Instance?.PlaySound(clip, at);
    }
}

/// <summary>A server-spawned breath: one painted sprite; its hits show the shape's hit effect like a beam's.</summary>
public class BreathNetworkTechnique : NetworkTechnique
{
    public ShapeRendererController? baseController;

    protected override void OnConfigured(Vector2 moveDirection) => Paint(baseController, (techniqueShape as SimpleTechniqueShape)?.baseRenderer ?? new BaseRendererSettings());

    [NetMessage]
    private void OnHit(Vector2 hitPoint, NetMessageInfo info) => AfterDelay(info, () => DisposalEffect(TechniqueDisposalReason.MobCollider, hitPoint));
}

/// <summary>A server-spawned ball (also the ping-pong and rising kinds): it draws itself and ends where the server says.</summary>
public class EnergyBallNetworkTechnique : NetworkTechnique
{
    public ShapeRendererController? rendererController;
    public Vector2 moveDirection;

    /// <summary>End effects shown so far.</summary>
    public int Disposals { get; private set; }

    protected override void OnConfigured(Vector2 move)
    {
        moveDirection = move;
        Paint(rendererController, (techniqueShape as SimpleTechniqueShape)?.baseRenderer ?? new BaseRendererSettings());
    }

    [NetMessage]
    public void Disposed(int reason, Vector2 hitPoint, NetMessageInfo info)
    {
        PlayAt((techniqueShape as SimpleTechniqueShape)?.soundSettings.explosionClip, hitPoint);
        AfterDelay(info, () =>
        {
            rendererController?.SceneObject.SetActive(false);
            DisposalEffect((TechniqueDisposalReason)Math.Clamp(reason, 0, 3), hitPoint);
            Disposals++;
        });
    }
}

public class PingPongNetworkTechnique : EnergyBallNetworkTechnique;

public class RisingNetworkTechnique : EnergyBallNetworkTechnique;
