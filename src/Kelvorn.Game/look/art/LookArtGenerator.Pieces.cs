using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look.Art;

// The fighter pieces, aura, dash aura, floor effect and spark, drawn as tone masks.
public static partial class LookArtGenerator
{
    // ---- drawing helpers ----

    private static Color M(int colorPosition, int tone, float coverage = 1f) => ToneMask.Code(colorPosition * 4 + tone, 1f, coverage);

    /// <summary>A limb with a shadowed lower edge and a lit upper edge.</summary>
    private static void Limb(ImageBuilder img, Vector2 a, Vector2 b, float width, int colorPosition, bool back)
    {
        img.DrawLine(a, b, width, M(colorPosition, back ? 2 : 1));
        img.DrawLine(a + new Vector2(-0.6f, -0.6f), b + new Vector2(-0.6f, -0.6f), MathF.Max(1, width - 2), M(colorPosition, back ? 1 : 0));
        if (!back && width >= 4) img.DrawLine(a + new Vector2(-1.2f, -1.2f), Vector2.Lerp(a, b, 0.5f) + new Vector2(-1.2f, -1.2f), 1, M(colorPosition, 3));
    }

    private static void Blob(ImageBuilder img, Vector2 c, float rx, float ry, int colorPosition, bool back = false)
    {
        img.FillEllipse(c.X, c.Y, rx, ry, M(colorPosition, back ? 2 : 1));
        img.FillEllipse(c.X - 0.7f, c.Y - 0.7f, MathF.Max(0.8f, rx - 1.2f), MathF.Max(0.8f, ry - 1.2f), M(colorPosition, back ? 1 : 0));
        if (!back && rx > 2.5f) img.FillEllipse(c.X - rx * 0.4f, c.Y - ry * 0.45f, rx * 0.3f, ry * 0.25f, M(colorPosition, 3));
    }

    private static Vector2[] Torso(Joints j, float shoulderW, float hipW, float extend = 0)
    {
        var side = new Vector2(-j.Up.Y, j.Up.X); // perpendicular, toward the facing when upright
        var top = j.Neck - j.Up * (1 - extend);
        var bottom = j.Hip + j.Up * (-1.5f - extend);
        return new[] { top - side * shoulderW / 2, top + side * shoulderW / 2, bottom + side * hipW / 2, bottom - side * hipW / 2 };
    }

