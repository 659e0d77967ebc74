using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.World;

/// <summary>
/// Makes the pets that follow the fighters of a scene, and gives them their late updates (one dispatcher
/// for every pet of the scene). Made on first use when the scene has none.
/// </summary>
public class PetController : Singleton<PetController>
{
    /// <summary>Pets draw just behind the fighters.</summary>
    public const int SortingOrder = -5;

    public Template petTemplate = new("Pet", BuildPet);

    public ControllerUpdate? Dispatcher { get; private set; }

    protected override void Awake()
    {
        Dispatcher = GetComponent<ControllerUpdate>() ?? SceneObject.AddComponent<ControllerUpdate>();
        Dispatcher.Enabled = false;
    }

    /// <summary>The scene's pet controller, made when there is none.</summary>
    public static PetController Ensure() => Instance ?? new SceneObject("PetController").AddComponent<PetController>();

    /// <summary>A pet of that kind at (x, y), following the target from now on.</summary>
    public Pet RequestPet(float x, float y, Transform target, int petId = 1)
    {
        var o = Host.Instantiate(petTemplate, new Vector2(x, y));
        var pet = o.GetComponent<Pet>()!;
        if (pet.animator != null) pet.animator.Controller = CompanionArt.Pet(petId);
        pet.Configure(target, Dispatcher);
        return pet;
    }

    private static SceneObject BuildPet()
    {
        var o = new SceneObject("Pet");
        var pet = o.AddComponent<Pet>();
        pet.self = o.Transform;
        var sprite = new SceneObject("Sprite");
        sprite.Transform.SetParent(o.Transform, false);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = LookSortingLayers.Ensure();
        renderer.SortingOrder = SortingOrder;
        pet.spriteObject = sprite.Transform;
        pet.animator = sprite.AddComponent<Animator>();
        return o;
    }
}
