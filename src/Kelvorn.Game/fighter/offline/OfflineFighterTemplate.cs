/*
 * Assembles the offline fighter's object tree in code and later dresses its figure. Build makes
 * the body and child transforms first, then the controllers, because those take references to the
 * children and to the root. Dress is a separate step for a built fighter: it reconfigures the
 * renderer controller that Build put in the animation's list. WornOutfit can supply the pieces for
 * it, but may return null, which the caller must handle before calling Dress.
 */
using System.Numerics;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The object template of the tutorial's network-free fighter: the owner's body and children (origin at
/// the feet, the capsule standing on it), the offline controllers wired to the root, and the tutorial's
/// values for jumps, flight, charge, combo, dash and teleport.
/// </summary>
public static class OfflineFighterTemplate
{
    /// <summary>
    /// AddRange copies these values into each fighter's jump controller, so changing one fighter's
    /// list leaves this array alone.
    /// </summary>
    public static readonly float[] Jumps = { 7, 6 };
    public const float ProbeRadius = 0.1f;
    /// <summary>
    /// Seconds per combo step: three queued steps run for about 0.9 s before the combo resets.
    /// </summary>
    public const float StepTime = 0.3f;
    /// <summary>
    /// Read twice in Build, as the animation's melee triggers and as the combo's entries. A step
    /// missing from the first set would no longer be mapped to the melee pose.
    /// </summary>
    public static readonly string[] ComboTriggers = { "C1", "C2", "C3" };

    public static readonly Template Fighter = new("Offline Fighter", Build);

    public static SceneObject Build()
    {
        var o = new SceneObject("Offline Fighter") { Layer = FighterLayers.Owner, Tag = "Player" };
        var rb = o.AddComponent<RigidBody2D>();
        rb.FreezeRotation = true;
        rb.Mass = FighterTemplates.Mass;
        rb.GravityScale = ControllerRigidbody.NormalGravityScale;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.Size = FighterTemplates.CapsuleSize;
        // Half the height lifts the capsule's bottom to the origin: a capsule 1 unit high gets
        // offset 0.5 and spans 0 to 1.
        capsule.Offset = new Vector2(0, FighterTemplates.CapsuleSize.Y / 2);
        capsule.Friction = 0;
        var figure = FighterTemplates.Child(o, "Figure", Vector2.Zero);
        var renderers = FighterTemplates.Child(figure.SceneObject, "Renderers", Vector2.Zero);
        var raycast = FighterTemplates.Child(o, "Raycast", new Vector2(0, 0.5f));
        var ground = FighterTemplates.Child(o, "GroundCheck", new Vector2(0, FighterTemplates.GroundCheckHeight));

        // The input before the root: the root announces itself when it wakes, and the scene's input holder
        // takes this object's input then.
        var update = o.AddComponent<ControllerUpdate>();
        var input = o.AddComponent<SimplePlayerInputHandler>();
        var root = o.AddComponent<SimplePlayerController>();
        // The input is created before the root exists, so its reference can only be set here.
        input.instance = root;
        root.controllerUpdate = update;
        // The overhead bar: full health, and the energy the tutorial fighter starts without.
        root.userBar = OverheadBar.Attach(o);
        root.userBar.OnChangeMP(0);

        var body = o.AddComponent<SimpleRigidbodyController>();
        body.rb = rb;
        root.simpleRigidbodyController = body;
        var transform = o.AddComponent<SimpleControllerTransform>();
        transform.animationObject = figure;
        transform.rendererObject = renderers;
        transform.raycastTransform = raycast;
        transform.layerMask = FighterLayers.GroundMask;
        root.simpleControllerTransform = transform;
        root.controllerAttributes = o.AddComponent<SimpleControllerAttributes>();

        var animation = o.AddComponent<SimpleControllerAnimation>();
        // Must stay the first entry, since Dress configures animatorData[0].
        animation.animatorData.Add(o.AddComponent<RendererController>());
        foreach (var t in ComboTriggers) animation.meleeTriggers.Add(t);
        root.controllerAnimation = animation;

        root.simpleControllerMovement = FighterTemplates.Controller<SimpleControllerMovement>(o, c => c.instance = root);
        root.controllerJump = FighterTemplates.Controller<SimpleControllerJump>(o, c =>
        {
            c.instance = root;
            c.attributeJumps.AddRange(Jumps);
            // The three probes share one point, radius and mask, so the landing logic and its
            // effects test the same ground.
            foreach (var probe in new[] { c.groundRaycast, c.groundEffectRaycast, c.groundSettings })
            {
                probe.probe = ground;
                probe.raycastRadius = ProbeRadius;
                probe.raycastLayer = FighterLayers.GroundMask;
            }
        });
        root.simpleControllerFly = FighterTemplates.Controller<SimpleControllerFly>(o, c => c.instance = root);

        var dashAura = Aura(o, "Dash Aura");
        root.controllerDash = FighterTemplates.Controller<SimpleControllerDash>(o, c =>
        {
            c.instance = root;
            c.auraObject = dashAura;
            // Awake calls Initialize again with the stored property. In either order the dash ends
            // up with this one: an earlier Awake passes null and is overwritten here, a later one
            // passes this property back.
            c.Initialize(new DashProperty { id = 1, animationHash = "DA2", showEffectOnAir = true, showEffectOnGround = true, useReverseDirection = true });
        });
        root.controllerTeleport = FighterTemplates.Controller<SimpleControllerTeleport>(o, c =>
        {
            c.instance = root;
            // GroundMask is already a bit mask, while DeathZone is a layer number and must be
            // shifted first; a layer number 4 would become 16.
            c.teleportMask = FighterLayers.GroundMask | (1 << FighterLayers.DeathZone);
        });
        root.controllerStamina = FighterTemplates.Controller<SimpleControllerStamina>(o, c => c.instance = root);
        var chargeAura = Aura(o, "Charge Aura");
        root.controllerCharge = FighterTemplates.Controller<SimpleControllerCharge>(o, c =>
        {
            c.instance = root;
            c.auraObject = chargeAura;
        });
        root.controllerDefense = FighterTemplates.Controller<SimpleControllerDefense>(o, c => c.instance = root);
        root.controllerCombat = FighterTemplates.Controller<SimpleControllerCombat>(o, c =>
        {
            c.instance = root;
            c.raycastObject = raycast;
            c.combatLayer = 1 << WalkerController.BotLayer;
            // List order is combo order. The combat controller counts from 1, so its index 1 plays
            // C1, index 3 plays C3, and a further queued press wraps to C1.
            foreach (var t in ComboTriggers)
                c.MeleeData.Add(new ComboProperty { hashCode = t, animationHash = t, clientVariables = { totalTime = StepTime } });
        });
        // Looped because a charge has no fixed length: the sound runs until the audio controller
        // stops it.
        var aura = o.AddComponent<AudioSource>();
        aura.Loop = true;
        root.controllerAudio = FighterTemplates.Controller<SimpleControllerAudio>(o, c =>
        {
            c.instance = root;
            c.auraSource = aura;
        });
        FighterTemplates.Controller<SimpleControllerTechnique>(o, c => c.instance = root);
        return o;
    }

    /// <summary>Draws the fighter in the given pieces; the current trigger plays once their animators have loaded.</summary>
    public static void Dress(SimplePlayerController fighter, IEnumerable<InventoryElement> pieces)
    {
        var settings = LookDatabases.HasSettings ? LookDatabases.Settings : null;
        var animation = fighter.controllerAnimation;
        // Leaving before Dispose keeps the current look when the settings, the animation or its
        // renderer controller is missing.
        if (settings == null || animation == null || animation.animatorData.Count == 0) return;
        var descriptions = new List<IRendererProperty>();
        // A piece for which no description can be built is skipped, and the rest are still drawn.
        foreach (var piece in pieces)
            if (OutfitDescriptions.Build(piece, settings.shapeDatabase.GetDatabaseItem(piece.ShapeId)) is { } d) descriptions.Add(d);
        var rc = animation.animatorData[0];
        // The old renderers are disposed before the new ones are configured. Loading finishes
        // later, so the last trigger is replayed from the callback; sent now, it could reach
        // animators that are not loaded yet.
        rc.Dispose();
        rc.Configure(descriptions, fighter.simpleControllerTransform?.RendererObject, onLoadRenderers: animation.ReUpdateAnimation);
    }

    /// <summary>The loadout's first outfit, as the lobby's figure wears it; none when nobody is signed in.</summary>
    public static List<InventoryElement>? WornOutfit() => UserOutfitInventory.Instance?.InventoryData.FirstOrDefault(e => e.inventory != null)?.inventory;

    /// <summary>
    /// Created inactive, so an aura stays hidden until its controller calls ActiveAura(true).
    /// </summary>
    private static SceneObject Aura(SceneObject parent, string name)
    {
        var aura = FighterTemplates.Child(parent, name, Vector2.Zero).SceneObject;
        aura.SetActive(false);
        return aura;
    }
}
