/*
 * Builds the component trees of the two fighter kinds, the player's own and the copy of another
 * player's. Both builders begin with Body for the physics and the child transforms, add their root
 * component and then call Shared for the parts common to both. The owner also gets input,
 * movement, landing and action controllers, while the proxy gets a controller and a melee box. The
 * references are set here by hand; the rules-dependent controllers are added later by
 * PlayerInstance.Configure.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The object templates of the owner's and of a proxy's fighter: which components each carries and the
/// references between them. The fighter's origin is at its feet; its capsule stands on it.
/// </summary>
public static class FighterTemplates
{
    /// <summary>
    /// Half the width, 0.25, is the distance the wall ray must exceed to see anything beyond the
    /// body.
    /// </summary>
    public static readonly Vector2 CapsuleSize = new(0.5f, 1.3f);
    public const float Mass = 1;
    /// <summary>The probe sits a little above the feet so that a landing is seen within a couple of centimetres of the ground.</summary>
    public const float GroundCheckHeight = 0.08f;
    /// <summary>A proxy's melee damage box, placed for a right-facing fighter (the figure's turn mirrors it).</summary>
    public static readonly Vector2 DamageBoxOffset = new(0.45f, 0.6f);
    /// <summary>
    /// With the offset above, the box spans 0.15 to 0.75 ahead of the fighter and 0.3 to 0.9 above
    /// its feet, so it reaches 0.5 beyond the capsule's side.
    /// </summary>
    public static readonly Vector2 DamageBoxSize = new(0.6f, 0.6f);

    public static readonly Template Owner = new("Owner Fighter", BuildOwner);
    public static readonly Template Proxy = new("Proxy Fighter", BuildProxy);

    private static SceneObject BuildOwner()
    {
        // The layer is set before any child is made, because Child copies the parent's layer at
        // that moment.
        var o = new SceneObject("Fighter") { Layer = FighterLayers.Owner, Tag = "Player" };
        // The owner's body is simulated, so gravity and collisions move it.
        var (rb, figure, renderers, raycast) = Body(o, kinematic: false);
        var groundCheck = Child(o, "GroundCheck", new Vector2(0, GroundCheckHeight));
        var wallProbe = Child(o, "WallProbe", new Vector2(0, 0.6f));

        var update = o.AddComponent<ControllerUpdate>();
        var root = o.AddComponent<PlayerInstance>();
        // The spawner reads this flag and runs the client initialisation only for such a root.
        root.isNetworkClient = true;
        // Outside team modes the reach test looks for other players' copies.
        root.ConfigureCombat(FighterLayers.Proxy);
        root._controllerUpgrade = update;
        root.wallRaycast.probe = wallProbe;
        // The wall check shares the ground's layers, so other fighters do not count as walls.
        root.wallRaycast.raycastLayer = FighterLayers.GroundMask;

        var command = o.AddComponent<PlayerCommand>();
        command._instance = root;
        root._controller = command;
        // No reference is stored here; the root finds this component itself in Start.
        o.AddComponent<ActionLockController>();

        // Needs the root and the body parts from above, and gives the root its transform,
        // rigidbody, attribute and look controllers.
        Shared(o, root, rb, figure, renderers, raycast);

        var movement = o.AddComponent<ControllerMovement>();
        movement._instance = root;
        root._controllerMovement = movement;
        var jump = o.AddComponent<ControllerJump>();
        jump._instance = root;
        root._controllerJump = jump;
        var fly = o.AddComponent<ControllerFly>();
        fly._instance = root;
        root._controllerFly = fly;
        o.AddComponent<JumpEventsHandler>();

        // The detector and the evaluators are found by GetComponent in PlayerInstance.Configure,
        // so they must be on the object before the spawner configures it.
        var detector = o.AddComponent<GroundDetector>();
        detector.groundCheck = groundCheck;
        o.AddComponent<LandingEvaluator>();
        o.AddComponent<AirborneEvaluator>();
        o.AddComponent<AirborneStateHandler>();
        o.AddComponent<LandingActionResolver>();
        // Registration order settles ties: charge before dash, flying before the fallback.
        o.AddComponent<ChargeEnergyOnLanding>();
        o.AddComponent<DashOnLanding>();
        o.AddComponent<BlockOnLanding>();
        o.AddComponent<FlyingLandingResolver>();
        o.AddComponent<PostJumpFallbackAction>();

        // From here on most controllers are added through the helper, which sets the back
        // reference and returns the component for the root's field.
        root._controllerBlock = Controller<ControllerBlock>(o, c => c._instance = root);
        root._controllerDash = Controller<ControllerDash>(o, c => c._instance = root);
        root._controllerTeleport = o.AddComponent<ControllerTeleport>();
        root._controllerDeath = Controller<ControllerDeath>(o, c => c._instance = root);
        root._controllerDamage = Controller<ControllerDamage>(o, c => c._instance = root);
        root._collider = Controller<ControllerCollider>(o, c => c._instance = root);
        o.AddComponent<PlayerControllerInteractableHandler>().controller = root;
        o.AddComponent<StatSyncStreamerReceiver>();
        return o;
    }

    private static SceneObject BuildProxy()
    {
        // This is the layer given to the owner's ConfigureCombat, so a proxy on another layer
        // would escape the owner's reach test.
        var o = new SceneObject("Proxy") { Layer = FighterLayers.Proxy, Tag = "Proxy" };
        // Relayed state moves a proxy, so its body is kinematic and gravity does not pull it away
        // from the received position.
        var (rb, figure, renderers, raycast) = Body(o, kinematic: true);
        var root = o.AddComponent<OpponentInstance>();
        Shared(o, root, rb, figure, renderers, raycast);
        o.AddComponent<EnergyChargeProxy>().playerInstance = root;
        var controller = o.AddComponent<OpponentController>();
        controller._instance = root;
        root._controller = controller;

        // Made without Child because the box needs its own layer instead of the proxy's.
        var box = new SceneObject("DamageBox") { Layer = FighterLayers.MeleeBox };
        // Hanging under the figure and not under the root lets the box turn with the fighter's
        // facing.
        box.Transform.SetParent(figure, false);
        box.AddTag(OpponentController.DamageBoxTag);
        var collider = box.AddComponent<BoxCollider2D>();
        // As a trigger the box reports overlaps but pushes nobody.
        collider.IsTrigger = true;
        collider.Size = DamageBoxSize;
        collider.Offset = DamageBoxOffset;
        // Starts switched off, so a proxy that is not striking hits nothing; the controller's
        // damageCollider gives access to it.
        collider.Enabled = false;
        box.AddComponent<OpponentCollider>()._controller = controller;
        controller.damageCollider = collider;
        return o;
    }

    /// <summary>
    /// Three of the four results are plain transforms, so the compiler would not notice a swapped
    /// order; the callers unpack figure, renderers and raycast in exactly this sequence.
    /// </summary>
    private static (RigidBody2D, Transform, Transform, Transform) Body(SceneObject o, bool kinematic)
    {
        var rb = o.AddComponent<RigidBody2D>();
        // Keeps the capsule upright when it is hit or stands on an edge.
        rb.FreezeRotation = true;
        rb.Mass = Mass;
        rb.GravityScale = ControllerRigidbody.NormalGravityScale;
        rb.IsKinematic = kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.Size = CapsuleSize;
        // Raising the capsule by half its height, 0.65, puts its lower end at 0, the fighter's
        // feet.
        capsule.Offset = new Vector2(0, CapsuleSize.Y / 2);
        // Without friction the fighter does not hang on a wall it is pushed against.
        capsule.Friction = 0;
        var figure = Child(o, "Figure", Vector2.Zero);
        // Nested under the figure, so turning the figure turns everything drawn, while the raycast
        // point below belongs to the root and stays unaffected.
        var renderers = Child(figure.SceneObject, "Renderers", Vector2.Zero);
        var raycast = Child(o, "Raycast", new Vector2(0, 0.5f));
        return (rb, figure, renderers, raycast);
    }

    /// <summary>
    /// Must run after the root component exists and before the fighter is configured, since the
    /// spawner uses the configuration and attributes assigned here.
    /// </summary>
    private static void Shared(SceneObject o, BasePlayerInstance root, RigidBody2D rb, Transform figure, Transform renderers, Transform raycast)
    {
        var body = o.AddComponent<ControllerRigidbody>();
        body.rb = rb;
        // Null for a proxy, whose root is not a PlayerInstance.
        body._instance = root as PlayerInstance;
        root._controllerRigidbody = body;
        var transform = o.AddComponent<ControllerTransform>();
        transform._instance = root;
        transform.animationObject = figure;
        transform.rendererObject = renderers;
        transform.raycastTransform = raycast;
        transform.layerMask = FighterLayers.GroundMask;
        root._controllerTransform = transform;

        root.attributes = o.AddComponent<ControllerAttributes>();
        root.attributes._intance = root;
        var transformation = o.AddComponent<ControllerTransformation>();
        transformation._instance = root;
        root._transformationController = transformation;

        // One renderer controller is shared by the outfit, the configuration and the animation, so
        // it is created before them.
        var rendererController = o.AddComponent<RendererController>();
        var outfit = o.AddComponent<ControllerOutfit>();
        outfit.rendererController = rendererController;
        outfit.parent = renderers;
        root._characterOutfit = outfit;
        // The look reads the fighter's power training (the spark's level) and whether it charges (a rebuild mid-charge shows the aura).
        outfit.PowerTraining = () => root.Attributes?.GetTraining(Kelvorn.Game.Backend.Records.AttributeType.Power)?.Amount;
        // Both functions look at the root when called and not now, so they follow attributes and a
        // charge state that change after the build.
        outfit.IsCharging = () => root.Charging;
        var configuration = o.AddComponent<PlayerConfiguration>();
        configuration._instance = root;
        configuration.rendererController = rendererController;
        root.configuration = configuration;
        // The owner keeps the same component in a second field; both must point to one object.
        if (root is PlayerInstance owner) owner._configuration = configuration;

        var animation = o.AddComponent<ControllerAnimation>();
        animation._instance = root;
        animation.rendererController = rendererController;
        root._animation = animation;
        var renderer = o.AddComponent<ControllerRenderer>();
        renderer._instance = root;
        root._renderer = renderer;
        o.AddComponent<StatSyncStreamer>();
        o.AddComponent<ControllerObjects>()._instance = root;
        o.AddComponent<ControllerHealth>().instance = root;
        // Attached during the build so that the first energy value, pushed in
        // PlayerInstance.Configure, finds a bar to show it.
        root._userBar = OverheadBar.Attach(o);
    }

    /// <summary>
    /// The binding runs after AddComponent has returned, so the component cannot rely on its
    /// reference while it is being added.
    /// </summary>
    internal static T Controller<T>(SceneObject o, Action<T> bind) where T : Behaviour, new()
    {
        var c = o.AddComponent<T>();
        bind(c);
        return c;
    }

    internal static Transform Child(SceneObject parent, string name, Vector2 local)
    {
        // The child takes the parent's layer as it is now, and its position is relative to the
        // parent.
        var child = new SceneObject(name);
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }
}
