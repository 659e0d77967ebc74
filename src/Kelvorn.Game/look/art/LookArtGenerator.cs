using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look.Art;

/// <summary>
/// Draws the fighters' tone-mask art from simple shapes at start: two races' bodies, hair, clothes,
/// trousers, boots, gloves, aura, dash aura, floor effect and the power spark, each with idle, run,
/// jump, fly, charge, hit, dash, block and melee frames, and the plain-colour effects (hits,
/// explosions, landing, teleport, level up). Every piece is drawn from the same pose so the layers line
/// up. Mask pixels name slot colourPosition×4+tone (tone 0 base, 1 shadow, 2 deep shadow, 3 highlight).
/// </summary>
public static partial class LookArtGenerator
{
    public const int FrameWidth = 48;
    public const int FrameHeight = 64;
    public const float PixelsPerUnit = 32f;
    public const int FramesPerState = 2;
    public const float FighterFps = 6f;
    public const float EffectFps = 10f;
    public const int SparkLevels = 5;

    public static readonly string[] States = { "idle", "run", "jump", "fly", "charge", "hit", "dash", "block", "melee", "death" };

    /// <summary>The fall plays once and the figure stays down on its last frame.</summary>
    public const string DeathState = "death";

    /// <summary>Asset key of a piece's animator controller.</summary>
    public static string PieceKey(string art) => "look/anim/" + art;

    /// <summary>Asset key of an effect's animator controller.</summary>
    public static string EffectKey(string name) => "look/fx/" + name;

    /// <summary>The fighter pieces drawn per race (art name without the race suffix) and their fragment counts.</summary>
    public static readonly (string Art, int Fragments)[] RacePieces =
        { ("body", 2), ("hair", 1), ("hair_super", 1), ("cloth", 2), ("pants", 2), ("boots", 2), ("gloves", 2) };

    public static readonly string[] Effects = { "explosion_0", "explosion_1", "hit_0", "hit_1", "jump_dust", "landing", "teleport", "smoke", "spark", "floor_ring", "level_up", "emblem_0", "emblem_1", "shield", "brick", "burst" };

    private enum Layer { Back, Front }

    private readonly record struct Race(int Id, float Thigh, float Shin, float Torso, float ShoulderW, float HipW, float HeadR, float LimbW, float UpperArm, float Forearm);

    private static readonly Race[] Races =
    {
        new(1, 10, 10, 16, 11, 9, 7, 5, 8, 8),
        new(2, 10, 10, 18, 15, 11, 8, 7, 9, 9),
        // The third look shares the first race's build (its pieces go on that body) with pieces of its own.
        new(3, 10, 10, 16, 11, 9, 7, 5, 8, 8),
    };

