/*
 * Builds the guide's figure out of coloured rectangles and animates it from code. Create wires the
 * parts together: the animator controller's triggers go to Play, which notes the trigger and
 * restarts the clock, and Update then moves or squashes the look node each frame according to that
 * trigger. When the teleport fold has finished, Update reports it through the alert observers and
 * falls back to idling. Face paints a separate small picture for the talk box in the same colours.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The guide's figure, of our own design: a hovering boxy robot in teal with one round-cornered visor, a
/// single amber eye, a short antenna and a little jet flame under it. Its look plays the guide's triggers:
/// it bobs while gliding in and folds up and out when it teleports.
/// </summary>
public class TutorialGuide : Behaviour
{
    /// <summary>
    /// Used both as the balloon's layer and, shifted to a bit (1 &lt;&lt; 24), as the mask its
    /// clickable looks for. Both read this constant, so they stay matched.
    /// </summary>
    public const int BalloonLayer = 24;
    /// <summary>
    /// Length of the teleport fold in seconds, compared with a clock that adds up frame times.
    /// </summary>
    public const float TeleportTime = 0.4f;
    /// <summary>
    /// Shared by the painted face and the figure's shapes, so a change here recolours both.
    /// </summary>
    private static readonly Color Shell = new(0.2f, 0.7f, 0.68f), ShellDark = new(0.12f, 0.45f, 0.45f), Visor = new(0.08f, 0.1f, 0.14f);
    private static readonly Color Eye = new(1f, 0.72f, 0.2f), Flame = new(1f, 0.5f, 0.15f);

    /// <summary>The guide's face for the talk box: the teal head with its dark visor, amber eye and antenna.</summary>
    public static Sprite Face() => MapArt.Paint("world/guide-face", 32, 32, 32, (x, y) =>
    {
        // Rows 0 to 3 hold only the antenna, two pixels wide: amber in rows 0 and 1, dark in rows
        // 2 and 3. Null means the pixel gets no colour.
        if (y < 4) return x is 15 or 16 ? (y < 2 ? Eye : ShellDark) : null;
        if (x is < 3 or > 28 || y > 29) return null;
        // The head covers columns 3 to 28 and rows 4 to 29. This drops a two by two block at each
        // corner, for example columns 3 and 4 in rows 4 and 5, which gives the rounded look.
        bool corner = (x is < 5 or > 26) && (y is < 6 or > 27);
        if (corner) return null;
        // The eye is a disc of radius 3 centred between columns 15 and 16. It must be tested
        // before the visor, which covers the same pixels: at row 14, column 18 gives 6.25 and is
        // eye, column 19 gives 12.25 and falls through to the visor.
        float dx = x - 15.5f, dy = y - 14f;
        if (dx * dx + dy * dy < 9) return Eye;
        if (x is >= 7 and <= 24 && y is >= 9 and <= 19) return Visor;
        return x is 3 or 28 || y is 4 or 29 ? ShellDark : Shell;
    });

    public Transform? look;
    public AlertObservers? alerts;
    private string _playing = "idle";
    private float _clock;

    /// <summary>
    /// The clock restarts even when the same trigger comes twice, so a fold or bob begins again
    /// from its first moment. A trigger Update has no case for plays the idle bob.
    /// </summary>
    public void Play(string trigger)
    {
        _playing = trigger;
        _clock = 0;
    }

    protected override void Update()
    {
        if (look == null) return;
        _clock += Host.Time.DeltaTime;
        switch (_playing)
        {
            case SimpleNPCBehavior.TeleportIn:
                // After 0.1 s t is 0.25 and the figure stands at 0.75 of its height. The clamp
                // keeps a long frame from pushing the scale below zero.
                float t = Math.Clamp(_clock / TeleportTime, 0, 1);
                look.LocalScale = look.LocalScale with { Y = 1 - t };
                if (t >= 1)
                {
                    // Height and state are put back before the alert goes out. A listener may
                    // start another trigger through Play, and setting idle afterwards would wipe
                    // it out; leaving the fold state also means the alert is sent once per fold.
                    look.LocalScale = look.LocalScale with { Y = 1 };
                    _playing = "idle";
                    alerts?.OnAlert(SimpleNPCBehavior.TeleportInComplete);
                }
                break;
            case "run_in":
                // A quick bob of 0.06 units either way, about 0.45 s a cycle; the idle one below
                // is smaller and takes about 2.1 s.
                look.LocalPosition = new Vector2(0, 0.06f * MathF.Sin(_clock * 14));
                break;
            default:
                look.LocalPosition = new Vector2(0, 0.04f * MathF.Sin(_clock * 3));
                break;
        }
    }

    /// <summary>The guide at <paramref name="position"/> with its spots, its balloon and its mover.</summary>
    public static SimpleNPCBehavior Create(Vector2 position, IEnumerable<Vector2> spots)
    {
        var o = new SceneObject("Guide");
        o.Transform.Position = position;
        var alerts = o.AddComponent<AlertObservers>();
        var animator = o.AddComponent<GenericAnimatorController>();
        var guideLook = o.AddComponent<TutorialGuide>();
        guideLook.alerts = alerts;
        animator.OnTrigger = guideLook.Play;

        // Two nested nodes: the outer one is handed to the NPC behaviour as its renderer object,
        // the inner one is moved and scaled by Update. This keeps the two from writing to the same
        // transform.
        var flip = new SceneObject("Guide Renderer");
        flip.Transform.SetParent(o.Transform, false);
        var bob = new SceneObject("Guide Look");
        bob.Transform.SetParent(flip.Transform, false);
        guideLook.look = bob.Transform;
        var b = bob.Transform;
        // Positions are relative to the bobbing node, so the parts move and fold as one. The last
        // number is the drawing order: the eye (4) lies over the visor (3), which lies over the
        // head (2).
        Shape(b, "Jet", new Vector2(0, -0.38f), new Vector2(0.16f, 0.14f), Flame, 1);
        Shape(b, "Body", new Vector2(0, -0.12f), new Vector2(0.5f, 0.42f), Shell, 2);
        Shape(b, "Belt", new Vector2(0, -0.2f), new Vector2(0.5f, 0.06f), ShellDark, 3);
        Shape(b, "Head", new Vector2(0, 0.26f), new Vector2(0.46f, 0.34f), Shell, 2);
        Shape(b, "Visor", new Vector2(0.04f, 0.27f), new Vector2(0.34f, 0.18f), Visor, 3);
        Shape(b, "Eye", new Vector2(0.1f, 0.27f), new Vector2(0.09f, 0.09f), Eye, 4);
        Shape(b, "Antenna", new Vector2(-0.1f, 0.5f), new Vector2(0.03f, 0.14f), ShellDark, 2);
        Shape(b, "Antenna Tip", new Vector2(-0.1f, 0.58f), new Vector2(0.07f, 0.07f), Eye, 3);
        Shape(b, "Arm", new Vector2(-0.3f, -0.1f), new Vector2(0.08f, 0.26f), ShellDark, 1);

        var npc = o.AddComponent<SimpleNPCBehavior>();
        npc.rendererObject = flip.Transform;
        npc.animatorController = animator;
        npc.movementBehavior = o.AddComponent<BattleRoyaleVehicle>();
        npc.teleportPositions.AddRange(spots);

        // The balloon over its head: a white bubble with three dots, tapped to talk.
        var balloon = new SceneObject("Guide Balloon") { Layer = BalloonLayer };
        // Hung on the guide itself and not on the look node, so the balloon neither bobs nor folds
        // with the figure.
        balloon.Transform.SetParent(o.Transform, false);
        balloon.Transform.LocalPosition = new Vector2(0.05f, 0.95f);
        var box = balloon.AddComponent<BoxCollider2D>();
        // The same size as the bubble drawn below, so the tap area matches what the player sees;
        // resize both together.
        box.Size = new Vector2(0.5f, 0.32f);
        box.IsTrigger = true;
        Shape(balloon.Transform, "Bubble", Vector2.Zero, new Vector2(0.5f, 0.32f), Color.White, 5);
        Shape(balloon.Transform, "Tail", new Vector2(-0.08f, -0.19f), new Vector2(0.1f, 0.08f), Color.White, 5);
        for (int i = -1; i <= 1; i++) Shape(balloon.Transform, "Dot", new Vector2(i * 0.12f, 0), new Vector2(0.06f, 0.06f), Visor, 6);
        var clickable = balloon.AddComponent<SimpleClickableObject>();
        clickable.whatsCollider = 1 << BalloonLayer;
        clickable.OnClickEvent = npc.OnInteract;
        npc.clickableBalloons.Add(clickable);
        // Starts hidden. The behaviour already holds it in clickableBalloons, the list through
        // which it can be found and shown.
        balloon.SetActive(false);
        return npc;
    }

    /// <summary>
    /// Each part is the same white sprite, tinted and stretched to size. Adding 20 to the order
    /// puts the figure's parts in sorting orders 21 to 24 and the balloon's in 25 and 26, so the
    /// balloon is drawn over the robot.
    /// </summary>
    private static void Shape(Transform parent, string name, Vector2 at, Vector2 size, Color colour, int order)
    {
        var s = new SceneObject(name);
        s.Transform.SetParent(parent, false);
        s.Transform.LocalPosition = at;
        s.Transform.LocalScale = size;
        var sprite = s.AddComponent<SpriteRenderer>();
        sprite.Sprite = TutorialScene.White;
        sprite.Color = colour;
        sprite.SortingOrder = 20 + order;
    }
}
