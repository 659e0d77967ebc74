/*
 * Draws a beam and tests it for hits. Configure paints the base and head, puts both ends of the
 * lines at the cast point and registers two movement callbacks. OnMoveOrigin then moves point 0
 * with the base, and OnMovement casts a line from base to head, reports what it touches and moves
 * point 1. _components and its movement and configuration must be set before Configure runs.
 * Dispose undoes what a later cast on the same object should not inherit.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The beam: a base sprite where it was cast, a head sprite that travels with the object and lines
/// between them, with a hit line from base to head tested every step.
/// </summary>
public class ComplexSpecialArt : BaseSpecialArt
{
    public TechniqueComponent? _components;
    public ShapeRendererController? baseController;
    public ShapeRendererController? headController;
    public List<LineRenderer> lineRenderers = new();
    /// <summary>
    /// Layers the hit line can touch; all of them unless set otherwise.
    /// </summary>
    public int mask = LayerMask.All;
    public TrailTechniqueShape? techniqueShape;
    public int rendererVersion;
    public List<int> colors = new();
    /// <summary>
    /// Remembers that the last cast turned the sprites, so that the next one without rotation knows
    /// to turn them back.
    /// </summary>
    public bool rotated;
    /// <summary>
    /// Result of the latest hit test, overwritten on each movement step.
    /// </summary>
    public PhysicsHit hit;
    public LineRendererTextureSwap? textureSwap;
    /// <summary>
    /// Taken from the shape's line settings in Configure and added again to the head position on
    /// each step.
    /// </summary>
    private Vector2 _offset;

    public override void Configure(TechniqueBehavior settings, UserTechniqueData data, int layer)
    {
        var component = _components!;
        component.OnUserMovement = OnMoveOrigin;
        // The flag passes on whether the settings force the user to fly.
        component.movement!.RegisterEvent(OnMovement, settings.flySettings.forceUserFly);
        // Only trail shapes have the base, head and line settings read below, so any other
        // property throws.
        techniqueShape = data.Property as TrailTechniqueShape
            ?? throw new InvalidOperationException($"Technique shape {data.Property?.id} is not a beam shape.");
        rendererVersion = data.RendererVersion;
        colors = data.colors;
        var s = techniqueShape.settings;
        var art = TechniqueArt.Current;
        var preset = techniqueShape.GetPaintableObject(rendererVersion);
        Paint(baseController, s.baseRenderer, preset, colors, art);
        Paint(headController, s.headRenderer, preset, colors, art);

        var line = s.lineRenderer;
        _offset = line.offset;
        var texture = art.Sprite(line.texture);
        // The width follows the texture's height: 30 high gives 30 / 60 = 0.5. A missing texture
        // gives 0.4.
        float width = texture != null ? texture.Rect.Height / 60f : 0.4f;
        var colour = LineColour(component);
        foreach (var l in lineRenderers)
        {
            l.StartWidth = l.EndWidth = width;
            l.SortingOrder = line.sortingOrder;
            l.Color = colour;
            l.PositionCount = 2;
            // Both points start at the same place, so the beam has no length until the first
            // movement.
            l.SetPosition(0, data.InstantiatePos + _offset);
            l.SetPosition(1, data.InstantiatePos + _offset);
        }
        // Swapping needs at least two texture keys and a line to show them on; only the first line
        // is handed over.
        if (line.textures.Count >= 2 && lineRenderers.Count > 0)
        {
            textureSwap ??= SceneObject.AddComponent<LineRendererTextureSwap>();
            var frames = new List<Sprite>();
            // Keys without a sprite are skipped, so there can be fewer frames than keys.
            foreach (var key in line.textures) if (art.Sprite(key) is { } sprite) frames.Add(sprite);
            textureSwap.Configure(lineRenderers[0], lineRenderers[0].SharedMaterial, frames);
        }

        var renderer = settings.techniqueRenderer;
        // Either setting turns both sprites to the cast's angle. The last branch resets them only
        // if an earlier cast on this object had turned them.
        if (renderer.rotateTechnique || renderer.rotateByJoystickAngle)
        {
            if (baseController != null) baseController.Transform.LocalRotation = data.rotateAngle;
            if (headController != null) headController.Transform.LocalRotation = data.rotateAngle;
            rotated = true;
        }
        else if (rotated)
        {
            if (baseController != null) baseController.Transform.LocalRotation = 0;
            if (headController != null) headController.Transform.LocalRotation = 0;
            rotated = false;
        }

        var head = component.configuration!.HeadTransform;
        if (head != null)
        {
            // The head goes back to its origin before the shift; otherwise each reuse of the
            // object would push it further out. The shift follows the head's own right, so it
            // points along the head's current rotation.
            head.LocalPosition = Vector2.Zero;
            head.Position += head.Right * line.startPositionX;
        }
    }

    private static void Paint(ShapeRendererController? controller, BaseRendererSettings settings, Look.Paint.PaintPreset? preset, List<int> colors, TechniqueArt art)
    {
        if (controller == null) return;
        controller.SetAnimator(art.Controller(settings.animation));
        controller.Configure(new ShapeRendererContainer(preset, colors, settings.sortingOrder));
        // The fixed sprite is used when the settings' animation gives no controller.
        if (controller.Animator?.Controller == null) controller.SpriteRenderer.Sprite = art.Sprite(settings.sprite);
    }

    /// <summary>The lines take the cast's first colour (white without one).</summary>
    private Color LineColour(TechniqueComponent component)
    {
        // Colours are database ids, of which the first decides. A missing database or an unknown
        // id also ends in white.
        if (colors.Count == 0) return Color.White;
        var db = TechniqueSettings.Of(component.Host)?.colorDatabase;
        return db?.GetColor(colors[0])?.BaseColor ?? Color.White;
    }

    /// <summary>Point 0 of the lines follows the base while the beam carries a flying caster.</summary>
    public void OnMoveOrigin(Vector2 casterPosition)
    {
        // The point is read from the base sprite, not from the caster position passed in.
        if (baseController == null) return;
        foreach (var l in lineRenderers) l.SetPosition(0, baseController.Transform.Position);
    }

    /// <summary>After each step: the hit line from base to head, then the lines drawn to the head.</summary>
    public void OnMovement(Vector2 headPosition)
    {
        var component = _components!;
        var config = component.configuration!;
        // Without a base sprite the line starts at the technique object, and without a head
        // transform it ends at the reported position.
        var from = baseController?.Transform.Position ?? component.Transform.Position;
        var to = config.HeadTransform?.Position ?? headPosition;
        hit = PhysicsWorld.Of(Host).Linecast(from, to, mask);
        if (hit && hit.SceneObject is { } touched)
        {
            // The collider touched may sit on a child, so the fighter is looked up at the root.
            var fighter = touched.Transform.Root.SceneObject;
            // A fighter with a ControllerCollider gets the full hit: owner, point, damage type,
            // landing property and a callback that can stop the head. The flag before the callback
            // is true only when this is not a network client and the beam carries the opponent
            // tag. A root without that component is reported through the technique's collider, and
            // only if tagged Player.
            if (fighter.GetComponent<Kelvorn.Game.Fighter.ControllerCollider>() is { } detection)
                detection.OnColliderTrailTechnique(config.PlayerNetworkId, hit.Point, (int)config.Settings.attributes.damageType,
                    config.Settings.colliderSettings.onCollider.landingProperty, !config.IsNetworkClient && FromOpponent(config), OverridePosition);
            else if (fighter.Tag == "Player") component.techniqueCollider?.ReportBeamHit(fighter, hit.Point);
        }
        // Drawn after the hit test from the position passed in, even if the hit has just moved the
        // head.
        foreach (var l in lineRenderers) l.SetPosition(1, headPosition + _offset);
    }

    private static bool FromOpponent(TechniqueConfiguration config) =>
        (config.HeadTransform?.SceneObject ?? config.SceneObject).HasTag(TechniqueRules.OpponentTechniqueTag);

    /// <summary>Stops the beam's head at a point (a blocking fighter).</summary>
    public void OverridePosition(Vector2 position) => _components?.movement?.OverridePosition(position);

    public override void Dispose()
    {
        var head = _components?.configuration?.HeadTransform;
        // Clears the head's rotation so the next cast starts unturned.
        if (head != null) head.LocalRotation = 0;
        if (textureSwap != null)
        {
            // The swap component is removed and the field cleared, so the next cast adds one only
            // if its shape has enough textures.
            SceneObject.Destroy(textureSwap);
            textureSwap = null;
        }
        baseController?.Dispose();
        headController?.Dispose();
    }
}