    private static void ShadedPolygon(ImageBuilder img, Vector2[] points, int colorPosition)
    {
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
                        img.FillPolygon(new[] { b0 + new Vector2(-1.5f, 0), b0 + new Vector2(1.5f, 0), b0 + new Vector2(dx * 0.6f + 1, -6) }, M(2, 0));
                    }
                }
                // Eye and brow toward the facing.
                var eye = j.Head + new Vector2(r.HeadR * 0.45f, -0.5f);
                img.FillRect((int)eye.X, (int)eye.Y, 2, 2, M(1, 3));
                img.FillRect((int)eye.X + 1, (int)eye.Y, 1, 2, M(1, 0));
                img.FillRect((int)eye.X - 1, (int)eye.Y - 2, 3, 1, M(1, 2));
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
                    Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.BackElbow, 0.75f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                ShadedPolygon(img, Torso(j, r.ShoulderW + 2, r.HipW + 2, 0.5f), 0);
                // Belt and collar trim in the second colour.
                var side = new Vector2(-j.Up.Y, j.Up.X);
                var beltC = j.Hip + j.Up * 0.5f;
                img.DrawLine(beltC - side * (r.HipW / 2 + 1), beltC + side * (r.HipW / 2 + 1), 2.5f, M(1, 0));
                img.DrawLine(j.Neck - side * 2, j.Neck + side * 2, 1.5f, M(1, 3));
                Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.FrontElbow, 0.75f), r.LimbW + 1.5f, 0, false);
                break;
            case "pants":
                if (back)
                {
                    Limb(img, j.Hip, j.BackKnee, r.LimbW + 2, 0, true);
                    Limb(img, j.BackKnee, At(j.BackKnee, j.BackFoot, 0.6f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                img.FillEllipse(j.Hip.X, j.Hip.Y, r.HipW / 2 + 1, 3, M(0, 1));
                Limb(img, j.Hip, j.FrontKnee, r.LimbW + 2, 0, false);
                Limb(img, j.FrontKnee, At(j.FrontKnee, j.FrontFoot, 0.6f), r.LimbW + 1.5f, 0, false);
                break;
            case "boots":
            {
                var knee = back ? j.BackKnee : j.FrontKnee;
                var foot = back ? j.BackFoot : j.FrontFoot;
                Limb(img, At(knee, foot, 0.5f), foot, r.LimbW + 1.5f, 0, back);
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
        float len = super ? R * 1.9f : R * 1.1f;
        int spikes = super ? 6 : 5;
        for (int i = 0; i < spikes; i++)
        {
            float a = (-120 + i * (super ? 28 : 34)) * MathF.PI / 180f; // from back-up to front-up
            float wobble = super ? (frame == 0 ? 0 : 1.2f) * (i % 2 == 0 ? 1 : -1) : 0;
            var baseDir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var root = h + baseDir * (R * 0.7f);
            var tipDir = super ? Vector2.Normalize(baseDir * 0.5f + new Vector2(-0.15f, -1f)) : Vector2.Normalize(baseDir + new Vector2(-0.6f, -0.2f));
            var tip = root + tipDir * len + new Vector2(wobble, 0);
            var side = new Vector2(-baseDir.Y, baseDir.X) * 2.8f;
            img.FillPolygon(new[] { root - side, root + side, tip }, M(0, i % 2 == 0 ? 0 : 1));
            img.DrawLine(root - side * 0.3f, Vector2.Lerp(root, tip, 0.6f), 1, M(0, 3));
        }
        // Fringe toward the face, in the trim colour's shadow so it reads as a separate lock.
        var fringe = h + new Vector2(R * 0.55f, -R * 0.55f);
        img.FillPolygon(new[] { fringe + new Vector2(-3, -1), fringe + new Vector2(2, -1), fringe + new Vector2(1.5f, 3.5f) }, M(0, 1));
    }

    private static ImageBuilder DrawAura(int frame)
    {
        var img = new ImageBuilder(64, 80);
        float cx = 32, cy = 46;
        img.FillEllipse(cx, cy, 20, 30, M(0, 1, 0.55f));
        img.FillEllipse(cx, cy + 2, 15, 24, M(0, 0, 0.6f));
        img.FillEllipse(cx, cy + 6, 9, 16, M(0, 3, 0.55f));
        for (int i = 0; i < 7; i++)
        {
            float x = cx - 18 + i * 6;
            float hgt = 10 + ((i * 7 + frame * 5) % 9);
            float y = cy - 24 + MathF.Abs(i - 3) * 3;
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
            float len = 16 + ((i * 11 + frame * 7) % 14);
            img.DrawLine(new Vector2(28, y), new Vector2(28 - len, y + 1), 2.5f, M(0, i % 2 == 0 ? 0 : 3, 0.6f));
        }
        return img;
    }

    private static ImageBuilder DrawFloor(int frame)
    {
        var img = new ImageBuilder(64, 24);
        float rx = 24 + frame * 2, ry = 6 + frame * 0.5f;
        img.FillEllipse(32, 14, rx, ry, M(0, 1, 0.5f));
        img.FillEllipse(32, 14, rx - 4, ry - 2, M(0, 0, 0.4f));
        img.FillEllipse(32, 14, rx - 9, ry - 3.5f, M(0, 3, 0.35f));
        return img;
    }

    private static ImageBuilder DrawSpark(int level, int frame)
    {
        var img = new ImageBuilder(FrameWidth, FrameHeight);
        int bolts = level + 1;
        for (int b = 0; b < bolts; b++)
        {
            float x = 8 + ((b * 17 + frame * 9) % 32);
            float y = 10 + ((b * 23 + frame * 13) % 40);
            var p = new Vector2(x, y);
            for (int s = 0; s < 3; s++)
            {
                var q = p + new Vector2(s % 2 == 0 ? 3 : -3, 4);
                img.DrawLine(p, q, 1.5f, M(0, s == 1 ? 3 : 0));
                p = q;
            }
        }
        return img;
    }

    /// <summary>Four-pointed glints that twinkle around the shoulders and head: the character's level marks.</summary>
    private static ImageBuilder DrawLevelSpark(int frame)
    {
        var img = new ImageBuilder(FrameWidth, FrameHeight);
        var spots = new[] { new Vector2(10, 20), new Vector2(38, 16), new Vector2(14, 8), new Vector2(35, 30), new Vector2(24, 4) };
        for (int i = 0; i < spots.Length; i++)
        {
            int phase = (i + frame) % 3;
            if (phase == 2) continue;
            float arm = phase == 0 ? 3.5f : 2f;
            var c = spots[i];
            img.DrawLine(c - new Vector2(arm, 0), c + new Vector2(arm, 0), 1, M(0, 0));
            img.DrawLine(c - new Vector2(0, arm), c + new Vector2(0, arm), 1, M(0, 0));
            img.FillRect((int)c.X, (int)c.Y, 1, 1, M(0, 3));
        }
        return img;
    }
}
