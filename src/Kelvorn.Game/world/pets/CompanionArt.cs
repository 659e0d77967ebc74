/*
 * Draws the companion sprites in code and wraps them in animators, with no image files involved.
 * The first use of Pet, Register or Soul runs Generate, which paints each frame, packs them into
 * one atlas and builds a controller per pet, soul and prize; later calls hand out those same
 * shared controllers. Sprite names tie the stages together, so a name given to the atlas must
 * match the prefix that Frames looks up. In the drawings y grows downwards: a smaller y is higher
 * up, and the pets' feet stand at y 19 of 20.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.World;

/// <summary>
/// The drawn companions: the pet kinds (a small ember pup, a round frost owl, a winged storm drake) with
/// an idle and a running pair of frames, and the companion souls (a hooded wisp and a horned stone
/// warden), translucent, with an idle and a striking pair. Plain colours, made once on first use.
/// </summary>
public static class CompanionArt
{
    /// <summary>
    /// Sets the size in the world: a 24 × 20 pet is 0.75 × 0.625 units and a 40 × 64 soul is 1.25 ×
    /// 2.
    /// </summary>
    public const float PixelsPerUnit = 32f;
    /// <summary>
    /// With two frames a loop lasts a third of a second; strikes run at twice this rate, so theirs
    /// lasts a sixth.
    /// </summary>
    public const float Fps = 6f;
    /// <summary>
    /// Serves as both state name and trigger name, as AddState registers the two under one string.
    /// Pet fires this and RunTrigger, so a changed value must stay in step with the controllers
    /// built here.
    /// </summary>
    public const string IdleTrigger = "I";
    public const string RunTrigger = "R";
    public const string SoulIdle = "I1";

    /// <summary>Melee triggers the soul answers with its strike.</summary>
    public static readonly string[] SoulStrikes = { "A1", "A2", "A3", "A4" };

    /// <summary>
    /// Kinds count from 1. Raising this needs a new case in DrawPet too, or the added kind comes
    /// out as another pup.
    /// </summary>
    public const int PetKinds = 3;
    /// <summary>
    /// Raising this needs a new branch in DrawSoul too, or the added kind comes out as another
    /// wisp.
    /// </summary>
    public const int SoulKinds = 2;

    /// <summary>
    /// The prize animators share the souls' dictionary, so Register and Soul serve them by these
    /// keys as well.
    /// </summary>
    public const string BowKey = "world/prize/bow";
    public const string ArrowKey = "world/prize/arrow";

    /// <summary>
    /// Being lazy also keeps the start-up order right: static fields initialise from top to bottom,
    /// and Outline, declared further down, is set by the time the drawing runs.
    /// </summary>
    private static readonly Lazy<(Dictionary<int, AnimatorController> Pets, Dictionary<string, AnimatorController> Souls)> Art = new(Generate);

    /// <summary>The animator of a pet kind; kinds without a drawing get the first.</summary>
    public static AnimatorController Pet(int kind) => Art.Value.Pets.TryGetValue(kind, out var c) ? c : Art.Value.Pets[1];

    /// <summary>Asset key of a companion soul's animator.</summary>
    public static string SoulKey(int kind) => "world/soul/" + kind;

    /// <summary>Makes the souls' animators loadable by key; the settings' souls name them.</summary>
    public static void Register(AssetSystem assets)
    {
        // Keys already known are skipped, so a repeated call is harmless and an asset registered
        // earlier under the same key stays. Reading the souls here triggers the drawing if it has
        // not happened yet.
        foreach (var (key, controller) in Art.Value.Souls)
            if (!assets.IsKnown(key)) assets.RegisterAsset(key, () => controller);
    }

    /// <summary>A soul's (or the prize show's) animator by key, or null for a key that names none.</summary>
    public static AnimatorController? Soul(string key) => Art.Value.Souls.GetValueOrDefault(key);

    /// <summary>
    /// Works in two passes, because sprites exist only after the atlas is built: first all frames
    /// are drawn and added, then the controllers pick them up by name.
    /// </summary>
    private static (Dictionary<int, AnimatorController>, Dictionary<string, AnimatorController>) Generate()
    {
        var atlas = new SpriteAtlasBuilder { MaxWidth = 512 };
        for (int kind = 1; kind <= PetKinds; kind++)
            for (int f = 0; f < 2; f++)
            {
                // The trailing /0 or /1 is the frame number that Frames appends to its prefix, so
                // both sides must change together.
                atlas.Add($"pet/{kind}/idle/{f}", DrawPet(kind, f, running: false), new Vector2(0.5f, 0), PixelsPerUnit);
                atlas.Add($"pet/{kind}/run/{f}", DrawPet(kind, f, running: true), new Vector2(0.5f, 0), PixelsPerUnit);
            }
        for (int kind = 1; kind <= SoulKinds; kind++)
            for (int f = 0; f < 2; f++)
            {
                atlas.Add($"soul/{kind}/idle/{f}", DrawSoul(kind, f, striking: false), new Vector2(0.5f, 0), PixelsPerUnit);
                atlas.Add($"soul/{kind}/strike/{f}", DrawSoul(kind, f, striking: true), new Vector2(0.5f, 0), PixelsPerUnit);
            }
        for (int f = 0; f < 2; f++)
        {
            // The prizes pivot on their centre, unlike the pets and souls, whose pivot has y 0.
            atlas.Add($"prize/bow/{f}", DrawBow(f), new Vector2(0.5f, 0.5f), PixelsPerUnit);
            atlas.Add($"prize/arrow/{f}", DrawArrow(f), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        }
        var (_, sprites) = atlas.Build("world/companions");

        var pets = new Dictionary<int, AnimatorController>();
        for (int kind = 1; kind <= PetKinds; kind++)
        {
            var c = new AnimatorController("pet_" + kind);
            AddState(c, IdleTrigger, Frames(sprites, $"pet/{kind}/idle"));
            AddState(c, RunTrigger, Frames(sprites, $"pet/{kind}/run"));
            c.DefaultState = IdleTrigger;
            pets[kind] = c;
        }
        var souls = new Dictionary<string, AnimatorController>();
        for (int kind = 1; kind <= SoulKinds; kind++)
        {
            var c = new AnimatorController("soul_" + kind);
            AddState(c, SoulIdle, Frames(sprites, $"soul/{kind}/idle"));
            var strike = Frames(sprites, $"soul/{kind}/strike");
            // The strike loops, and the way back is the SoulIdle trigger; until that is fired the
            // soul keeps striking.
            c.AddState("strike", AnimationClip.FromFrames("strike", strike, Fps * 2, loop: true));
            // Four triggers lead into the one strike state. As it may transition to itself, an A2
            // arriving during the strike of an A1 starts the motion again.
            foreach (var trigger in SoulStrikes)
            {
                c.AddParameter(trigger, AnimatorParameterType.Trigger);
                c.AddAnyStateTransition("strike").When(trigger).CanTransitionToSelf = true;
            }
            c.DefaultState = SoulIdle;
            souls[SoulKey(kind)] = c;
        }
        // These have a single looping state and no triggers, so they play from the start without
        // being driven.
        foreach (var (key, name) in new[] { (BowKey, "bow"), (ArrowKey, "arrow") })
        {
            var c = new AnimatorController(name);
            c.AddState("play", AnimationClip.FromFrames(name, Frames(sprites, "prize/" + name), Fps, loop: true));
            c.DefaultState = "play";
            souls[key] = c;
        }
        return (pets, souls);
    }

    // ---- the prize show: a spirit bow and its arrow, 32 × 32 ----

    private static ImageBuilder DrawBow(int frame)
    {
        var img = new ImageBuilder(32, 32) { BlendOver = true };
        var wood = new Color(0.55f, 0.85f, 1f, 0.9f);
        // How far the string is pulled back: 5 pixels in the first frame, 1 in the second, so the
        // loop looks like a draw and a release.
        float draw = frame == 0 ? 5f : 1f;
        for (int i = 0; i < 12; i++)
        {
            // Splits the arc from -70 to +70 degrees into 12 straight pieces of about 11.7
            // degrees; the first runs from -70 to about -58.3.
            float a0 = (-70 + i * 140 / 12f) * MathF.PI / 180f, a1 = (-70 + (i + 1) * 140 / 12f) * MathF.PI / 180f;
            img.DrawLine(new Vector2(10 + MathF.Cos(a0) * 12, 16 + MathF.Sin(a0) * 13), new Vector2(10 + MathF.Cos(a1) * 12, 16 + MathF.Sin(a1) * 13), 2.2f, wood);
        }
        // The upper end of the arc, about (14.1, 3.8). The lower end mirrors it across the middle
        // row 16, at about y 28.2, so the string meets the wood at both tips. A change to the
        // arc's centre, radii or angles has to be repeated here.
        var top = new Vector2(10 + MathF.Cos(-70 * MathF.PI / 180f) * 12, 16 - MathF.Sin(70 * MathF.PI / 180f) * 13);
        var bottom = new Vector2(top.X, 32 - top.Y);
        img.DrawLine(top, new Vector2(top.X - draw, 16), 1f, new Color(1f, 1f, 1f, 0.9f));
        img.DrawLine(new Vector2(top.X - draw, 16), bottom, 1f, new Color(1f, 1f, 1f, 0.9f));
        // Sits on the arc's outermost point, x 10 + 12 = 22, and pulses from radius 2 to 3.
        img.FillCircle(22, 16, 2f + frame, new Color(1f, 0.95f, 0.6f, 0.85f));
        return img;
    }

    private static ImageBuilder DrawArrow(int frame)
    {
        var img = new ImageBuilder(32, 32) { BlendOver = true };
        img.DrawLine(new Vector2(4, 16), new Vector2(24, 16), 2f, new Color(0.9f, 0.95f, 1f));
        img.FillPolygon(new[] { new Vector2(24, 12), new Vector2(30, 16), new Vector2(24, 20) }, new Color(1f, 0.85f, 0.35f));
        // Trailing sparks, the part that moves between frames. In frame 0 they lie at x 6, 4 and 2
        // and y 14, 18 and 14, with alpha falling 0.7, 0.5, 0.3; frame 1 shifts them one pixel
        // right.
        for (int i = 0; i < 3; i++)
            img.FillCircle(6 - i * 2 + frame, 16 + (i % 2 == 0 ? -2 : 2), 1.5f, new Color(0.55f, 0.9f, 1f, 0.7f - i * 0.2f));
        return img;
    }

    /// <summary>
    /// Expects exactly two frames per prefix; a name missing from the atlas throws here, while the
    /// art is being generated.
    /// </summary>
    private static List<Sprite> Frames(Dictionary<string, Sprite> sprites, string prefix) => new() { sprites[prefix + "/0"], sprites[prefix + "/1"] };

    /// <summary>
    /// Adds a looping state that can be entered from any other by a trigger of the same name.
    /// </summary>
    private static void AddState(AnimatorController c, string name, List<Sprite> frames)
    {
        c.AddState(name, AnimationClip.FromFrames(name, frames, Fps, loop: true));
        c.AddParameter(name, AnimatorParameterType.Trigger);
        // A trigger of the state in play restarts it, so that no trigger is left waiting.
        c.AddAnyStateTransition(name).When(name).CanTransitionToSelf = true;
    }

    // ---- pets: 24 × 20 pixels, feet on the bottom row, facing +x ----

    private static ImageBuilder DrawPet(int kind, int frame, bool running)
    {
        var img = new ImageBuilder(24, 20) { BlendOver = true };
        // Added to the body's y, so a negative value lifts it. A running pet rises 1.5 pixels in
        // frame 0 and drops back in frame 1; an idle one sinks 0.7 in frame 1.
        float bob = running ? (frame == 0 ? -1.5f : 0) : frame * 0.7f;
        switch (kind)
        {
            case 2: Owl(img, bob, frame, running); break;
            case 3: Drake(img, bob, frame, running); break;
            default: Pup(img, bob, frame, running); break;
        }
        return img;
    }

    private static readonly Color Outline = new(0.12f, 0.1f, 0.12f);

    /// <summary>
    /// Shapes are painted back to front: tail, legs, body, head, then the face. The feet stay at y
    /// 19 while the body follows bob, so the legs stretch: in the first running frame the body
    /// centre is at 9.5 instead of 11.
    /// </summary>
    private static void Pup(ImageBuilder img, float bob, int frame, bool running)
    {
        var fur = new Color(0.93f, 0.48f, 0.18f);
        var belly = new Color(1f, 0.82f, 0.55f);
        float y = 11 + bob;
        // Flame tail: three licks that sway with the frame.
        float sway = frame == 0 ? 0 : 1.5f;
        img.FillCircle(4 - sway, y - 4, 3.2f, new Color(1f, 0.3f, 0.1f, 0.9f));
        img.FillCircle(3 - sway, y - 7, 2.2f, new Color(1f, 0.65f, 0.15f, 0.9f));
        img.FillCircle(2.5f - sway, y - 9, 1.2f, new Color(1f, 0.95f, 0.5f, 0.9f));
        // Legs: a trot when running.
        float stride = running ? (frame == 0 ? 2f : -2f) : 0;
        // Each pass draws a dark far leg and a fur near leg that swing in opposite directions.
        // With stride 2 the feet of the pair at 8 land at 10 and 7.5.
        foreach (float lx in new[] { 8f, 15f })
        {
            img.DrawLine(new Vector2(lx, y + 2), new Vector2(lx + stride, 19), 2.2f, Outline);
            img.DrawLine(new Vector2(lx + 1.5f, y + 2), new Vector2(lx + 1.5f - stride, 19), 2.2f, fur);
        }
        // A dark ellipse under a slightly smaller coloured one leaves a rim of about one pixel.
        // The order matters, as the reverse would hide the fur.
        img.FillEllipse(12, y, 7.5f, 4.5f, Outline);
        img.FillEllipse(12, y, 6.5f, 3.6f, fur);
        img.FillEllipse(12.5f, y + 1.5f, 4.5f, 1.8f, belly);
        // Head with two pointed ears.
        img.FillCircle(18.5f, y - 3.5f, 4.2f, Outline);
        img.FillCircle(18.5f, y - 3.5f, 3.4f, fur);
        img.FillPolygon(new[] { new Vector2(16, y - 6), new Vector2(17, y - 11), new Vector2(19, y - 6.5f) }, fur);
        img.FillPolygon(new[] { new Vector2(19.5f, y - 6.5f), new Vector2(21.5f, y - 10.5f), new Vector2(21.5f, y - 5.5f) }, fur);
        img.FillEllipse(22, y - 2.5f, 1.8f, 1.2f, belly);
        // SetPixel takes whole pixels, so the cast drops the fraction: a y of 9.5 puts the nose on
        // row 6. Column 23 is the last of the 24.
        img.SetPixel(23, (int)(y - 3), Outline);
        img.FillCircle(19.8f, y - 4.5f, 0.8f, Outline);
    }

    private static void Owl(ImageBuilder img, float bob, int frame, bool running)
    {
        var plume = new Color(0.72f, 0.86f, 0.97f);
        var deep = new Color(0.42f, 0.6f, 0.85f);
        float y = 11 + bob;
        // Wings flap open while moving.
        float wing = running ? (frame == 0 ? 5f : 1f) : 0.5f;
        // The wing widens by as much as it moves out, so its inner edge stays at x 9 (at 15 on the
        // other side) and it never parts from the body. At wing 5 the centre is 4 and the
        // half-width 5; at 0.5 they are 5.8 and 3.2.
        img.FillEllipse(6 - wing * 0.4f, y - wing * 0.5f, 3f + wing * 0.4f, 5f, deep);
        img.FillEllipse(18 + wing * 0.4f, y - wing * 0.5f, 3f + wing * 0.4f, 5f, deep);
        img.FillCircle(12, y, 7.2f, Outline);
        img.FillCircle(12, y, 6.4f, plume);
        img.FillEllipse(12, y + 2.5f, 3.6f, 3.2f, new Color(0.93f, 0.97f, 1f));
        // Ear tufts and the big eyes of a frost owl.
        img.FillPolygon(new[] { new Vector2(7, y - 4), new Vector2(7.5f, y - 9.5f), new Vector2(10, y - 5.5f) }, deep);
        img.FillPolygon(new[] { new Vector2(14, y - 5.5f), new Vector2(16.5f, y - 9.5f), new Vector2(17, y - 4) }, deep);
        foreach (float ex in new[] { 9.5f, 14.5f })
        {
            img.FillCircle(ex, y - 2, 2.3f, new Color(1f, 1f, 1f));
            // The pupils sit 0.6 pixels towards +x, so that the round front view still looks the
            // way the pet faces.
            img.FillCircle(ex + 0.6f, y - 2, 1.1f, new Color(0.1f, 0.25f, 0.5f));
        }
        img.FillPolygon(new[] { new Vector2(11, y), new Vector2(13, y), new Vector2(12, y + 2) }, new Color(0.98f, 0.75f, 0.3f));
        // Runs from the moving body to the fixed row 19, so the owl bobs on planted feet.
        img.DrawLine(new Vector2(10, y + 6.5f), new Vector2(10, 19), 1.5f, new Color(0.98f, 0.75f, 0.3f));
        img.DrawLine(new Vector2(14, y + 6.5f), new Vector2(14, 19), 1.5f, new Color(0.98f, 0.75f, 0.3f));
    }

    private static void Drake(ImageBuilder img, float bob, int frame, bool running)
    {
        var scale = new Color(0.55f, 0.35f, 0.85f);
        var spark = new Color(0.65f, 0.95f, 1f);
        float y = 12 + bob;
        // Long tail ending in a spark.
        img.DrawLine(new Vector2(8, y), new Vector2(1.5f, y - 3 + frame), 2.4f, scale);
        // Repeats the end point of the tail line above; the two must move together or the spark
        // comes off the tip.
        img.FillCircle(1.5f, y - 3 + frame, 1.6f, spark);
        float stride = running ? (frame == 0 ? 2f : -2f) : 0;
        // The legs take opposite signs of stride: the feet are at 11 and 13 in running frame 0 and
        // at 7 and 17 in frame 1.
        img.DrawLine(new Vector2(9, y + 2), new Vector2(9 + stride, 19), 2.4f, Outline);
        img.DrawLine(new Vector2(15, y + 2), new Vector2(15 - stride, 19), 2.4f, Outline);
        img.FillEllipse(12, y, 6.5f, 4f, Outline);
        img.FillEllipse(12, y, 5.6f, 3.2f, scale);
        // A folded wing that opens on the run.
        float lift = running && frame == 0 ? 4f : 1.5f;
        // On the first running frame the tip is at 10.5 - 6 - 4 = 0.5, right under the top edge,
        // so there is no room for a higher lift.
        img.FillPolygon(new[] { new Vector2(10, y - 2), new Vector2(12, y - 6 - lift), new Vector2(16, y - 2.5f) }, new Color(0.78f, 0.62f, 1f, 0.95f));
        img.DrawLine(new Vector2(16, y - 1), new Vector2(18.5f, y - 5), 3f, scale);
        img.FillEllipse(20, y - 5.5f, 3.4f, 2.6f, Outline);
        img.FillEllipse(20, y - 5.5f, 2.7f, 1.9f, scale);
        img.DrawLine(new Vector2(18.5f, y - 7.5f), new Vector2(17, y - 10.5f), 1.2f, spark);
        img.FillCircle(21, y - 6.2f, 0.8f, new Color(1f, 1f, 0.6f));
    }

    // ---- souls: 40 × 64 pixels, translucent, hovering a little above the ground ----

    private static ImageBuilder DrawSoul(int kind, int frame, bool striking)
    {
        var img = new ImageBuilder(40, 64) { BlendOver = true };
        // Subtracted from the heights, so the whole figure floats 1.5 pixels higher in frame 1.
        float hover = frame == 0 ? 0 : 1.5f;
        if (kind == 2) Warden(img, hover, frame, striking);
        else Wisp(img, hover, frame, striking);
        return img;
    }

    /// <summary>
    /// Heights hang on top or subtract hover themselves, so the robe moves as one piece. The tail's
    /// tip at 60 stays 4 pixels clear of the bottom edge, which makes the wisp float.
    /// </summary>
    private static void Wisp(ImageBuilder img, float hover, int frame, bool striking)
    {
        var veil = new Color(0.45f, 0.95f, 0.8f, 0.55f);
        var core = new Color(0.8f, 1f, 0.95f, 0.8f);
        float top = 14 - hover;
        // A hooded wisp: its robe narrows to a flame-like tail instead of legs.
        img.FillPolygon(new[] { new Vector2(12, top + 10), new Vector2(28, top + 10), new Vector2(24, 52 - hover), new Vector2(20, 60 - hover), new Vector2(16, 52 - hover) }, veil);
        img.FillCircle(20, top + 4, 8f, veil);
        // The dark face goes over the hood and under the eyes, so it has to be painted between
        // them.
        img.FillCircle(20, top + 5, 5f, new Color(0.05f, 0.15f, 0.15f, 0.75f));
        img.FillCircle(18, top + 5, 1.3f, core);
        img.FillCircle(22.5f, top + 5, 1.3f, core);
        // Long arms; the front one drives forward when striking.
        float reach = striking ? (frame == 0 ? 14f : 18f) : 5f;
        // Less drop means a straighter arm: the hand hangs at (29, 38) when idle and is at (38,
        // 30) in the first strike frame.
        float rise = striking ? 2f : 10f;
        img.DrawLine(new Vector2(24, top + 14), new Vector2(24 + reach, top + 14 + rise), 3f, veil);
        img.FillCircle(24 + reach, top + 14 + rise, 3f, core);
        img.DrawLine(new Vector2(15, top + 14), new Vector2(10, top + 24), 3f, veil);
        img.FillEllipse(20, top + 22, 3f, 6f, core.WithAlpha(0.35f));
    }

    /// <summary>
    /// Broader than the wisp but built alike: top carries the hover, and the front arm tells a
    /// strike from idling.
    /// </summary>
    private static void Warden(ImageBuilder img, float hover, int frame, bool striking)
    {
        var stone = new Color(0.85f, 0.62f, 0.3f, 0.6f);
        var glow = new Color(1f, 0.85f, 0.45f, 0.85f);
        float top = 12 - hover;
        // A broad stone warden with curled horns and a glowing seam down its chest.
        img.FillEllipse(20, top + 22, 11f, 13f, stone);
        img.FillCircle(20, top + 6, 6.5f, stone);
        // The horns are two lines each, mirrored around the centre column 20: 15 and 25, 9 and 31,
        // 8 and 32.
        img.DrawLine(new Vector2(15, top + 3), new Vector2(9, top - 3), 2.5f, glow);
        img.DrawLine(new Vector2(9, top - 3), new Vector2(8, top + 1), 2f, glow);
        img.DrawLine(new Vector2(25, top + 3), new Vector2(31, top - 3), 2.5f, glow);
        img.DrawLine(new Vector2(31, top - 3), new Vector2(32, top + 1), 2f, glow);
        // FillRect needs whole pixels, so the eye slit jumps from row 17 to 15 while the head
        // rises 1.5.
        img.FillRect(17, (int)(top + 5), 6, 2, glow);
        img.DrawLine(new Vector2(20, top + 13), new Vector2(20, top + 32), 1.5f, glow);
        float reach = striking ? (frame == 0 ? 10f : 15f) : 3f;
        // The forearm moves by half the reach and grows by 0.3 of it, which keeps it stretched
        // between body and fist. At rest, with reach 3, its centre is at 30.5, its half-width 4.4
        // and the fist at 34.
        img.FillEllipse(29 + reach * 0.5f, top + 20, 3.5f + reach * 0.3f, 3.5f, stone);
        img.FillCircle(31 + reach, top + 20, 4f, glow);
        img.FillCircle(8, top + 26, 4f, stone);
        // A faint haze in place of legs. It ends 6 pixels above the bottom edge, or 7.5 in the
        // raised frame.
        img.FillEllipse(20, 54 - hover, 8f, 4f, stone.WithAlpha(0.35f));
    }
}
