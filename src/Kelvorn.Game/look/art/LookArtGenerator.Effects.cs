/*
 * Draws single frames of the look's effects by name, with shapes computed from the progress value
 * t instead of stored pictures. Each call starts a new 32 by 32 image, picks the effect's case and
 * returns the image, so frames share no state and an animation comes from calling with rising t.
 * Most cases use blended plain colours that fade with t; the burst writes mask tones and does not
 * fade.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look.Art;

// The plain-colour effect frames, and the tone-mask burst the shape renderers paint.
public static partial class LookArtGenerator
{
    // ---- plain-colour effects ----

    private static ImageBuilder DrawEffect(string fx, float t)
    {
        var img = new ImageBuilder(32, 32) { BlendOver = true };
        // Runs from 1 at t = 0 to 0.2 at t = 1, so the last frame is still faintly visible.
        float fade = 1 - t * 0.8f;
        // A name without a case draws nothing and gets the new image back.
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
                    // Eight bits 45 degrees apart; adding t turns the ring while its radius grows
                    // from 6 to 15.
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
                    // Both ends move outwards, the inner from 2 to 8 and the outer from 7 to 15,
                    // so the rays leave the centre as they fly.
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
                // Smoke drifts from y 16 to 8, while dust keeps its base at 26.
                float y = fx == "smoke" ? 16 - t * 8 : 26;
                for (int i = -2; i <= 2; i++)
                    img.FillCircle(16 + i * (3 + t * 4), y - MathF.Abs(i) * t * 2, 3 + t * 2, c.WithAlpha(0.7f * fade));
                break;
            }
            case "teleport":
                for (int i = 0; i < 5; i++)
                {
                    float x = 8 + i * 4;
                    // The term (i * 7) % 5 gives 0, 2, 4, 1, 3, an uneven but repeatable set of
                    // base heights: 10, 16, 22, 13 and 19, scaled from 0.4 to 1.4 by t.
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
                img.FillEllipse(16, 24, 6 + t * 10, 2 + t * 3, new Color(0.3f, 0.6f, 1f, 0.6f * fade));
                img.FillEllipse(16, 24, 3 + t * 7, 1 + t * 2, new Color(0.8f, 0.95f, 1f, 0.7f * fade));
                break;
            case "level_up":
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
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    // Alternating radii 12 and 5 at 36 degree steps make a five-pointed star,
                    // which grows from 0.6 to full size.
                    float rr = i % 2 == 0 ? 12 : 5;
                    pts[i] = new Vector2(16 + MathF.Cos(a) * rr * (0.6f + t * 0.4f), 16 + MathF.Sin(a) * rr * (0.6f + t * 0.4f));
                }
                img.FillPolygon(pts, c.WithAlpha(fade));
                break;
            }
            case "shield":
                // The radii do not depend on t, so the shield only fades.
                img.FillCircle(16, 16, 13, new Color(0.4f, 0.8f, 1f, 0.35f * fade));
                img.FillCircle(16, 16, 10, new Color(0.7f, 0.95f, 1f, 0.25f * fade));
                break;
            case "brick":
                for (int i = 0; i < 6; i++)
                    img.FillRect(6 + i * 4 + (int)(t * (i - 3) * 4), 10 + (int)(t * t * 16) + (i % 2) * 4, 4, 3, new Color(0.6f, 0.35f, 0.2f, fade));
                break;
            case "burst":
                // Tone-mask: painted by the shape renderers with a technique's colours.
                img.BlendOver = false;
                // Largest circle first, as the later ones cover its middle; at t = 1 the radii are
                // 15, 11 and 5.
                img.FillCircle(16, 16, 5 + t * 10, M(0, 1, 0.8f));
                img.FillCircle(16, 16, 3 + t * 8, M(0, 0, 0.9f));
                img.FillCircle(16, 16, 1 + t * 4, M(0, 3));
                break;
        }
        return img;
    }
}
