/*
 * Builds the look art in code, in two passes tied together by sprite names. Generate first walks
 * race, piece, state and frame: Solve turns a pose into joints, DrawPiece paints one fragment from
 * them, and the image goes into the atlas builder under a path-like name. AddEffectsAndBuild then
 * adds the race-independent images and builds the atlas. Sprites can be looked up only after that,
 * so the animator controllers are made last, finding their frames by the same names. Names must
 * therefore match exactly between the adding and the reading side.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look;

/// <summary>
/// Draws the fighters' tone-mask art from simple shapes at start: two races' bodies, hair, clothes,
/// trousers, boots, gloves, aura, dash aura, floor effect and the power spark, each with idle, run,
/// jump, fly, charge, hit, dash, block and melee frames, and the plain-colour effects (hits,
/// explosions, landing, teleport, level up). Every piece is drawn from the same pose so the layers line
/// up. Mask pixels name slot colourPosition×4+tone (tone 0 base, 1 shadow, 2 deep shadow, 3 highlight).
/// </summary>
public static class LookArtGenerator
{
    /// <summary>
    /// At 32 pixels per unit a fighter frame covers 1.5 by 2 units. Solve places the pose from
    /// these two sizes, so changing them moves the figure but does not scale it.
    /// </summary>
    public const int FrameWidth = 48;
    public const int FrameHeight = 64;
    public const float PixelsPerUnit = 32f;
    /// <summary>
    /// Each entry in Poses needs at least this many poses, because Generate indexes them by frame
    /// number.
    /// </summary>
    public const int FramesPerState = 2;
    public const float FighterFps = 6f;
    public const float EffectFps = 10f;
    /// <summary>
    /// The highest level, not the count: loops run from 0 to 5 inclusive and give six spark states.
    /// </summary>
    public const int SparkLevels = 5;

    /// <summary>
    /// Each name serves as Poses key, part of the sprite name, animator state and trigger. A new
    /// state needs a Poses entry, or the lookup in Generate throws.
    /// </summary>
    public static readonly string[] States = { "idle", "run", "jump", "fly", "charge", "hit", "dash", "block", "melee" };

    /// <summary>Asset key of a piece's animator controller.</summary>
    public static string PieceKey(string art) => "look/anim/" + art;

    /// <summary>Asset key of an effect's animator controller.</summary>
    public static string EffectKey(string name) => "look/fx/" + name;

    /// <summary>The fighter pieces drawn per race (art name without the race suffix) and their fragment counts.</summary>
    public static readonly (string Art, int Fragments)[] RacePieces =
        { ("body", 2), ("hair", 1), ("hair_super", 1), ("cloth", 2), ("pants", 2), ("boots", 2), ("gloves", 2) };

    /// <summary>
    /// Each name needs a case in DrawEffect; one without a case would give five blank frames.
    /// </summary>
    public static readonly string[] Effects = { "explosion_0", "explosion_1", "hit_0", "hit_1", "jump_dust", "landing", "teleport", "smoke", "spark", "floor_ring", "level_up", "emblem_0", "emblem_1", "shield", "brick", "burst" };

    /// <summary>
    /// Back holds the far arm and leg, Front the rest, so that other pieces can be layered between
    /// the two.
    /// </summary>
    private enum Layer { Back, Front }

    /// <summary>
    /// Lengths and widths are in pixels. Id becomes the suffix of the art name, and DrawPiece tests
    /// it for the tail and head points of race 2.
    /// </summary>
    private readonly record struct Race(int Id, float Thigh, float Shin, float Torso, float ShoulderW, float HipW, float HeadR, float LimbW, float UpperArm, float Forearm);

    private static readonly Race[] Races =
    {
        new(1, 10, 10, 16, 11, 9, 7, 5, 8, 8),
        new(2, 10, 10, 18, 15, 11, 8, 7, 9, 9),
    };

    // Angles in degrees from straight down, positive toward the facing (+x).
    private readonly record struct PoseSpec(float Lean, float Lift, float FrontThigh, float FrontShin, float BackThigh, float BackShin, float FrontUpper, float FrontFore, float BackUpper, float BackFore);

    /// <summary>
    /// Shin and forearm angles are also measured from straight down, not from the thigh or upper
    /// arm, and Lean does not turn the limbs. Lift is in pixels. In "run" the second frame swaps
    /// the front and back limb angles of the first, which makes the stride alternate.
    /// </summary>
    private static readonly Dictionary<string, PoseSpec[]> Poses = new()
    {
        ["idle"] = new[] { new PoseSpec(0, 0, 8, 0, -8, 0, 15, 30, -12, 10), new PoseSpec(0, -1, 12, -2, -10, 2, 18, 38, -10, 16) },
        ["run"] = new[] { new PoseSpec(15, 0, 40, 0, -30, -75, -35, 25, 45, 100), new PoseSpec(15, 0, -30, -75, 40, 0, 45, 100, -35, 25) },
        ["jump"] = new[] { new PoseSpec(5, 8, 70, -10, 30, -40, 150, 165, 125, 140), new PoseSpec(5, 10, 60, -20, 25, -50, 160, 170, 135, 150) },
        ["fly"] = new[] { new PoseSpec(60, 10, 10, -25, -10, -35, 100, 95, 60, 80), new PoseSpec(62, 11, 5, -30, -15, -40, 105, 100, 65, 85) },
        ["charge"] = new[] { new PoseSpec(-3, 0, 28, 8, -28, -8, 40, 75, -40, -75), new PoseSpec(-3, -1, 30, 10, -30, -10, 45, 80, -45, -80) },
        ["hit"] = new[] { new PoseSpec(-20, 0, 20, 5, -15, -5, -60, -95, -80, -110), new PoseSpec(-25, 1, 25, 8, -12, -2, -70, -105, -90, -120) },
        ["dash"] = new[] { new PoseSpec(35, 2, 50, 20, -50, -85, -50, -60, -40, -50), new PoseSpec(38, 2, 55, 25, -55, -90, -55, -65, -45, -55) },
        ["block"] = new[] { new PoseSpec(5, 0, 15, 0, -15, 0, 60, 150, 50, 140), new PoseSpec(6, -1, 17, 2, -14, 2, 62, 152, 52, 142) },
        ["melee"] = new[] { new PoseSpec(10, 0, 30, 5, -25, -10, 85, 90, 30, 140), new PoseSpec(15, 0, 35, 8, -30, -15, 92, 95, 35, 145) },
    };

    /// <summary>Joint positions of one frame in image pixels (y down).</summary>
    private readonly record struct Joints(Vector2 Hip, Vector2 Neck, Vector2 Head, Vector2 Up, Vector2 FrontKnee, Vector2 FrontFoot, Vector2 BackKnee, Vector2 BackFoot,
        Vector2 FrontElbow, Vector2 FrontHand, Vector2 BackElbow, Vector2 BackHand);

    /// <summary>Draws everything; takes a few tens of milliseconds.</summary>
    public static LookArt Generate()
    {
        var atlas = new SpriteAtlasBuilder { MaxWidth = 2048 };
        var clips = new Dictionary<string, AnimatorController>();
        // Keeps the names until the atlas is built, since the controllers need finished sprites.
        var frameNames = new Dictionary<string, (List<List<string>> PerState, int Fragments)>(); // per state, frame names per child

        foreach (var race in Races)
        {
            foreach (var (art, fragments) in RacePieces)
            {
                string name = art + "_" + race.Id;
                var perState = new List<List<string>>();
                foreach (var state in States)
                {
                    var names = new List<string>();
                    for (int f = 0; f < FramesPerState; f++)
                    {
                        // Solved again for each piece, but from the same race and pose, so body,
                        // hair and clothes of one frame share identical joints.
                        var j = Solve(race, Poses[state][f]);
                        for (int k = 0; k < fragments; k++)
                        {
                            var img = new ImageBuilder(FrameWidth, FrameHeight);
                            // With two fragments, c0 is the back layer and c1 the front. A
                            // single-fragment piece such as hair is drawn as front.
                            var layer = fragments == 2 && k == 0 ? Layer.Back : Layer.Front;
                            DrawPiece(img, art, race, j, layer, state, f);
                            string sprite = $"{name}/{state}/{f}/c{k}";
                            atlas.Add(sprite, img, new Vector2(0.5f, 0), PixelsPerUnit);
                            // Names are stored frame by frame, fragments inside: for two fragments
                            // the order is f0c0, f0c1, f1c0, f1c1. FighterController's index
                            // depends on this order.
                            names.Add(sprite);
                        }
                    }
                    perState.Add(names);
                }
                frameNames[name] = (perState, fragments);
            }
        }

        // Must come after the last fighter image is added and before any controller is made,
        // because it builds the atlas and returns the sprites by name.
        var (texture, sprites) = AddEffectsAndBuild(atlas);
        foreach (var (name, (perState, fragments)) in frameNames)
            clips[PieceKey(name)] = FighterController(name, perState, fragments, sprites);
        // The ranges here and below must equal the frame counts added in AddEffectsAndBuild, as a
        // missing name throws. These three run at 9 frames per second, and their sprites go to the
        // child "c0" like a one-fragment piece.
        foreach (var fx in new[] { "aura", "aura_dash", "floor_fx" })
            clips[PieceKey(fx)] = LoopController(fx, Enumerable.Range(0, 3).Select(i => sprites[$"{fx}/{i}"]).ToList(), FighterFps * 1.5f, "c0");
        clips[PieceKey("spark_power")] = SparkController(sprites);
        foreach (var fx in Effects)
        {
            // Five frames at 10 per second make a half-second loop. The empty path differs from
            // the "c0" used for the pieces.
            var frames = Enumerable.Range(0, 5).Select(i => sprites[$"fx/{fx}/{i}"]).ToList();
            clips[EffectKey(fx)] = LoopController(fx, frames, EffectFps, "");
        }
        return new LookArt(texture, sprites, clips);
    }

    private static (Texture, Dictionary<string, Sprite>) AddEffectsAndBuild(SpriteAtlasBuilder atlas)
    {
        // Three frames each, matching the range Generate reads. The floor effect has its own pivot
        // height, 0.25 instead of 0.
        for (int i = 0; i < 3; i++)
        {
            atlas.Add($"aura/{i}", DrawAura(i), new Vector2(0.5f, 0), PixelsPerUnit);
            atlas.Add($"aura_dash/{i}", DrawDashAura(i), new Vector2(0.5f, 0), PixelsPerUnit);
            atlas.Add($"floor_fx/{i}", DrawFloor(i), new Vector2(0.5f, 0.25f), PixelsPerUnit);
        }
        // Six levels of two frames give twelve images, named so that SparkController can find them
        // by "v" plus level.
        for (int level = 0; level <= SparkLevels; level++)
            for (int f = 0; f < FramesPerState; f++)
                atlas.Add($"spark_power/v{level}/{f}", DrawSpark(level, f), new Vector2(0.5f, 0), PixelsPerUnit);
        // Dividing by 4f maps frames 0 to 4 to progress 0, 0.25, 0.5, 0.75 and 1; an integer
        // divisor would leave the first four at 0.
        foreach (var fx in Effects)
            for (int i = 0; i < 5; i++)
                atlas.Add($"fx/{fx}/{i}", DrawEffect(fx, i / 4f), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        // Nothing can be added to the returned atlas, so further art has to be added above this
        // call.
        return atlas.Build("look/atlas");
    }

    // ---- controllers ----

    private static AnimatorController FighterController(string name, List<List<string>> perState, int fragments, Dictionary<string, Sprite> sprites)
    {
        // One state per pose name, each reachable from any other through a trigger of the same
        // name, so callers need no knowledge of the current state.
        var c = new AnimatorController(name);
        for (int s = 0; s < States.Length; s++)
        {
            // Two frames at 6 per second last a third of a second, with keyframes at 0 and one
            // sixth.
            var clip = new AnimationClip(States[s], FramesPerState / FighterFps, loop: true);
            for (int k = 0; k < fragments; k++)
            {
                // One track per fragment, addressed to child "c0" or "c1"; all tracks share the
                // key times, so back and front change frame together.
                var track = new SpriteTrack("c" + k);
                // Undoes the flat order built in Generate: with two fragments, frame 1 of child c0
                // is at 1 * 2 + 0 = 2.
                for (int f = 0; f < FramesPerState; f++) track.Frames.Add(new SpriteKeyframe(f / FighterFps, sprites[perState[s][f * fragments + k]]));
                clip.SpriteTracks.Add(track);
            }
            c.AddState(States[s], clip);
            c.AddParameter(States[s], AnimatorParameterType.Trigger);
            c.AddAnyStateTransition(States[s]).When(States[s]);
        }
        return c;
    }

    private static AnimatorController LoopController(string name, List<Sprite> frames, float fps, string path)
    {
        // A single looping state and no triggers, for art that has nothing to switch between.
        var c = new AnimatorController(name);
        c.AddState("play", AnimationClip.FromFrames(name, frames, fps, loop: true, path: path));
        return c;
    }

    /// <summary>States "v0".."v5", each entered by the trigger of its name: the spark grows with the power training level.</summary>
    private static AnimatorController SparkController(Dictionary<string, Sprite> sprites)
    {
        var c = new AnimatorController("spark_power");
        for (int level = 0; level <= SparkLevels; level++)
        {
            string v = "v" + level;
            // The names repeat those made in AddEffectsAndBuild, for example "spark_power/v3/1".
            var frames = Enumerable.Range(0, FramesPerState).Select(f => sprites[$"spark_power/{v}/{f}"]).ToList();
            c.AddState(v, AnimationClip.FromFrames(v, frames, FighterFps, loop: true, path: "c0"));
            c.AddParameter(v, AnimatorParameterType.Trigger);
            c.AddAnyStateTransition(v).When(v);
        }
        return c;
    }

    // ---- pose ----

    private static Vector2 Dir(float degrees)
    {
        // Image y grows downward, so sine goes to x and cosine to y: 0 degrees gives (0, 1),
        // straight down, and 90 gives (1, 0), toward the facing.
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    private static Joints Solve(Race race, PoseSpec p)
    {
        // Works outward from a hip at the origin, then moves the whole figure into the frame at
        // the end, once it is known how far down the feet reach.
        var hip = Vector2.Zero;
        // The trunk direction points up, hence the negative cosine; a positive lean tips it toward
        // the facing.
        var up = new Vector2(MathF.Sin(p.Lean * MathF.PI / 180f), -MathF.Cos(p.Lean * MathF.PI / 180f));
        var neck = hip + up * race.Torso;
        // The head follows only 60 percent of the lean, so a fighter flying at 60 degrees holds
        // the head at 36.
        var headUp = new Vector2(MathF.Sin(p.Lean * 0.6f * MathF.PI / 180f), -MathF.Cos(p.Lean * 0.6f * MathF.PI / 180f));
        var head = neck + headUp * (race.HeadR + 0.5f);
        // Arms start two pixels down the trunk from the neck. DrawPiece repeats this offset for
        // body arms and sleeves, so the places must change together.
        var shoulder = neck - up * 2;
        var fk = hip + Dir(p.FrontThigh) * race.Thigh;
        var ff = fk + Dir(p.FrontShin) * race.Shin;
        var bk = hip + Dir(p.BackThigh) * race.Thigh;
        var bf = bk + Dir(p.BackShin) * race.Shin;
        var fe = shoulder + Dir(p.FrontUpper) * race.UpperArm;
        var fh = fe + Dir(p.FrontFore) * race.Forearm;
        var be = shoulder + Dir(p.BackUpper) * race.UpperArm;
        var bh = be + Dir(p.BackFore) * race.Forearm;
        // The larger y is the lower foot, and that one decides the ground contact.
        float lowest = MathF.Max(ff.Y, bf.Y);
        // Centres the hip and puts the lower foot at y = 61 minus Lift. Race 1 in the first idle
        // frame has its feet about 19.9 below the hip, so the hip lands near 41.1. Standing poses
        // thus keep their feet on one line however the knees bend, and a lift of 10 raises them to
        // 51.
        var shift = new Vector2(FrameWidth / 2f, FrameHeight - 3 - lowest - p.Lift);
        // Up is a direction, not a position, so it stays unshifted.
        return new Joints(hip + shift, neck + shift, head + shift, up, fk + shift, ff + shift, bk + shift, bf + shift, fe + shift, fh + shift, be + shift, bh + shift);
    }

    // ---- drawing helpers ----

    private static Color M(int colorPosition, int tone, float coverage = 1f) => ToneMask.Code(colorPosition * 4 + tone, 1f, coverage);

    /// <summary>A limb with a shadowed lower edge and a lit upper edge.</summary>
    private static void Limb(ImageBuilder img, Vector2 a, Vector2 b, float width, int colorPosition, bool back)
    {
        // The full-width dark line goes first; the narrower, lighter one is moved up and left over
        // it, leaving a dark rim at the lower right. Back limbs use tones 2 and 1 instead of 1 and
        // 0 and so look further away.
        img.DrawLine(a, b, width, M(colorPosition, back ? 2 : 1));
        // The minimum of 1 matters for thin limbs: the tail tip is 2 wide and would otherwise get
        // a line of width 0.
        img.DrawLine(a + new Vector2(-0.6f, -0.6f), b + new Vector2(-0.6f, -0.6f), MathF.Max(1, width - 2), M(colorPosition, back ? 1 : 0));
        // The highlight covers only the first half from a, so the order of the end points matters:
        // callers pass the joint nearer the trunk first.
        if (!back && width >= 4) img.DrawLine(a + new Vector2(-1.2f, -1.2f), Vector2.Lerp(a, b, 0.5f) + new Vector2(-1.2f, -1.2f), 1, M(colorPosition, 3));
    }

    private static void Blob(ImageBuilder img, Vector2 c, float rx, float ry, int colorPosition, bool back = false)
    {
        // Same shading as Limb, dark shape first and lighter one up and left. The 0.8 minimum
        // keeps the inner radii positive, and small blobs get no highlight.
        img.FillEllipse(c.X, c.Y, rx, ry, M(colorPosition, back ? 2 : 1));
        img.FillEllipse(c.X - 0.7f, c.Y - 0.7f, MathF.Max(0.8f, rx - 1.2f), MathF.Max(0.8f, ry - 1.2f), M(colorPosition, back ? 1 : 0));
        if (!back && rx > 2.5f) img.FillEllipse(c.X - rx * 0.4f, c.Y - ry * 0.45f, rx * 0.3f, ry * 0.25f, M(colorPosition, 3));
    }

    private static Vector2[] Torso(Joints j, float shoulderW, float hipW, float extend = 0)
    {
        // Upright, Up is (0, -1) and this gives (1, 0).
        var side = new Vector2(-j.Up.Y, j.Up.X); // perpendicular, toward the facing when upright
        // Extend lengthens the outline at both ends. The cloth passes 0.5 and reaches half a pixel
        // past the body at neck and hip, so no skin shows along the edges.
        var top = j.Neck - j.Up * (1 - extend);
        var bottom = j.Hip + j.Up * (-1.5f - extend);
        // The corners go round the outline, back top, front top, front bottom, back bottom;
        // another order would make the edges cross.
        return new[] { top - side * shoulderW / 2, top + side * shoulderW / 2, bottom + side * hipW / 2, bottom - side * hipW / 2 };
    }

    private static void ShadedPolygon(ImageBuilder img, Vector2[] points, int colorPosition)
    {
        // Three nested fills, where each later one covers part of the one before: shadow, then
        // base shrunk to 82 percent, then a highlight at 30 percent. The shifts are fixed in the
        // image, so light comes from the upper left in each pose.
        img.FillPolygon(points, M(colorPosition, 1));
        var centre = points.Aggregate(Vector2.Zero, (s, p) => s + p) / points.Length;
        var inner = points.Select(p => centre + (p - centre) * 0.82f + new Vector2(-1f, -0.8f)).ToArray();
        img.FillPolygon(inner, M(colorPosition, 0));
        var lit = points.Select(p => centre + (p - centre) * 0.3f + new Vector2(-2f, -3f)).ToArray();
        img.FillPolygon(lit, M(colorPosition, 3));
    }

    private static Vector2 At(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    // ---- pieces ----

    private static void DrawPiece(ImageBuilder img, string art, Race r, Joints j, Layer layer, string state, int frame)
    {
        // Paint order within a case is depth order, as later shapes cover earlier ones. Colour
        // positions are local to a piece: 0 is its main colour, 1 and 2 its details. An art name
        // without a case leaves the image blank.
        bool back = layer == Layer.Back;
        switch (art)
        {
            case "body":
                if (back)
                {
                    Limb(img, j.Hip, j.BackKnee, r.LimbW + 1, 0, true);
                    Limb(img, j.BackKnee, j.BackFoot, r.LimbW, 0, true);
                    Limb(img, j.Neck - j.Up * 2, j.BackElbow, r.LimbW, 0, true);
                    Limb(img, j.BackElbow, j.BackHand, r.LimbW - 1, 0, true);
                    if (r.Id == 2)
                    {
                        // A tail curling back from the hip.
                        var t1 = j.Hip + new Vector2(-7, 3);
                        var t2 = j.Hip + new Vector2(-12, -2);
                        // The tip drops one pixel in the second frame, which makes the tail sway.
                        var t3 = j.Hip + new Vector2(-13, -8 + frame);
                        Limb(img, j.Hip, t1, 4, 2, true);
                        Limb(img, t1, t2, 3, 2, true);
                        Limb(img, t2, t3, 2, 2, true);
                    }
                    break;
                }
                ShadedPolygon(img, Torso(j, r.ShoulderW, r.HipW), 0);
                Blob(img, j.Head, r.HeadR, r.HeadR * 1.05f, 0);
                if (r.Id == 2)
                {
                    foreach (float dx in new[] { -3f, 3f })
                    {
                        var b0 = j.Head + new Vector2(dx, -r.HeadR + 2);
                        // The points sit on the head's upper edge and take colour position 2, the
                        // same as the tail.
                        img.FillPolygon(new[] { b0 + new Vector2(-1.5f, 0), b0 + new Vector2(1.5f, 0), b0 + new Vector2(dx * 0.6f + 1, -6) }, M(2, 0));
                    }
                }
                // Eye and brow toward the facing.
                var eye = j.Head + new Vector2(r.HeadR * 0.45f, -0.5f);
                // The casts snap to whole pixels. The highlight fills 2 by 2, then the next line
                // recolours the right column, so the left stays light and the side toward the
                // facing becomes the pupil.
                img.FillRect((int)eye.X, (int)eye.Y, 2, 2, M(1, 3));
                img.FillRect((int)eye.X + 1, (int)eye.Y, 1, 2, M(1, 0));
                img.FillRect((int)eye.X - 1, (int)eye.Y - 2, 3, 1, M(1, 2));
                // The front leg and arm come after the face, so a raised arm, as in "block",
                // passes in front of it.
                Limb(img, j.Hip, j.FrontKnee, r.LimbW + 1, 0, false);
                Limb(img, j.FrontKnee, j.FrontFoot, r.LimbW, 0, false);
                Limb(img, j.Neck - j.Up * 2, j.FrontElbow, r.LimbW, 0, false);
                Limb(img, j.FrontElbow, j.FrontHand, r.LimbW - 1, 0, false);
                break;
            case "hair":
            case "hair_super":
                DrawHair(img, r, j, art == "hair_super", frame);
                break;
            case "cloth":
                if (back)
                {
                    // Sleeves end three quarters down the upper arm and are 1.5 wider than the
                    // arm, to cover its edges.
                    Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.BackElbow, 0.75f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                ShadedPolygon(img, Torso(j, r.ShoulderW + 2, r.HipW + 2, 0.5f), 0);
                // Belt and collar trim in the second colour.
                var side = new Vector2(-j.Up.Y, j.Up.X);
                // The belt's half width, HipW / 2 + 1, equals that of the cloth's lower edge,
                // which is HipW + 2 wide; for race 1 both are 5.5.
                var beltC = j.Hip + j.Up * 0.5f;
                img.DrawLine(beltC - side * (r.HipW / 2 + 1), beltC + side * (r.HipW / 2 + 1), 2.5f, M(1, 0));
                img.DrawLine(j.Neck - side * 2, j.Neck + side * 2, 1.5f, M(1, 3));
                Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.FrontElbow, 0.75f), r.LimbW + 1.5f, 0, false);
                break;
            case "pants":
                if (back)
                {
                    Limb(img, j.Hip, j.BackKnee, r.LimbW + 2, 0, true);
                    // Trousers reach 60 percent down the shin while boots start at 50 percent, so
                    // the two overlap and leave no gap.
                    Limb(img, j.BackKnee, At(j.BackKnee, j.BackFoot, 0.6f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                // Fills the hip, where the two legs would otherwise leave a notch.
                img.FillEllipse(j.Hip.X, j.Hip.Y, r.HipW / 2 + 1, 3, M(0, 1));
                Limb(img, j.Hip, j.FrontKnee, r.LimbW + 2, 0, false);
                Limb(img, j.FrontKnee, At(j.FrontKnee, j.FrontFoot, 0.6f), r.LimbW + 1.5f, 0, false);
                break;
            case "boots":
            {
                var knee = back ? j.BackKnee : j.FrontKnee;
                var foot = back ? j.BackFoot : j.FrontFoot;
                Limb(img, At(knee, foot, 0.5f), foot, r.LimbW + 1.5f, 0, back);
                // The toe points toward the facing whatever the shin angle.
                var toe = foot + new Vector2(3.5f, 0.5f);
                img.DrawLine(foot, toe, r.LimbW, M(0, back ? 2 : 1));
                img.DrawLine(foot + new Vector2(0, -0.6f), toe + new Vector2(-0.5f, -0.6f), MathF.Max(1, r.LimbW - 2), M(0, back ? 1 : 0));
                img.DrawLine(At(knee, foot, 0.5f) - new Vector2(2, 0), At(knee, foot, 0.5f) + new Vector2(2, 0), 1.5f, M(1, back ? 1 : 0));
                break;
            }
            case "gloves":
            {
                var elbow = back ? j.BackElbow : j.FrontElbow;
                var hand = back ? j.BackHand : j.FrontHand;
                // Covers the last 40 percent of the forearm; the blob makes the fist and the short
                // line the cuff in the second colour.
                Limb(img, At(elbow, hand, 0.6f), hand, r.LimbW + 0.5f, 0, back);
                Blob(img, hand, r.LimbW * 0.55f + 0.8f, r.LimbW * 0.55f + 0.8f, 0, back);
                img.DrawLine(At(elbow, hand, 0.6f) - new Vector2(1.5f, 0), At(elbow, hand, 0.6f) + new Vector2(1.5f, 0), 1.5f, M(1, back ? 1 : 0));
                break;
            }
        }
    }

    private static void DrawHair(ImageBuilder img, Race r, Joints j, bool super, int frame)
    {
        var h = j.Head;
        float R = r.HeadR;
        // A cap over the back and top of the head, then spikes.
        img.FillEllipse(h.X - 2.2f, h.Y - R * 0.45f, R * 0.85f, R * 0.6f, M(0, 1));
        img.FillEllipse(h.X - 2.4f, h.Y - R * 0.6f, R * 0.7f, R * 0.42f, M(0, 0));
        // Super hair has longer spikes, 13.3 instead of 7.7 pixels for race 1, and one more of
        // them.
        float len = super ? R * 1.9f : R * 1.1f;
        int spikes = super ? 6 : 5;
        for (int i = 0; i < spikes; i++)
        {
            // Zero is straight up and negative is toward the back. Normal spikes run from -120 to
            // 16 degrees, super ones from -120 to 20.
            float a = (-120 + i * (super ? 28 : 34)) * MathF.PI / 180f; // from back-up to front-up
            // Only super hair moves by itself: in the second frame neighbouring tips shift 1.2
            // pixels in opposite directions.
            float wobble = super ? (frame == 0 ? 0 : 1.2f) * (i % 2 == 0 ? 1 : -1) : 0;
            var baseDir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Roots lie inside the head circle, at 0.7 of its radius, so the spikes join the cap.
            var root = h + baseDir * (R * 0.7f);
            // Super tips are bent upward, normal ones swept back. The added vectors differ in
            // length from the scaled baseDir, so the sum cannot be zero and Normalize has a
            // direction to work with.
            var tipDir = super ? Vector2.Normalize(baseDir * 0.5f + new Vector2(-0.15f, -1f)) : Vector2.Normalize(baseDir + new Vector2(-0.6f, -0.2f));
            var tip = root + tipDir * len + new Vector2(wobble, 0);
            var side = new Vector2(-baseDir.Y, baseDir.X) * 2.8f;
            // Neighbouring spikes alternate base and shadow tone, which keeps them apart where
            // they overlap.
            img.FillPolygon(new[] { root - side, root + side, tip }, M(0, i % 2 == 0 ? 0 : 1));
            img.DrawLine(root - side * 0.3f, Vector2.Lerp(root, tip, 0.6f), 1, M(0, 3));
        }
        // Fringe toward the face, in the trim colour's shadow so it reads as a separate lock.
        var fringe = h + new Vector2(R * 0.55f, -R * 0.55f);
        // Painted last, in slot 1, to stay visible over the cap and spikes.
        img.FillPolygon(new[] { fringe + new Vector2(-3, -1), fringe + new Vector2(2, -1), fringe + new Vector2(1.5f, 3.5f) }, M(0, 1));
    }

    private static ImageBuilder DrawAura(int frame)
    {
        var img = new ImageBuilder(64, 80);
        float cx = 32, cy = 46;
        // Larger than a fighter frame so that it shows around the body. The three ellipses go from
        // shadow outside to highlight inside, each with partial coverage.
        img.FillEllipse(cx, cy, 20, 30, M(0, 1, 0.55f));
        img.FillEllipse(cx, cy + 2, 15, 24, M(0, 0, 0.6f));
        img.FillEllipse(cx, cy + 6, 9, 16, M(0, 3, 0.55f));
        for (int i = 0; i < 7; i++)
        {
            float x = cx - 18 + i * 6;
            // The remainder gives uneven but repeatable flame heights from 10 to 18. The middle
            // flame is 13, 18 and 14 high over the three frames.
            float hgt = 10 + ((i * 7 + frame * 5) % 9);
            float y = cy - 24 + MathF.Abs(i - 3) * 3;
            // Tips lean -1.5, 0 and 1.5 pixels for frames 0, 1 and 2.
            img.FillPolygon(new[] { new Vector2(x - 3, y + 6), new Vector2(x + 3, y + 6), new Vector2(x + (frame - 1) * 1.5f, y - hgt) }, M(0, i % 2 == 0 ? 0 : 3, 0.7f));
        }
        return img;
    }

    private static ImageBuilder DrawDashAura(int frame)
    {
        var img = new ImageBuilder(64, 64);
        for (int i = 0; i < 6; i++)
        {
            float y = 14 + i * 7 + (frame % 2);
            // Streaks trail away from the facing, from x = 28 to the left. Streak 1 is 16 + 11 =
            // 27 long in frame 0 and 16 + 4 = 20 in frame 1, which gives the flicker.
            float len = 16 + ((i * 11 + frame * 7) % 14);
            img.DrawLine(new Vector2(28, y), new Vector2(28 - len, y + 1), 2.5f, M(0, i % 2 == 0 ? 0 : 3, 0.6f));
        }
        return img;
    }

    private static ImageBuilder DrawFloor(int frame)
    {
        var img = new ImageBuilder(64, 24);
        // The rings widen by 2 pixels and 0.5 in height per frame. The smallest inner height is 6
        // - 3.5 = 2.5, so no radius falls to zero.
        float rx = 24 + frame * 2, ry = 6 + frame * 0.5f;
        img.FillEllipse(32, 14, rx, ry, M(0, 1, 0.5f));
        img.FillEllipse(32, 14, rx - 4, ry - 2, M(0, 0, 0.4f));
        img.FillEllipse(32, 14, rx - 9, ry - 3.5f, M(0, 3, 0.35f));
        return img;
    }

    private static ImageBuilder DrawSpark(int level, int frame)
    {
        var img = new ImageBuilder(FrameWidth, FrameHeight);
        // A bolt's place depends only on its index and the frame, so each level keeps the bolts of
        // the level below and adds one.
        int bolts = level + 1;
        for (int b = 0; b < bolts; b++)
        {
            float x = 8 + ((b * 17 + frame * 9) % 32);
            // The remainders keep starts within x 8 to 39 and y 10 to 49. A bolt is 12 high and 3
            // wide, so it ends by y = 61, inside the 64-pixel frame. Bolt 0 jumps from (8, 10) to
            // (17, 23).
            float y = 10 + ((b * 23 + frame * 13) % 40);
            var p = new Vector2(x, y);
            for (int s = 0; s < 3; s++)
            {
                // Steps right, left, right while going down, with the middle part highlighted.
                var q = p + new Vector2(s % 2 == 0 ? 3 : -3, 4);
                img.DrawLine(p, q, 1.5f, M(0, s == 1 ? 3 : 0));
                p = q;
            }
        }
        return img;
    }

    // ---- plain-colour effects ----

    private static ImageBuilder DrawEffect(string fx, float t)
    {
        // Real colours with alpha are laid over each other here, unlike the mask art.
        var img = new ImageBuilder(32, 32) { BlendOver = true };
        // Opacity falls from 1 to 0.2 and does not reach zero, so the last frame is still visible.
        float fade = 1 - t * 0.8f;
        switch (fx)
        {
            case "explosion_0":
            case "explosion_1":
            {
                var hot = fx == "explosion_0" ? new Color(1f, 0.6f, 0.15f) : new Color(1f, 0.35f, 0.2f);
                img.FillCircle(16, 16, 4 + t * 11, hot.WithAlpha(0.85f * fade));
                img.FillCircle(16, 16, 2 + t * 7, new Color(1f, 0.95f, 0.6f, fade));
                for (int i = 0; i < 8; i++)
                {
                    // Eight puffs 45 degrees apart, turning by up to one radian as they move out.
                    float a = i * MathF.PI / 4 + t;
                    img.FillCircle(16 + MathF.Cos(a) * (6 + t * 9), 16 + MathF.Sin(a) * (6 + t * 9), 2, new Color(0.5f, 0.45f, 0.42f, fade * 0.8f));
                }
                break;
            }
            case "hit_0":
            case "hit_1":
            {
                int rays = fx == "hit_0" ? 6 : 8;
                for (int i = 0; i < rays; i++)
                {
                    float a = i * 2 * MathF.PI / rays + (fx == "hit_1" ? 0.3f : 0);
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Both ends move outward, the inner from 2 to 8 and the outer from 7 to 15, so
                    // the rays fly off the centre while the disc there shrinks.
                    img.DrawLine(new Vector2(16, 16) + d * (2 + t * 6), new Vector2(16, 16) + d * (7 + t * 8), 2, new Color(1, 1, 0.85f, fade));
                }
                img.FillCircle(16, 16, 3 * (1 - t) + 1, new Color(1, 1, 1, fade));
                break;
            }
            case "jump_dust":
            case "landing":
            case "smoke":
            {
                var c = fx == "smoke" ? new Color(0.35f, 0.35f, 0.38f) : new Color(0.75f, 0.7f, 0.6f);
                // Smoke rises 8 pixels as a whole; jump_dust and landing share one drawing that
                // stays near the ground at y = 26.
                float y = fx == "smoke" ? 16 - t * 8 : 26;
                for (int i = -2; i <= 2; i++)
                    img.FillCircle(16 + i * (3 + t * 4), y - MathF.Abs(i) * t * 2, 3 + t * 2, c.WithAlpha(0.7f * fade));
                break;
            }
            case "teleport":
                for (int i = 0; i < 5; i++)
                {
                    float x = 8 + i * 4;
                    // The remainder gives beams of base length 10, 16, 22, 13 and 19, which grow
                    // from 0.4 to 1.4 times that.
                    img.DrawLine(new Vector2(x, 30), new Vector2(x, 30 - (10 + ((i * 7) % 5) * 3) * (0.4f + t)), 2, new Color(0.4f, 0.9f, 1f, fade));
                }
                img.FillEllipse(16, 28, 10 * (1 - t * 0.5f), 3, new Color(0.7f, 1f, 1f, fade * 0.7f));
                break;
            case "spark":
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2 + t * 2;
                    img.DrawLine(new Vector2(16, 16), new Vector2(16 + MathF.Cos(a) * (4 + t * 10), 16 + MathF.Sin(a) * (4 + t * 10)), 1.5f, new Color(1f, 0.9f, 0.3f, fade));
                }
                break;
            case "floor_ring":
                // The outer and inner discs grow at different rates, so the darker border widens.
                img.FillEllipse(16, 24, 6 + t * 10, 2 + t * 3, new Color(0.3f, 0.6f, 1f, 0.6f * fade));
                img.FillEllipse(16, 24, 3 + t * 7, 1 + t * 2, new Color(0.8f, 0.95f, 1f, 0.7f * fade));
                break;
            case "level_up":
                // The disc climbs from y = 26 to 12 while the dots rise faster, 24 pixels.
                img.FillEllipse(16, 26 - t * 14, 12, 4, new Color(1f, 0.85f, 0.2f, 0.7f * fade));
                for (int i = 0; i < 6; i++)
                    img.FillCircle(4 + i * 5, 28 - t * 24 - (i % 3) * 3, 1.5f, new Color(1f, 1f, 0.6f, fade));
                break;
            case "emblem_0":
            case "emblem_1":
            {
                var c = fx == "emblem_0" ? new Color(0.9f, 0.2f, 0.25f) : new Color(0.6f, 0.3f, 0.9f);
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners 36 degrees apart with radii 12 and 5 in turn make a five-pointed
                    // star. Starting at -90 degrees points it upward, since y grows downward.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float rr = i % 2 == 0 ? 12 : 5;
                    // The star grows from 60 percent to full size.
                    pts[i] = new Vector2(16 + MathF.Cos(a) * rr * (0.6f + t * 0.4f), 16 + MathF.Sin(a) * rr * (0.6f + t * 0.4f));
                }
                img.FillPolygon(pts, c.WithAlpha(fade));
                break;
            }
            case "shield":
                // The size stays fixed; only the opacity changes.
                img.FillCircle(16, 16, 13, new Color(0.4f, 0.8f, 1f, 0.35f * fade));
                img.FillCircle(16, 16, 10, new Color(0.7f, 0.95f, 1f, 0.25f * fade));
                break;
            case "brick":
                // Pieces drift sideways according to their index, piece 3 not at all, and fall
                // with the square of t: 0, 1, 4, 9 and 16 pixels.
                for (int i = 0; i < 6; i++)
                    img.FillRect(6 + i * 4 + (int)(t * (i - 3) * 4), 10 + (int)(t * t * 16) + (i % 2) * 4, 4, 3, new Color(0.6f, 0.35f, 0.2f, fade));
                break;
            case "burst":
                // Tone-mask: painted by the shape renderers with a technique's colours.
                img.BlendOver = false;
                // Mask pixels carry slot codes, which must not be mixed like colours, so blending
                // is off before the first fill. Each smaller circle replaces the middle of the one
                // below.
                img.FillCircle(16, 16, 5 + t * 10, M(0, 1, 0.8f));
                img.FillCircle(16, 16, 3 + t * 8, M(0, 0, 0.9f));
                img.FillCircle(16, 16, 1 + t * 4, M(0, 3));
                break;
        }
        return img;
    }
}
