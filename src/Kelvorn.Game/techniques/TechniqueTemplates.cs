using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The object templates of the three technique kinds. A projectile moves its root, which carries the
/// trigger colliders, tags and layer; a blast (beam) keeps its root and base where it was cast and
/// moves its head, which carries the colliders.
/// </summary>
public static class TechniqueTemplates
{
    public static readonly Template EnergyBall = new("Technique EnergyBall", () => Projectile("EnergyBall"));
    public static readonly Template SmallBlast = new("Technique SmallBlast", () => Projectile("SmallBlast"));
    public static readonly Template Blast = new("Technique Blast", BuildBlast);

    /// <summary>The layers a beam's hit line tests: the local player's fighter, on any team.</summary>
    public const int BeamMask = (1 << FighterLayers.Owner) | (1 << FighterLayers.Team1) | (1 << FighterLayers.Team2);

    private static SceneObject Projectile(string name)
    {
        var root = new SceneObject("Technique " + name);
        var (component, configuration, movement, collider) = Hub(root, root);
        var rotate = Child(root, "Rotate");
        var art = root.AddComponent<BasicSpecialArt>();
        art.rendererController = Renderer(rotate, "Renderer");
        component.art = art;
        configuration.rotateTransform = rotate;
        movement.objectTransform = root.Transform;
        return root;
    }

    private static SceneObject BuildBlast()
    {
        var root = new SceneObject("Technique Blast");
        var rotate = Child(root, "Rotate");
        var headObject = new SceneObject("Head");
        headObject.Transform.SetParent(rotate, false);
        var (component, configuration, movement, collider) = Hub(root, headObject);
        var art = root.AddComponent<ComplexSpecialArt>();
        art._components = component;
        art.mask = BeamMask;
        art.baseController = Renderer(rotate, "Base");
        art.headController = Renderer(headObject.Transform, "HeadRenderer");
        var lines = Child(root, "Lines");
        var line = lines.SceneObject.AddComponent<LineRenderer>();
        line.SortingLayerName = LookSortingLayers.Ensure();
        art.lineRenderers.Add(line);
        component.art = art;
        configuration.rotateTransform = rotate;
        movement.objectTransform = headObject.Transform;
        return root;
    }

    /// <summary>The hub parts on the root; the colliders and contact handler on the head (the root itself for projectiles). No body: the objects are moved, not simulated.</summary>
    private static (TechniqueComponent, TechniqueConfiguration, TechniqueMovement, TechniqueCollider) Hub(SceneObject root, SceneObject head)
    {
        var component = root.AddComponent<TechniqueComponent>();
        var configuration = root.AddComponent<TechniqueConfiguration>();
        var movement = root.AddComponent<TechniqueMovement>();
        // Technique layers take no part in the solver (see TechniqueRules.ConfigureLayers): the contacts are
        // the pool's own overlap pass, and the colliders push nothing.
        var box = head.AddComponent<BoxCollider2D>();
        box.Enabled = false;
        var circle = head.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        head.AddComponent<TagSet>();
        var collider = head.AddComponent<TechniqueCollider>();

        component.configuration = configuration;
        component.movement = movement;
        component.techniqueCollider = collider;
        configuration._components = component;
        configuration._techniqueCollider = collider;
        configuration.specialObject = root;
        configuration.specialHeadTransform = head.Transform;
        configuration.boxCollider = box;
        configuration.circleCollider = circle;
        configuration.mainCollider = circle;
        movement._components = component;
        collider._movement = movement;
        collider.objectTransform = root.Transform;
        return (component, configuration, movement, collider);
    }

    /// <summary>A painted, animated sprite under a parent.</summary>
    public static ShapeRendererController Renderer(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<SpriteRenderer>().SortingLayerName = LookSortingLayers.Ensure();
        o.AddComponent<Kelvorn.Engine.Animation.Animator>();
        o.AddComponent<AlertObservers>();
        return o.AddComponent<ShapeRendererController>();
    }

    private static Transform Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.Transform;
    }
}
