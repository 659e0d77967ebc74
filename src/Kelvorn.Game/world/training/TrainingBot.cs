/*
 * Assembles a complete opponent in code: one root object carries the body, collider and
 * behaviours, and child objects carry the visuals, the life bar and the ray origin. Create adds
 * the children first because the behaviours are then handed references to them, and returns the
 * WalkerController as the handle to the whole. Afterwards BotLifeBar receives the life as a
 * fraction and rescales the pivot that Create gave it.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The arena's walking training bot, of our own design: a stout grey-blue drum on two short legs with a red
/// visor band and a life bar over it. It walks the arena's walkway, turns to fighters and hits back.
/// </summary>
public static class TrainingBot
{
    /// <summary>
    /// The same span as the defaults of minX and maxX in TrainingNavAgent; they are separate
    /// numbers that have to agree.
    /// </summary>
    public const float ArenaLeft = 10, ArenaRight = 20;
    private static readonly Color Drum = new(0.55f, 0.62f, 0.72f), Band = new(0.85f, 0.2f, 0.2f), Leg = new(0.3f, 0.33f, 0.4f);

    public static WalkerController Create(Vector2 feet)
    {
        var o = new SceneObject("Training Bot") { Layer = WalkerController.BotLayer, Tag = "Mob" };
        o.Transform.Position = feet;
        var body = o.AddComponent<RigidBody2D>();
        body.IsKinematic = true;
        var box = o.AddComponent<BoxCollider2D>();
        // The offset is half the height (0.55 of 1.1), so the box stands on the object's position
        // and that position is the feet.
        box.Size = new Vector2(0.5f, 1.1f);
        box.Offset = new Vector2(0, 0.55f);

        // The body parts hang under their own node, which becomes spriteRoot; the life bar and the
        // eye hang under the bot itself, so a change to spriteRoot's transform does not reach
        // them.
        var root = new SceneObject("Bot Renderer");
        root.Transform.SetParent(o.Transform, false);
        var drum = Shape(root.Transform, "Drum", new Vector2(0, 0.62f), new Vector2(0.5f, 0.72f), Drum, 10);
        Shape(root.Transform, "Band", new Vector2(0.05f, 0.82f), new Vector2(0.42f, 0.12f), Band, 11);
        Shape(root.Transform, "Leg L", new Vector2(-0.13f, 0.13f), new Vector2(0.1f, 0.26f), Leg, 9);
        Shape(root.Transform, "Leg R", new Vector2(0.13f, 0.13f), new Vector2(0.1f, 0.26f), Leg, 9);
        Shape(root.Transform, "Fist", new Vector2(0.3f, 0.55f), new Vector2(0.14f, 0.14f), Leg, 11);

        var bar = new SceneObject("Bot Life");
        bar.Transform.SetParent(o.Transform, false);
        bar.Transform.LocalPosition = new Vector2(0, 1.3f);
        Shape(bar.Transform, "Life Back", Vector2.Zero, new Vector2(0.6f, 0.07f), new Color(0.1f, 0.1f, 0.12f), 12);
        var fillPivot = new SceneObject("Life Pivot");
        fillPivot.Transform.SetParent(bar.Transform, false);
        // The pivot sits on the left edge of the 0.6 wide back, and the fill runs from 0 to 1 in
        // the pivot's space. Scaling the pivot therefore moves only the right end: at half life
        // the scale is 0.3 and the fill spans -0.3 to 0.
        fillPivot.Transform.LocalPosition = new Vector2(-0.3f, 0);
        Shape(fillPivot.Transform, "Life Fill", new Vector2(0.5f, 0), new Vector2(1, 1), new Color(0.3f, 0.9f, 0.4f), 13);
        fillPivot.Transform.LocalScale = new Vector2(0.6f, 0.07f);
        var life = bar.AddComponent<BotLifeBar>();
        life.fill = fillPivot.Transform;

        // Half way up the collider; the random walker and the controller share it as their
        // raycastObject.
        var eye = new SceneObject("Bot Eye");
        eye.Transform.SetParent(o.Transform, false);
        eye.Transform.LocalPosition = new Vector2(0, 0.55f);

        var damage = o.AddComponent<WalkerDamageHandler>();
        damage.spriteRenderer = drum;
        damage.hudBar = life;
        o.AddComponent<TrainingNavAgent>();
        var random = o.AddComponent<RandomWalker>();
        random.raycastObject = eye.Transform;
        var goal = o.AddComponent<GoalWalker>();
        goal.distanceFromTarget = 0.8f;
        var bot = o.AddComponent<WalkerController>();
        bot.spriteRoot = root.Transform;
        bot.raycastObject = eye.Transform;
        bot.chase = true;
        bot.Flip(-1);
        return bot;
    }

    private static SpriteRenderer Shape(Transform parent, string name, Vector2 at, Vector2 size, Color colour, int order)
    {
        var s = new SceneObject(name);
        s.Transform.SetParent(parent, false);
        s.Transform.LocalPosition = at;
        s.Transform.LocalScale = size;
        var sprite = s.AddComponent<SpriteRenderer>();
        sprite.Sprite = TutorialScene.White;
        sprite.Color = colour;
        sprite.SortingOrder = order;
        return sprite;
    }
}

/// <summary>The bot's life bar: its fill's width follows the life left.</summary>
public class BotLifeBar : Behaviour, IFighterBar
{
    public Transform? fill;
    public const float Width = 0.6f;

    public void OnChangeHealth(float normalized)
    {
        // Clamped so that 1.2 still gives 0.6 and a negative value gives an empty bar; the height
        // set by Create is kept.
        if (fill != null) fill.LocalScale = new Vector2(Width * Math.Clamp(normalized, 0, 1), fill.LocalScale.Y);
    }

    public void OnChangeMP(float normalized) { }
    public void OnChangeST(float amount) { }
}
