/*
 * Paints the mask images that become the fighters' animation frames. Generate solves a pose into
 * Joints for a race, state and frame, then hands DrawPiece a blank image per fragment:
 * two-fragment pieces get a Back image and then a Front one, the rest only Front. DrawPiece picks
 * shapes by art name and race id, and passes hair on to DrawHair. The aura, floor and spark
 * methods take no pose and return images of their own. Nothing is kept between calls and nothing
 * is random, so motion comes only from the joints and the frame number. Later shapes cover earlier
 * ones, so the order of drawing calls matters.
 */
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
        // Back limbs use tones 2 and 1 where front limbs use 1 and 0, so the far arm and leg read
        // as darker without a colour of their own.
        img.DrawLine(a, b, width, M(colorPosition, back ? 2 : 1));
        // The second stroke is 2 pixels thinner and shifted up and left, which leaves the first
        // one showing as a shadow below. At width 5 the lit stroke is 3 wide; the floor of 1 keeps
        // thin limbs from losing it.
        img.DrawLine(a + new Vector2(-0.6f, -0.6f), b + new Vector2(-0.6f, -0.6f), MathF.Max(1, width - 2), M(colorPosition, back ? 1 : 0));
        // The highlight runs only along the first half, from a to the midpoint, so the order of
        // the end points matters: callers pass the joint nearer the trunk first.
        if (!back && width >= 4) img.DrawLine(a + new Vector2(-1.2f, -1.2f), Vector2.Lerp(a, b, 0.5f) + new Vector2(-1.2f, -1.2f), 1, M(colorPosition, 3));
    }

    /// <summary>
    /// Shades an ellipse as Limb shades a line: a dark base, a smaller lighter ellipse moved up and
    /// left, and a highlight for front blobs wider than 2.5 in radius. The inner radii stop at 0.8
    /// so that a tiny blob can't get a zero or negative size.
    /// </summary>
    private static void Blob(ImageBuilder img, Vector2 c, float rx, float ry, int colorPosition, bool back = false)
    {
        img.FillEllipse(c.X, c.Y, rx, ry, M(colorPosition, back ? 2 : 1));
        img.FillEllipse(c.X - 0.7f, c.Y - 0.7f, MathF.Max(0.8f, rx - 1.2f), MathF.Max(0.8f, ry - 1.2f), M(colorPosition, back ? 1 : 0));
        if (!back && rx > 2.5f) img.FillEllipse(c.X - rx * 0.4f, c.Y - ry * 0.45f, rx * 0.3f, ry * 0.25f, M(colorPosition, 3));
    }

    /// <summary>
    /// Returns the trunk as four corners in outline order: rear shoulder, front shoulder, front
    /// hip, rear hip. FillPolygon needs them to run round the edge, as swapping two would cross the
    /// outline.
    /// </summary>
    private static Vector2[] Torso(Joints j, float shoulderW, float hipW, float extend = 0)
    {
        // For an upright figure Up is (0, -1), as y grows downward, so this gives (1, 0).
        var side = new Vector2(-j.Up.Y, j.Up.X); // perpendicular, toward the facing when upright
        // A larger extend lengthens the shape at both ends, so clothes reach past the body. At 0
        // it runs from 1 pixel below the neck to 1.5 below the hip; at 0.5, from 0.5 below the
        // neck to 2 below the hip.
        var top = j.Neck - j.Up * (1 - extend);
        var bottom = j.Hip + j.Up * (-1.5f - extend);
        return new[] { top - side * shoulderW / 2, top + side * shoulderW / 2, bottom + side * hipW / 2, bottom - side * hipW / 2 };
    }

    private static void ShadedPolygon(ImageBuilder img, Vector2[] points, int colorPosition)
    {
        img.FillPolygon(points, M(colorPosition, 1));
        // The plain average of the corners serves as the centre to shrink toward, so the inner
        // copies keep the outline's shape and lean.
        var centre = points.Aggregate(Vector2.Zero, (s, p) => s + p) / points.Length;
        var inner = points.Select(p => centre + (p - centre) * 0.82f + new Vector2(-1f, -0.8f)).ToArray();
        img.FillPolygon(inner, M(colorPosition, 0));
        // The highlight is a 30% copy moved up and left. Both offsets are in image axes, not along
        // the body, so the light keeps coming from the same side when the figure leans.
        var lit = points.Select(p => centre + (p - centre) * 0.3f + new Vector2(-2f, -3f)).ToArray();
        img.FillPolygon(lit, M(colorPosition, 3));
    }

    private static Vector2 At(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    // ---- pieces ----

    private static void DrawPiece(ImageBuilder img, string art, Race r, Joints j, Layer layer, string state, int frame)
    {
        // Each case must handle both layers if RacePieces gives its art two fragments, since it is
        // then called once for each. An art name with no case leaves the image blank.
        bool back = layer == Layer.Back;
        switch (art)
        {
            case "body":
                if (back)
                {
                    Limb(img, j.Hip, j.BackKnee, r.LimbW + 1, 0, true);
                    Limb(img, j.BackKnee, j.BackFoot, r.LimbW, 0, true);
                    // Joints carries no shoulder, so arms start 2 pixels down from the neck, the
                    // same offset Solve uses. If one changes, the arm no longer starts where its
                    // pose was worked out.
                    Limb(img, j.Neck - j.Up * 2, j.BackElbow, r.LimbW, 0, true);
                    Limb(img, j.BackElbow, j.BackHand, r.LimbW - 1, 0, true);
                    if (r.Id == 2)
                    {
                        // A heavy tail hanging low behind the hip, ending in a spade-shaped fin.
                        var t1 = j.Hip + new Vector2(-6, 5);
                        // Frame is 0 or 1 here, so the end of the tail and its fin drop one pixel
                        // on the second frame while the root stays still.
                        var t2 = j.Hip + new Vector2(-11, 10 + frame);
                        var tip = j.Hip + new Vector2(-15, 13 + frame);
                        Limb(img, j.Hip, t1, 5, 0, true);
                        Limb(img, t1, t2, 4, 0, true);
                        img.FillPolygon(new[] { t2 + new Vector2(0, -3), tip + new Vector2(-3, -2), tip + new Vector2(-1, 3), t2 + new Vector2(1, 2) }, M(2, 1));
                    }
                    break;
                }
                // The front layer goes from far to near: trunk, head, face, then the near leg and
                // arm last, so that a raised or bent arm passes in front of the chest and face.
                ShadedPolygon(img, Torso(j, r.ShoulderW, r.HipW), 0);
                Blob(img, j.Head, r.HeadR, r.HeadR * 1.05f, 0);
                if (r.Id == 2)
                {
                    // Two horns sweeping back from the temples, and a heavy brow ridge.
                    var root = j.Head + new Vector2(-r.HeadR * 0.5f, -r.HeadR * 0.2f);
                    img.FillPolygon(new[] { root + new Vector2(0, 3), root + new Vector2(2, -2), root + new Vector2(-8, -6), root + new Vector2(-14, -2), root + new Vector2(-9, -2) }, M(2, 1));
                    img.FillPolygon(new[] { root + new Vector2(0, 1), root + new Vector2(1.5f, -1.5f), root + new Vector2(-9, -5) }, M(2, 3));
                    img.FillRect((int)(j.Head.X + r.HeadR * 0.1f), (int)(j.Head.Y - 3), (int)(r.HeadR * 0.9f), 2, M(0, 2));
                }
                // Eye and brow toward the facing.
                var eye = j.Head + new Vector2(r.HeadR * 0.45f, -0.5f);
                // The eye is a 2 by 2 highlight square whose facing-side column is then
                // overpainted in the base tone, so it looks forward. The brow starts two rows up,
                // leaving one row between them. Whole-pixel casts keep these tiny marks sharp.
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
            {
                // The same perpendicular as in Torso, so belts, collars and bands built from it
                // turn with the body's lean.
                var side = new Vector2(-j.Up.Y, j.Up.X);
                // Race 2 and race 3 have their own outfits and leave the switch early; any other
                // id falls through to the long coat at the end.
                if (r.Id == 2)
                {
                    // A plated vest with a great rounded pauldron over each shoulder.
                    var shoulderBack = j.Neck - j.Up * 2 - side * 2;
                    if (back)
                    {
                        Blob(img, shoulderBack, 5, 4, 0, true);
                        break;
                    }
                    // One pixel wider than the body at shoulder and hip, so no skin shows along
                    // the edge of the vest.
                    ShadedPolygon(img, Torso(j, r.ShoulderW + 1, r.HipW + 1, 0.3f), 0);
                    for (int k = 1; k <= 3; k++)
                    {
                        // The divisor is one more than the number of bands, which puts them at a
                        // quarter, a half and three quarters of the way from neck to hip and none
                        // on the ends.
                        var band = Vector2.Lerp(j.Neck, j.Hip, k / 4f);
                        img.DrawLine(band - side * (r.ShoulderW / 2), band + side * (r.ShoulderW / 2), 1, M(0, 2));
                    }
                    // The pauldron sits on the joint of the near arm, a plate with a rim.
                    var shoulder = j.Neck - j.Up * 2.5f + side * 0.5f;
                    img.FillPolygon(new[] { shoulder + new Vector2(-5, 1), shoulder + new Vector2(-3, -3), shoulder + new Vector2(3, -3.5f), shoulder + new Vector2(5.5f, 1), shoulder + new Vector2(4, 3), shoulder + new Vector2(-4, 3) }, M(1, 1));
                    img.FillPolygon(new[] { shoulder + new Vector2(-3.5f, 0), shoulder + new Vector2(-2, -2.5f), shoulder + new Vector2(2.5f, -2.8f), shoulder + new Vector2(4, 0) }, M(1, 0));
                    img.DrawLine(shoulder + new Vector2(-4.5f, 2.5f), shoulder + new Vector2(4.5f, 2.5f), 1, M(1, 2));
                    img.FillCircle(j.Hip.X, j.Hip.Y - 1, 2.5f, M(1, 3));
                    break;
                }
                if (r.Id == 3)
                {
                    // A sleeveless tunic with a broad belt, and a scarf whose ends stream out behind.
                    if (back)
                    {
                        var knot = j.Neck - side * 2;
                        // The frame is added to one scarf end and subtracted from the other, so
                        // they flap against each other: their tips are 4 pixels apart in height on
                        // frame 0 and 2 on frame 1.
                        img.DrawLine(knot, knot + new Vector2(-9, 5 + frame), 2.5f, M(1, 1));
                        img.DrawLine(knot + new Vector2(0, 1), knot + new Vector2(-11, 9 - frame), 2, M(1, 2));
                        break;
                    }
                    ShadedPolygon(img, Torso(j, r.ShoulderW, r.HipW + 4, 0.2f), 0);
                    var belt = j.Hip + j.Up * 1.5f;
                    // Half the hip width plus 2 equals half of the HipW + 4 given to Torso above,
                    // so the belt ends at the tunic's edge. Change the two together.
                    img.DrawLine(belt - side * (r.HipW / 2 + 2), belt + side * (r.HipW / 2 + 2), 3, M(1, 0));
                    // The top corners follow the body's lean, while the lower ones are fixed
                    // offsets from the hip, so the cloth hangs down instead of tilting with the
                    // trunk.
                    img.FillPolygon(new[] { belt - side * 5, belt + side * 6, j.Hip + new Vector2(7, 9), j.Hip + new Vector2(-5, 9) }, M(0, 1));
                    img.DrawLine(j.Neck - side * 3, j.Neck + side * 3, 2, M(1, 3));
                    break;
                }
                // A long coat: tails that flare behind the legs, a high collar and a sash across the chest.
                if (back)
                {
                    var waist = j.Hip + j.Up * 1.5f;
                    // Only the rear lower corner depends on the frame, moving from 9 to 10 pixels
                    // behind the hip, so the tail flares while its waist edge stays put.
                    img.FillPolygon(new[] { waist - side * 5, waist + side * 3, j.Hip + new Vector2(-2, 11), j.Hip + new Vector2(-9 - frame, 10) }, M(0, 2));
                    // The sleeve stops at 90% of the upper arm and is 1.5 wider than the limb
                    // beneath, so it covers the arm but leaves the elbow bare.
                    Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.BackElbow, 0.9f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                ShadedPolygon(img, Torso(j, r.ShoulderW + 2, r.HipW + 3, 0.5f), 0);
                var skirt = j.Hip + j.Up * 1.5f;
                img.FillPolygon(new[] { skirt - side * 4, skirt + side * 5, j.Hip + new Vector2(6, 8), j.Hip + new Vector2(-1, 9) }, M(0, 1));
                img.DrawLine(j.Neck - side * 4 + j.Up * 0.5f, j.Hip + side * 4 + j.Up * 2, 2, M(1, 0));
                // The collar narrows from 6 pixels at the neck to 4, three pixels higher along the
                // body. It comes after the sash so that it covers the sash's upper end.
                img.FillPolygon(new[] { j.Neck - side * 3, j.Neck + side * 3, j.Neck + side * 2 + j.Up * 3, j.Neck - side * 2 + j.Up * 3 }, M(1, 3));
                Limb(img, j.Neck - j.Up * 2, At(j.Neck - j.Up * 2, j.FrontElbow, 0.9f), r.LimbW + 1.5f, 0, false);
                img.DrawLine(At(j.Neck - j.Up * 2, j.FrontElbow, 0.85f) - new Vector2(2, 0), At(j.Neck - j.Up * 2, j.FrontElbow, 0.85f) + new Vector2(2, 0), 1.5f, M(1, 0));
                break;
            }
            case "pants":
                if (back)
                {
                    Limb(img, j.Hip, j.BackKnee, r.LimbW + 2, 0, true);
                    // Trousers end 60% down the shin and boots begin at 50%. With a shin of 10
                    // that is one pixel of overlap, which keeps bare leg from showing between
                    // them.
                    Limb(img, j.BackKnee, At(j.BackKnee, j.BackFoot, 0.6f), r.LimbW + 1.5f, 0, true);
                    break;
                }
                // Drawn only in the front layer, this ellipse fills the seat, where two separate
                // leg strokes would leave a notch at the hip.
                img.FillEllipse(j.Hip.X, j.Hip.Y, r.HipW / 2 + 1, 3, M(0, 1));
                Limb(img, j.Hip, j.FrontKnee, r.LimbW + 2, 0, false);
                Limb(img, j.FrontKnee, At(j.FrontKnee, j.FrontFoot, 0.6f), r.LimbW + 1.5f, 0, false);
                break;
            case "boots":
            {
                var knee = back ? j.BackKnee : j.FrontKnee;
                var foot = back ? j.BackFoot : j.FrontFoot;
                Limb(img, At(knee, foot, 0.5f), foot, r.LimbW + 1.5f, 0, back);
                // The toe is a fixed offset toward the facing and ignores the shin's angle, so the
                // foot keeps pointing forward in all poses.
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
                // The fist grows with the limb: a width of 5 gives a radius of 3.55 and a width of
                // 7 gives 4.65. Both pass Blob's 2.5 limit, so the near fist gets a highlight.
                Blob(img, hand, r.LimbW * 0.55f + 0.8f, r.LimbW * 0.55f + 0.8f, 0, back);
                img.DrawLine(At(elbow, hand, 0.6f) - new Vector2(1.5f, 0), At(elbow, hand, 0.6f) + new Vector2(1.5f, 0), 1.5f, M(1, back ? 1 : 0));
                break;
            }
        }
    }

    private static void DrawHair(ImageBuilder img, Race r, Joints j, bool super, int frame)
    {
        // Race 1, and any id without a branch here, gets the swept hair. Hair has a single
        // fragment and so no back layer: a tail or ribbon behind the head must go in this same
        // image.
        if (r.Id == 2) DrawCrest(img, r, j, super, frame);
        else if (r.Id == 3) DrawBun(img, r, j, super, frame);
        else DrawSweptHair(img, r, j, super, frame);
    }

    /// <summary>Smooth hair swept back into one long tail; transformed, the tail lifts and parts into three floating ribbons and marks glow on the face.</summary>
    private static void DrawSweptHair(ImageBuilder img, Race r, Joints j, bool super, int frame)
    {
        var h = j.Head;
        float R = r.HeadR;
        img.FillEllipse(h.X - 1.5f, h.Y - R * 0.35f, R * 0.95f, R * 0.75f, M(0, 1));
        img.FillEllipse(h.X - 1.2f, h.Y - R * 0.55f, R * 0.8f, R * 0.5f, M(0, 0));
        img.DrawLine(h + new Vector2(-R * 0.6f, -R * 0.8f), h + new Vector2(R * 0.3f, -R * 0.9f), 1, M(0, 3));
        // A fringe falling over the brow on the facing side.
        var fringe = h + new Vector2(R * 0.5f, -R * 0.5f);
        img.FillPolygon(new[] { fringe + new Vector2(-3, -2), fringe + new Vector2(3, -1), fringe + new Vector2(2, 4) }, M(0, 1));
        // The tie is the anchor for both forms: the hanging tail and the ribbons start from it, so
        // moving it moves them together.
        var tie = h + new Vector2(-R * 0.9f, -R * 0.1f);
        img.FillCircle(tie.X, tie.Y, 1.6f, M(1, 0));
        if (!super)
        {
            // The tail hangs behind the neck and swings a little as the figure moves.
            var mid = tie + new Vector2(-4, 6);
            var end = tie + new Vector2(-5 + frame, 14);
            // Both widths are below the 4 pixels at which Limb adds a highlight streak, so the
            // tail shows only shadow and base tones.
            Limb(img, tie, mid, 3.5f, 0, false);
            Limb(img, mid, end, 2.5f, 0, false);
            return;
        }
        for (int k = 0; k < 3; k++)
        {
            // Ribbons rise behind the head, waving out of step with each other.
            float spread = -0.8f + k * 0.55f;
            var p0 = tie;
            for (int s = 1; s <= 4; s++)
            {
                float wave = MathF.Sin((s + k * 1.7f + frame * 1.3f) * 1.2f) * 1.6f;
                // Spread is multiplied by the step, so the ribbons leave the tie together and fan
                // out. At step 4, before the wave, the first ribbon is 16.6 pixels behind the tie
                // and the third 10.
                var p1 = tie + new Vector2(-3 - s * 2.2f + spread * s * 1.5f + wave, -s * 3.2f - k);
                // The stroke tapers from 2.7 pixels at the first step to 1.2 at the last, with
                // base and highlight tones alternating along it.
                img.DrawLine(p0, p1, MathF.Max(1, 3.2f - s * 0.5f), M(0, s % 2 == 0 ? 3 : 0));
                p0 = p1;
            }
        }
        // Marks of light: a line under the eye and a short one over the brow, in the second colour.
        var eye = h + new Vector2(R * 0.45f, 1.5f);
        img.DrawLine(eye + new Vector2(-2, 0), eye + new Vector2(1.5f, 2), 1, M(1, 3));
        img.DrawLine(h + new Vector2(R * 0.1f, -R * 0.45f), h + new Vector2(R * 0.55f, -R * 0.6f), 1, M(1, 3));
    }

    /// <summary>Short hair under a circlet with a tall bound bun; transformed, the bun opens into a crown of floating petals and leaf marks show on the cheek.</summary>
    private static void DrawBun(ImageBuilder img, Race r, Joints j, bool super, int frame)
    {
        var h = j.Head;
        float R = r.HeadR;
        img.FillEllipse(h.X - 2, h.Y - R * 0.45f, R * 0.9f, R * 0.6f, M(0, 1));
        img.FillEllipse(h.X - 1.5f, h.Y - R * 0.6f, R * 0.75f, R * 0.42f, M(0, 0));
        // A bob that ends at the jaw on the far side, clear of the face.
        img.FillRect((int)(h.X - R * 1.0f), (int)(h.Y - 2), 4, (int)(R * 0.9f), M(0, 1));
        img.DrawLine(h + new Vector2(-R * 0.9f, -R * 0.5f), h + new Vector2(R * 0.8f, -R * 0.6f), 1.5f, M(1, 3));
        if (!super)
        {
            // With a head radius of 7 the bun's centre lies 8.75 above the head's centre and its
            // lower edge 5.75 above, so it overlaps the hair and does not float.
            var bun = h + new Vector2(-R * 0.3f, -R * 1.25f);
            img.FillEllipse(bun.X, bun.Y, 3.5f, 3, M(0, 1));
            img.FillEllipse(bun.X - 0.5f, bun.Y - 0.5f, 2.5f, 2, M(0, 0));
            img.DrawLine(bun + new Vector2(-4, 1), bun + new Vector2(4, -2), 1, M(1, 0));
            return;
        }
        var centre = h + new Vector2(-R * 0.2f, -R * 1.6f);
        for (int i = 0; i < 5; i++)
        {
            // Zero degrees is straight up, so the petals stand at -70, -35, 0, 35 and 70, and the
            // second frame turns the whole crown by 6 degrees.
            float a = (-70 + i * 35 + frame * 6) * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Petals run from 3 to 9 pixels out, which leaves the middle of the crown open.
            var root = centre + d * 3;
            var tip = centre + d * 9;
            var side = new Vector2(-d.Y, d.X) * 2f;
            img.FillPolygon(new[] { root, Vector2.Lerp(root, tip, 0.5f) + side, tip, Vector2.Lerp(root, tip, 0.5f) - side }, M(0, i % 2 == 0 ? 0 : 3));
        }
        var cheek = h + new Vector2(R * 0.3f, 2.5f);
        img.FillPolygon(new[] { cheek, cheek + new Vector2(2, 1.5f), cheek + new Vector2(0, 3), cheek + new Vector2(-2, 1.5f) }, M(1, 3));
    }

    /// <summary>A crest of crystal plates along the crown; transformed, the plates grow tall and crystals break out along the shoulders, with glowing seams on the face.</summary>
    private static void DrawCrest(ImageBuilder img, Race r, Joints j, bool super, int frame)
    {
        var h = j.Head;
        float R = r.HeadR;
        int plates = super ? 5 : 4;
        float height = super ? 11 : 8;
        for (int i = 0; i < plates; i++)
        {
            // Runs from 0 at the front plate to 1 at the rear one. The check for a single plate
            // avoids 0 / 0, which would give NaN positions.
            float t = plates == 1 ? 0 : i / (float)(plates - 1);
            var root = h + new Vector2(R * (0.35f - t * 1.2f), -R * (0.85f - t * 0.25f));
            // Height peaks at t = 0.35, a little behind the front. The four normal plates are
            // about 5.2, 7.9, 5.5 and 2.8 pixels tall; transformed, the second frame adds a pixel
            // to each.
            float tall = height * (1 - MathF.Abs(t - 0.35f)) + (super ? frame : 0);
            var tip = root + new Vector2(-2 - t * 3, -tall);
            img.FillPolygon(new[] { root + new Vector2(-3.5f, 1), root + new Vector2(3.5f, 1), tip }, M(0, 1));
            // The lighter face starts further right than the dark plate but shares its tip, so a
            // shadowed edge is left on the rear side.
            img.FillPolygon(new[] { root + new Vector2(-1f, 0.5f), root + new Vector2(3f, 0.5f), tip }, M(0, i % 2 == 0 ? 0 : 3));
        }
        img.FillEllipse(h.X - 1, h.Y - R * 0.75f, R * 0.7f, 2, M(1, 1));
        if (!super) return;
        var side = new Vector2(-j.Up.Y, j.Up.X);
        var shoulder = j.Neck - j.Up * 2 - side * 3;
        for (int i = 0; i < 3; i++)
        {
            var root = shoulder + new Vector2(-i * 3, i * 2);
            // The last term is 0 or 1 and flips with the frame, so neighbouring crystals take
            // turns being a pixel taller.
            var tip = root + new Vector2(-3 - i, -5 - (i + frame) % 2);
            img.FillPolygon(new[] { root + new Vector2(-1.5f, 0), root + new Vector2(1.5f, 0), tip }, M(0, i == 1 ? 3 : 0));
        }
        var cheek = h + new Vector2(R * 0.35f, 2);
        img.DrawLine(cheek, cheek + new Vector2(-3, 3), 1, M(1, 3));
        img.DrawLine(cheek + new Vector2(2, -1), cheek + new Vector2(1, 3), 1, M(1, 3));
    }

    /// <summary>A soft oval glow with motes drifting up through it.</summary>
    private static ImageBuilder DrawAura(int frame)
    {
        var img = new ImageBuilder(64, 80);
        // The centre x is half the image width, matching the 0.5 pivot given in
        // AddEffectsAndBuild, so the glow stays centred on the figure.
        float cx = 32, cy = 44;
        img.FillEllipse(cx, cy, 19, 29, M(0, 1, 0.4f));
        img.FillEllipse(cx, cy + 2, 14, 23, M(0, 0, 0.45f));
        img.FillEllipse(cx, cy + 5, 8, 15, M(0, 3, 0.4f));
        for (int i = 0; i < 9; i++)
        {
            float x = cx - 16 + (i * 11) % 32;
            // Motes rise 9 pixels a frame and the remainder sends them back to the bottom. Mote 3
            // is at y 29, then 20, then 61.
            float y = cy + 24 - ((i * 13 + frame * 9) % 50);
            img.FillRect((int)x, (int)y, 2, 2, M(0, i % 3 == 0 ? 3 : 0, 0.85f));
        }
        return img;
    }

    /// <summary>The transformed aura: two tilted rings turning around the figure and diamond shards rising between them.</summary>
    private static ImageBuilder DrawAuraSuper(int frame)
    {
        var img = new ImageBuilder(64, 80);
        float cx = 32, cy = 44;
        img.FillEllipse(cx, cy, 17, 27, M(0, 1, 0.3f));
        for (int ring = 0; ring < 2; ring++)
        {
            float tilt = (ring == 0 ? 0.35f : -0.35f) + frame * 0.12f;
            float ry = ring == 0 ? 8 : 6;
            float rx = 24 - ring * 3;
            float y0 = ring == 0 ? cy + 8 : cy - 10;
            var previous = Vector2.Zero;
            // Running to 40 inclusive brings the last point back to the starting angle, which
            // closes the ring with 40 segments.
            for (int s = 0; s <= 40; s++)
            {
                float a = s / 40f * MathF.Tau;
                // Tilt shifts y in proportion to the distance from the centre, a slant and not a
                // true rotation, so a ring keeps its full width. On frame 0 the lower ring is 8.4
                // pixels lower at its right end and 8.4 higher at its left.
                var p = new Vector2(cx + MathF.Cos(a) * rx, y0 + MathF.Sin(a) * ry + MathF.Cos(a) * rx * tilt);
                // The first point has no predecessor, and without the check a line would run from
                // the image corner. The tone changes every four steps, giving the ring bright
                // dashes.
                if (s > 0) img.DrawLine(previous, p, 1.5f, M(0, s % 8 < 4 ? 3 : 0, 0.8f));
                previous = p;
            }
        }
        for (int i = 0; i < 6; i++)
        {
            float x = cx - 15 + (i * 7) % 30;
            // Shards climb 11 pixels a frame and wrap after 48, so shard 2 goes from y 30 to 19
            // and then back down to 56.
            float y = cy + 20 - ((i * 17 + frame * 11) % 48);
            img.FillPolygon(new[] { new Vector2(x, y - 4), new Vector2(x + 2, y), new Vector2(x, y + 4), new Vector2(x - 2, y) }, M(0, i % 2 == 0 ? 3 : 0, 0.9f));
        }
        return img;
    }

    /// <summary>
    /// Draws six streaks trailing from x 28 away from the facing. Both uses of the frame repeat
    /// every two frames, so even frames share one picture and odd frames another.
    /// </summary>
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

    /// <summary>
    /// The pool of light widens by 2 pixels in radius per frame. The innermost ellipse takes 3.5
    /// off a height radius that starts at 6, so a flatter pool would need smaller insets to stay
    /// positive.
    /// </summary>
    private static ImageBuilder DrawFloor(int frame)
    {
        var img = new ImageBuilder(64, 24);
        float rx = 24 + frame * 2, ry = 6 + frame * 0.5f;
        img.FillEllipse(32, 14, rx, ry, M(0, 1, 0.5f));
        img.FillEllipse(32, 14, rx - 4, ry - 2, M(0, 0, 0.4f));
        img.FillEllipse(32, 14, rx - 9, ry - 3.5f, M(0, 3, 0.35f));
        return img;
    }

    /// <summary>
    /// Level 0 gives one bolt and level 5 gives six. Positions ignore the level, so a higher level
    /// keeps the lower level's bolts and adds more.
    /// </summary>
    private static ImageBuilder DrawSpark(int level, int frame)
    {
        var img = new ImageBuilder(FrameWidth, FrameHeight);
        int bolts = level + 1;
        for (int b = 0; b < bolts; b++)
        {
            float x = 8 + ((b * 17 + frame * 9) % 32);
            // Start points stay within x 8 to 39 and y 10 to 49. A bolt zigzags 3 pixels sideways
            // and 12 down, so it ends by x 42 and y 61, inside the 48 by 64 image.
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
            // Each glint goes through large, small and hidden over three frames, and the index
            // offsets its turn. On frame 0 the phases are 0, 1, 2, 0, 1, so some glints are lit in
            // every frame.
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
