/*
 * Lends out PetAI followers and keeps those it has made in poolComponents, which only grows. A
 * pet's own IsInitialized flag marks it as taken: RequestPet sets it through Initialize, and
 * Disable clears it, which makes the pet available to a later request.
 */
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.World;

/// <summary>The pool of the older pet followers: a free one is reused before a new one is made.</summary>
public class PetManager : Singleton<PetManager>
{
    public Template template = new("PetAI", Build);
    public readonly List<PetAI> poolComponents = new();

    public static PetManager Ensure() => Instance ?? new SceneObject("PetManager").AddComponent<PetManager>();

    public PetAI RequestPet(Transform target)
    {
        // Destroyed pets stay in the list, so they have to be skipped here as well as those in
        // use.
        var pet = poolComponents.Find(p => !p.IsInitialized && !p.IsDestroyed);
        if (pet == null)
        {
            pet = Host.Instantiate(template, Transform).GetComponent<PetAI>()!;
            poolComponents.Add(pet);
        }
        pet.Initialize(target);
        return pet;
    }

    public void Disable(PetAI pet) => pet.Disable();

    private static SceneObject Build()
    {
        var o = new SceneObject("PetAI");
        var ai = o.AddComponent<PetAI>();
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = LookSortingLayers.Ensure();
        renderer.SortingOrder = PetController.SortingOrder;
        // The renderer sits on the same object as PetAI, so the X scale PetAI sets to face its
        // target also mirrors the sprite.
        ai.animator = o.AddComponent<Animator>();
        ai.animator.Controller = CompanionArt.Pet(1);
        return o;
    }
}