    // Angles in degrees from straight down, positive toward the facing (+x).
    // A pose with Centre set is placed by its whole extent (a figure lying down), not by its hip and feet.
    private readonly record struct PoseSpec(float Lean, float Lift, float FrontThigh, float FrontShin, float BackThigh, float BackShin, float FrontUpper, float FrontFore, float BackUpper, float BackFore, bool Centre = false);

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
        // Knocked back off its feet, then flat on its back with the head away from the facing.
        ["death"] = new[] { new PoseSpec(-45, 0, 45, -15, 20, -40, -50, -80, -70, -100, Centre: true), new PoseSpec(-82, 0, 82, 88, 74, 84, -125, -105, 80, 95, Centre: true) },
    };

    /// <summary>Joint positions of one frame in image pixels (y down).</summary>
    private readonly record struct Joints(Vector2 Hip, Vector2 Neck, Vector2 Head, Vector2 Up, Vector2 FrontKnee, Vector2 FrontFoot, Vector2 BackKnee, Vector2 BackFoot,
        Vector2 FrontElbow, Vector2 FrontHand, Vector2 BackElbow, Vector2 BackHand);

    /// <summary>Draws everything; takes a few tens of milliseconds.</summary>
    public static LookArt Generate()
    {
        var atlas = new SpriteAtlasBuilder { MaxWidth = 2048 };
        var clips = new Dictionary<string, AnimatorController>();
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
                        var j = Solve(race, Poses[state][f]);
                        for (int k = 0; k < fragments; k++)
                        {
                            var img = new ImageBuilder(FrameWidth, FrameHeight);
                            var layer = fragments == 2 && k == 0 ? Layer.Back : Layer.Front;
                            DrawPiece(img, art, race, j, layer, state, f);
                            string sprite = $"{name}/{state}/{f}/c{k}";
                            atlas.Add(sprite, img, new Vector2(0.5f, 0), PixelsPerUnit);
                            names.Add(sprite);
                        }
                    }
                    perState.Add(names);
                }
                frameNames[name] = (perState, fragments);
            }
        }

        var (texture, sprites) = AddEffectsAndBuild(atlas);
        foreach (var (name, (perState, fragments)) in frameNames)
            clips[PieceKey(name)] = FighterController(name, perState, fragments, sprites);
        foreach (var fx in new[] { "aura", "aura_super", "aura_dash", "floor_fx" })
            clips[PieceKey(fx)] = LoopController(fx, Enumerable.Range(0, 3).Select(i => sprites[$"{fx}/{i}"]).ToList(), FighterFps * 1.5f, "c0");
        clips[PieceKey("spark_power")] = SparkController(sprites);
        clips[PieceKey("spark_level")] = LoopController("spark_level", Enumerable.Range(0, 3).Select(i => sprites[$"spark_level/{i}"]).ToList(), FighterFps, "c0");
        foreach (var fx in Effects)
        {
            var frames = Enumerable.Range(0, 5).Select(i => sprites[$"fx/{fx}/{i}"]).ToList();
            clips[EffectKey(fx)] = LoopController(fx, frames, EffectFps, "");
        }
        return new LookArt(texture, sprites, clips);
    }

    private static (Texture, Dictionary<string, Sprite>) AddEffectsAndBuild(SpriteAtlasBuilder atlas)
    {
        for (int i = 0; i < 3; i++)
        {
            atlas.Add($"aura/{i}", DrawAura(i), new Vector2(0.5f, 0), PixelsPerUnit);
            atlas.Add($"aura_super/{i}", DrawAuraSuper(i), new Vector2(0.5f, 0), PixelsPerUnit);
            atlas.Add($"aura_dash/{i}", DrawDashAura(i), new Vector2(0.5f, 0), PixelsPerUnit);
            atlas.Add($"floor_fx/{i}", DrawFloor(i), new Vector2(0.5f, 0.25f), PixelsPerUnit);
            atlas.Add($"spark_level/{i}", DrawLevelSpark(i), new Vector2(0.5f, 0), PixelsPerUnit);
        }
        for (int level = 0; level <= SparkLevels; level++)
            for (int f = 0; f < FramesPerState; f++)
                atlas.Add($"spark_power/v{level}/{f}", DrawSpark(level, f), new Vector2(0.5f, 0), PixelsPerUnit);
        foreach (var fx in Effects)
            for (int i = 0; i < 5; i++)
                atlas.Add($"fx/{fx}/{i}", DrawEffect(fx, i / 4f), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        return atlas.Build("look/atlas");
    }

    // ---- controllers ----

    private static AnimatorController FighterController(string name, List<List<string>> perState, int fragments, Dictionary<string, Sprite> sprites)
    {
        var c = new AnimatorController(name);
        for (int s = 0; s < States.Length; s++)
        {
            var clip = new AnimationClip(States[s], FramesPerState / FighterFps, loop: States[s] != DeathState);
            for (int k = 0; k < fragments; k++)
            {
                var track = new SpriteTrack("c" + k);
                for (int f = 0; f < FramesPerState; f++) track.Frames.Add(new SpriteKeyframe(f / FighterFps, sprites[perState[s][f * fragments + k]]));
                clip.SpriteTracks.Add(track);
            }
            c.AddState(States[s], clip);
            c.AddParameter(States[s], AnimatorParameterType.Trigger);
            // The pose in play, triggered again, restarts: no trigger is left set to pull the figure back later.
            c.AddAnyStateTransition(States[s]).When(States[s]).CanTransitionToSelf = true;
        }
        return c;
    }

    private static AnimatorController LoopController(string name, List<Sprite> frames, float fps, string path)
    {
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
            var frames = Enumerable.Range(0, FramesPerState).Select(f => sprites[$"spark_power/{v}/{f}"]).ToList();
            c.AddState(v, AnimationClip.FromFrames(v, frames, FighterFps, loop: true, path: "c0"));
            c.AddParameter(v, AnimatorParameterType.Trigger);
            c.AddAnyStateTransition(v).When(v).CanTransitionToSelf = true;
        }
        return c;
    }

    // ---- pose ----

    private static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    private static Joints Solve(Race race, PoseSpec p)
    {
        var hip = Vector2.Zero;
        var up = new Vector2(MathF.Sin(p.Lean * MathF.PI / 180f), -MathF.Cos(p.Lean * MathF.PI / 180f));
        var neck = hip + up * race.Torso;
        var headUp = new Vector2(MathF.Sin(p.Lean * 0.6f * MathF.PI / 180f), -MathF.Cos(p.Lean * 0.6f * MathF.PI / 180f));
        var head = neck + headUp * (race.HeadR + 0.5f);
        var shoulder = neck - up * 2;
        var fk = hip + Dir(p.FrontThigh) * race.Thigh;
        var ff = fk + Dir(p.FrontShin) * race.Shin;
        var bk = hip + Dir(p.BackThigh) * race.Thigh;
        var bf = bk + Dir(p.BackShin) * race.Shin;
        var fe = shoulder + Dir(p.FrontUpper) * race.UpperArm;
        var fh = fe + Dir(p.FrontFore) * race.Forearm;
        var be = shoulder + Dir(p.BackUpper) * race.UpperArm;
        var bh = be + Dir(p.BackFore) * race.Forearm;
        float lowest = MathF.Max(ff.Y, bf.Y);
        float across = FrameWidth / 2f;
        if (p.Centre)
        {
            var all = new[] { hip, neck, fk, ff, bk, bf, fe, fh, be, bh };
            lowest = MathF.Max(all.Max(v => v.Y), head.Y + race.HeadR);
            float left = MathF.Min(all.Min(v => v.X), head.X - race.HeadR), right = MathF.Max(all.Max(v => v.X), head.X + race.HeadR);
            across = FrameWidth / 2f - (left + right) / 2f;
        }
        var shift = new Vector2(across, FrameHeight - 3 - lowest - p.Lift);
        return new Joints(hip + shift, neck + shift, head + shift, up, fk + shift, ff + shift, bk + shift, bf + shift, fe + shift, fh + shift, be + shift, bh + shift);
    }
}
