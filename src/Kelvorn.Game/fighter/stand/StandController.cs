using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// A companion stand: the figure of a companion soul that hangs behind its fighter's shoulder and steps
/// forward with each blow. Its pieces are light pooled components, one per animator of the soul.
/// </summary>
public class StandController : Behaviour
{
    /// <summary>Where the stand waits, behind the fighter.</summary>
    public static readonly Vector2 RestPosition = new(-0.4f, 0.15f);
    /// <summary>Where it strikes from, in front of the fighter.</summary>
    public static readonly Vector2 StrikePosition = new(0.3f, 0);
    public const string IdleAnimation = "I1";

    public HyperSoulCharacter? property;
    public StandAnimationController? _animation;
    public bool Initialized;

    public HyperSoulCharacter? Property => property;

    public StandAnimationController? Animation => _animation;

    /// <summary>Builds the soul's figure: one pooled piece per animator, at the stand's origin.</summary>
    public void Initialize(HyperSoulCharacter character)
    {
        property = character;
        _animation ??= GetComponent<StandAnimationController>() ?? SceneObject.AddComponent<StandAnimationController>();
        CompanionArt.Register(Host.Assets);
        Host.MakeCurrent();
        var pool = SimpleOutfitComponentPooling.Ensure();
        foreach (var key in character.animation)
        {
            var controller = CompanionArt.Soul(key);
            if (controller == null)
            {
                Log.Write($"Stand {character.characterName}: no figure for '{key}'");
                continue;
            }
            var piece = pool.Get();
            piece.Configure(controller);
            piece.SetParent(Transform);
            piece.SetPosition(0, 0);
            piece.Transform.LocalScale = Vector2.One;
            _animation.AnimationComponents.Add(piece);
        }
        Initialized = true;
    }

    public void SetParent(Transform target, float x, float y)
    {
        Transform.SetParent(target, false);
        Transform.LocalPosition = new Vector2(x, y);
        Transform.LocalScale = Vector2.One;
    }

    public void SetPos(float x, float y) => Transform.LocalPosition = new Vector2(x, y);

    public void SetPos(Vector2 position) => SetPos(position.X, position.Y);

    /// <summary>Forward for a blow, back behind the fighter otherwise.</summary>
    public void OnMelee(bool intro)
    {
        var at = intro ? StrikePosition : RestPosition;
        SetPos(at.X, at.Y);
    }

    public void SetAnimation(string hash) => _animation?.SetAnimation(hash);

    /// <summary>
    /// The pieces go back to their pool. Pieces that go down with a fighter being destroyed are not
    /// pooled again: they are destroyed with it.
    /// </summary>
    public void Dispose()
    {
        Initialized = false;
        if (_animation == null) return;
        Host.MakeCurrent(); // the pool is the stand's own host's
        var pool = SimpleOutfitComponentPooling.Instance;
        foreach (var piece in _animation.AnimationComponents)
        {
            if (pool == null || piece.IsDestroyRequested) pool?.components.Remove(piece);
            else pool.Disable(piece);
        }
        _animation.AnimationComponents.Clear();
    }
}
