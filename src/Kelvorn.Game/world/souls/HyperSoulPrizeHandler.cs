using System.Collections;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.World;

/// <summary>
/// Hands out a companion soul with a small show: a spirit bow appears beside the player, looses an arrow,
/// and once the show is over the drawn soul goes to the caller. One show at a time.
/// </summary>
public class HyperSoulPrizeHandler : Singleton<HyperSoulPrizeHandler>
{
    public string bowAnimation = CompanionArt.BowKey;
    public string arrowAnimation = CompanionArt.ArrowKey;
    public Vector2 bowOffset = new(0.8f, 1.1f);
    /// <summary>Where the arrow flies, from where it is loosed, over <see cref="arrowSpeed"/> seconds.</summary>
    public Vector2 arrowVelocity = new(3f, 0.6f);
    public Vector2 arrowOffset = new(0.3f, 0);
    public float delayToInstantiateArrow = 1f;
    public float arrowSpeed = 2f;
    public float delayToSpawnArrow = 1f;
    public float delayToFinishFX = 3f;
    public SimpleOutfitComponent? bow;
    public SimpleOutfitComponent? arrow;

    public static HyperSoulPrizeHandler? instance => Instance;

    public static HyperSoulPrizeHandler Ensure() => Instance ?? new SceneObject("HyperSoulPrizeHandler").AddComponent<HyperSoulPrizeHandler>();

    /// <summary>A show is running.</summary>
    public bool Showing { get; private set; }

    /// <summary>
    /// Draws a soul, plays the show at the local fighter (or at the world's origin without one) and then
    /// hands the soul over. A request during a show, or with no soul to draw, is refused: false.
    /// </summary>
    public bool RequestPrize(Action<HyperSoulCharacter> onAnimationDone)
    {
        if (Showing) return false;
        var soul = GetRandomHyperSoul();
        if (soul == null)
        {
            Log.Write("No companion soul to hand out");
            return false;
        }
        var origin = PlayerInstance.Instance is { IsDestroyed: false } p && p.Host == Host ? p.Transform.Position : Vector2.Zero;
        RequestBow(origin, () => onAnimationDone(soul));
        return true;
    }

    /// <summary>A soul drawn by weight from the settings' souls; null when none has a positive weight.</summary>
    public HyperSoulCharacter? GetRandomHyperSoul() => SceneServices.Settings(Host)?.GetRandomHyperSoulCharacter();

    public void RequestBow(Vector2 origin, Action? onFinish)
    {
        Showing = true;
        CompanionArt.Register(Host.Assets);
        StartRoutine(Show(origin, onFinish));
    }

    private IEnumerator Show(Vector2 origin, Action? onFinish)
    {
        var pool = SimpleOutfitComponentPooling.Ensure();
        bow = Piece(pool, bowAnimation, origin + bowOffset);
        yield return Wait.Seconds(delayToInstantiateArrow);
        arrow = Piece(pool, arrowAnimation, bow.Transform.Position + arrowOffset);
        var mover = arrow.GetComponent<SimpleMovement>() ?? arrow.SceneObject.AddComponent<SimpleMovement>();
        var from = arrow.Transform.Position;
        mover.Configure(new System.Numerics.Vector3(from + arrowVelocity, 0), arrowSpeed, null);
        mover.StartMovement();
        yield return Wait.Seconds(MathF.Max(0, delayToFinishFX - delayToInstantiateArrow));
        mover.StopAllRoutines();
        SceneObject.Destroy(mover);
        pool.Disable(bow);
        pool.Disable(arrow);
        bow = arrow = null;
        Showing = false;
        onFinish?.Invoke();
    }

    private static SimpleOutfitComponent Piece(SimpleOutfitComponentPooling pool, string key, Vector2 at)
    {
        var piece = pool.Get();
        piece.Configure(CompanionArt.Soul(key));
        piece.SetParent(null);
        piece.Transform.Position = at;
        return piece;
    }
}
