using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Theme;

/// <summary>
/// The generated art of the interface: nine-sliced frames for panels, title plates, buttons, rows,
/// fields and bars, and the drawn backdrop of the lobby. Fills keep the framework's base colours so a
/// themed window reads as the same window.
/// </summary>
public static class ThemeArt
{
    public static readonly Color Gold = Color.FromBytes(240, 196, 92);
    public static readonly Color GoldDark = Color.FromBytes(150, 98, 30);
    public static readonly Color Ink = Color.FromBytes(10, 12, 20);

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k) with { A = c.A };

    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black, k) with { A = c.A };

    private static Sprite Sliced(ThemeCanvas canvas, string key, float border)
        => new(key, canvas.ToTexture("theme/" + key), new RectI(0, 0, canvas.Width, canvas.Height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border));

    /// <summary>A window panel: a dark body under a thin gold rim with a soft inner glow at the top.</summary>
    public static Sprite Panel(Color fill)
    {
        const int s = 64;
        var c = new ThemeCanvas(s, s);
        var min = new Vector2(1, 1);
        var max = new Vector2(s - 1, s - 1);
        c.Shape(p => ThemeCanvas.RoundRect(p, min + new Vector2(0, 2), max + new Vector2(0, 1), 12), Ink with { A = 0.55f }); // drop shadow
        c.Shape(p => ThemeCanvas.RoundRect(p, min, max, 12), GoldDark);
        c.Shape(p => ThemeCanvas.RoundRect(p, min + new Vector2(1), max - new Vector2(1), 11), Gold);
        c.Shape(p => ThemeCanvas.RoundRect(p, min + new Vector2(3), max - new Vector2(3), 9), c.Vertical(Lighter(fill, 0.08f), Darker(fill, 0.1f), 4, s - 4));
        c.Shape(p => ThemeCanvas.RoundRect(p, min + new Vector2(4, 4), new Vector2(s - 4, 14), 8), Color.White with { A = 0.05f });
        return Sliced(c, "panel", 18);
    }

    /// <summary>The title plate: a raised gold bar with a light top edge and a dark base line.</summary>
    public static Sprite Plate(Color fill) => Raised("plate", fill, 32, 10, GoldDark);

    /// <summary>A button face; the framework's tint gives its hover, pressed and disabled looks.</summary>
    public static Sprite Button(Color fill) => Raised("button", fill, 32, 9, Darker(fill, 0.55f));

    public static Sprite Close(Color fill)
    {
        const int s = 32;
        var c = new ThemeCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Shape(p => ThemeCanvas.Circle(p, centre + new Vector2(0, 1), 15), Ink with { A = 0.5f });
        c.Shape(p => ThemeCanvas.Circle(p, centre, 15), Darker(fill, 0.5f));
        c.Shape(p => ThemeCanvas.Circle(p, centre, 13), c.Vertical(Lighter(fill, 0.25f), Darker(fill, 0.15f), 3, 29));
        return Sliced(c, "close", 0);
    }

    /// <summary>A list row: flat, with a faint light edge.</summary>
    public static Sprite Row(Color fill)
    {
        const int s = 32;
        var c = new ThemeCanvas(s, s);
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(0.5f), new Vector2(s - 0.5f), 7), Lighter(fill, 0.18f));
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(1.5f), new Vector2(s - 1.5f), 6), c.Vertical(Lighter(fill, 0.04f), Darker(fill, 0.08f)));
        return Sliced(c, "row", 9);
    }

    /// <summary>An inset field (inputs, bar backs): darker inside, a shadow along the top.</summary>
    public static Sprite Field(Color fill)
    {
        const int s = 24;
        var c = new ThemeCanvas(s, s);
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(0.5f), new Vector2(s - 0.5f), 6), Lighter(fill, 0.2f));
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(1.5f), new Vector2(s - 1.5f), 5), fill);
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(1.5f), new Vector2(s - 1.5f, 5), 4), Color.Black with { A = 0.35f });
        return Sliced(c, "field", 7);
    }

    /// <summary>The filled part of a bar: a bright gradient with a gloss line.</summary>
    public static Sprite BarFill(Color fill)
    {
        const int w = 24, h = 16;
        var c = new ThemeCanvas(w, h);
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(0.5f), new Vector2(w - 0.5f, h - 0.5f), 5), c.Vertical(Lighter(fill, 0.35f), Darker(fill, 0.2f)));
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(3, 2.5f), new Vector2(w - 3, 5), 1.5f), Color.White with { A = 0.35f });
        return Sliced(c, "bar_fill_" + fill.ToHex(), 6);
    }

    private static Sprite Raised(string key, Color fill, int height, float radius, Color edge)
    {
        int w = 48;
        var c = new ThemeCanvas(w, height);
        var min = new Vector2(0.5f);
        var max = new Vector2(w - 0.5f, height - 0.5f);
        c.Shape(p => ThemeCanvas.RoundRect(p, min, max, radius), edge);
        // Light at the top, the base colour itself through the middle, darker at the bottom.
        var top = Lighter(fill, 0.3f);
        var bottom = Darker(fill, 0.15f);
        c.Shape(p => ThemeCanvas.RoundRect(p, min + new Vector2(1.5f, 1.5f), max - new Vector2(1.5f, 3), radius - 1.5f), p =>
        {
            float t = Math.Clamp((p.Y - 2) / (height - 5), 0, 1);
            return t < 0.45f ? Color.Lerp(top, fill, t / 0.45f) : t < 0.7f ? fill : Color.Lerp(fill, bottom, (t - 0.7f) / 0.3f);
        });
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(radius * 0.6f, 3), new Vector2(w - radius * 0.6f, height * 0.42f), radius * 0.6f), Color.White with { A = 0.16f });
        return Sliced(c, key, radius + 3);
    }

    /// <summary>
    /// The lobby's backdrop: a dusk sky over far peaks and a near ridge, a few stars, drifting light
    /// motes and a lit stone ring where the figure stands. Drawn at half the interface's resolution.
    /// </summary>
    public static Sprite LobbyBackdrop()
    {
        const int w = 640, h = 360;
        var c = new ThemeCanvas(w, h);
        var skyTop = Color.FromBytes(18, 16, 46);
        var skyMid = Color.FromBytes(64, 38, 92);
        var horizon = Color.FromBytes(232, 128, 84);
        c.Shape(_ => -1, p => p.Y < 150 ? Color.Lerp(skyTop, skyMid, p.Y / 150f) : Color.Lerp(skyMid, horizon, Math.Clamp((p.Y - 150) / 120f, 0, 1)));
        var random = new Random(7);
        for (int i = 0; i < 90; i++)
        {
            var at = new Vector2(random.Next(w), random.Next(150));
            float r = 0.4f + (float)random.NextDouble() * 0.9f;
            float a = 0.35f + (float)random.NextDouble() * 0.6f;
            c.Disc(at, r, Color.White with { A = a * (1 - at.Y / 180f) });
        }
        // A low moon with its halo.
        var moon = new Vector2(500, 92);
        c.Disc(moon, 46, Color.FromBytes(255, 210, 170, 24));
        c.Disc(moon, 30, Color.FromBytes(255, 226, 190, 40));
        c.Disc(moon, 18, Color.FromBytes(255, 236, 214));
        Ridge(c, random, 205, 70, 18, Color.FromBytes(84, 52, 104), Color.FromBytes(120, 70, 110));
        Ridge(c, random, 245, 50, 12, Color.FromBytes(50, 32, 74), Color.FromBytes(70, 42, 84));
        Ridge(c, random, 285, 30, 8, Color.FromBytes(26, 20, 44), Color.FromBytes(34, 24, 52));
        // The ground the figure stands on.
        c.Shape(p => p.Y > 300 ? -1 : 1, p => Color.Lerp(Color.FromBytes(26, 20, 44), Color.FromBytes(12, 10, 24), (p.Y - 300) / 60f));
        var ring = new Vector2(w / 2f, 292);
        c.Shape(p => Ellipse(p, ring, 150, 34), Color.FromBytes(255, 190, 110, 30));
        c.Shape(p => Ellipse(p, ring, 104, 22), Color.FromBytes(90, 74, 104));
        c.Shape(p => Ellipse(p, ring - new Vector2(0, 2), 98, 19), Color.FromBytes(136, 112, 146));
        c.Shape(p => Ellipse(p, ring - new Vector2(0, 3), 86, 15), Color.FromBytes(62, 48, 84));
        c.Shape(p => MathF.Abs(Ellipse(p, ring - new Vector2(0, 3), 70, 11)) - 0.8f, Gold with { A = 0.75f });
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(random.Next(40, w - 40), random.Next(170, 300));
            float r = 0.6f + (float)random.NextDouble() * 1.2f;
            c.Disc(at, r * 2.5f, Gold with { A = 0.08f });
            c.Disc(at, r, Color.FromBytes(255, 220, 150, 170));
        }
        return new Sprite("lobby_backdrop", c.ToTexture("theme/lobby_backdrop"), new RectI(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    private static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var q = (p - centre) / new Vector2(rx, ry);
        return (q.Length() - 1) * MathF.Min(rx, ry);
    }

    /// <summary>A band of peaks whose tops wander around a base line; lit from the sunset side.</summary>
    private static void Ridge(ThemeCanvas c, Random random, float baseLine, float amplitude, int peaks, Color body, Color rim)
    {
        var tops = new float[peaks + 2];
        for (int i = 0; i < tops.Length; i++) tops[i] = baseLine - amplitude * (0.3f + 0.7f * (float)random.NextDouble());
        float step = c.Width / (float)(peaks + 1);
        float Height(float x)
        {
            float f = x / step;
            int i = Math.Clamp((int)f, 0, tops.Length - 2);
            float t = f - i;
            // Sharp peaks: the blend bends towards the lower end.
            return tops[i] + (tops[i + 1] - tops[i]) * (t * t * (3 - 2 * t));
        }
        c.Shape(p => Height(p.X) - p.Y, p => Color.Lerp(rim, body, Math.Clamp((p.Y - Height(p.X)) / 6f, 0, 1)));
    }
}
