using System.Numerics;
using System.Text.RegularExpressions;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// What a player reads on a client's screen, held against the translation table and against the room each
/// label has: texts with no entry in the player's language, texts cut by their box or the screen, and texts
/// drawn over one another.
/// </summary>
public static class ScreenTextChecks
{
    private static readonly Regex DataOnly = new(@"^[\d\s\p{P}\p{S}xX]*$", RegexOptions.Compiled);

    /// <summary>
    /// Shown texts without an entry in the client's language. A text has one when it reads as one of the table's
    /// texts; or fits one of its texts with places, each part having an entry in turn; or is lines that each have
    /// one; or is amounts around a text that has one ("100 experience"). Digits, signs and blanks alone are data
    /// (amounts, timers), and so are the names given.
    /// </summary>
    public static List<string> Untranslated(PlayedClient client, params string[] names)
    {
        var store = TranslateHandler.Store;
        var table = store.Table(client.Within(() => store.CurrentLanguage));
        var texts = table.Values.Select(PlayedClient.Plain).ToHashSet(StringComparer.Ordinal);
        var templates = table.Values.Where(v => v.Contains("{0}", StringComparison.Ordinal) || v.Contains("####", StringComparison.Ordinal))
            .Select(v => Template(PlayedClient.Plain(v))).ToList();
        var found = new List<string>();
        foreach (var label in client.ShownLabels())
        {
            if (!label.Filtered) continue;
            if (HasEntry(label.Text, texts, templates, names, 0)) continue;
            found.Add(PlayedClient.Plain(label.Text));
            if (Environment.GetEnvironmentVariable("KELVORN_DUMP_TEXTS") is { Length: > 0 } dump)
                File.AppendAllText(dump, Newtonsoft.Json.JsonConvert.SerializeObject(label.Text) + "\n");
        }
        return found.Distinct().ToList();
    }

    private static readonly Regex Places = new(@"\{\d\}", RegexOptions.Compiled);
    private static readonly Regex Amounts = new(@"^([\d\p{P}\p{S}]+\s+)+|(\s+[\d\p{P}\p{S}]+)+$", RegexOptions.Compiled);

    private static Regex Template(string plain)
    {
        // "####" is the older kind of place, filled by Replace.
        var parts = Places.Split(plain.Replace("####", "{0}", StringComparison.Ordinal)).Select(Regex.Escape);
        return new Regex("^" + string.Join("(.+?)", parts) + "$", RegexOptions.Singleline);
    }

    private static bool HasEntry(string raw, HashSet<string> texts, List<Regex> templates, string[] names, int depth)
    {
        if (depth > 3) return false;
        if (raw.Contains('\n') && raw.Split('\n').All(line => HasEntry(line, texts, templates, names, depth + 1))) return true;
        string plain = PlayedClient.Plain(raw);
        if (plain.Length == 0 || DataOnly.IsMatch(plain) || texts.Contains(plain) || names.Contains(plain)) return true;
        foreach (var t in templates)
        {
            var m = t.Match(plain);
            if (m.Success && m.Groups.Values.Skip(1).All(g => HasEntry(g.Value, texts, templates, names, depth + 1))) return true;
        }
        string bare = Amounts.Replace(plain, "").Trim();
        return bare.Length > 0 && bare != plain && HasEntry(bare, texts, templates, names, depth + 1);
    }

    /// <summary>
    /// Labels whose text does not fit: wider or taller than its box, or past the screen's edge; and pairs of
    /// labels of one window whose texts cover each other. Measured with the real font, in the window's thread.
    /// </summary>
    public static List<string> CutOrOverlapped(PlayedClient client, LookWindow window)
    {
        var found = new List<string>();
        window.Run(() =>
        {
            client.Host.MakeCurrent();
            var ui = client.Ui;
            var before = ui.TextMeasurer;
            using (var renderer = new Kelvorn.Engine.Raylib.UI.RaylibUiRenderer(client.Host, LookContent.Root))
            {
                ui.RebuildLayouts();
                var boxes = new List<(Label Label, UiRect Box, Canvas Canvas)>();
                foreach (var label in client.ShownLabels())
                {
                    var canvas = label.RectTransform.Canvas;
                    if (canvas == null || !Visible(label, out var clip)) continue;
                    var r = label.RectTransform.WorldRect;
                    var layout = label.Layout;
                    string text = PlayedClient.Plain(label.Text);
                    bool wrap = label.HorizontalOverflow == HorizontalWrapMode.Wrap;
                    float needW = wrap ? layout.Width : label.PreferredWidth;
                    float needH = label.GetPreferredHeight(wrap ? r.Width : float.PositiveInfinity);
                    if (needW > r.Width + 2 || needH > r.Height + 3 || layout.VisibleGlyphCount < layout.Glyphs.Count)
                        found.Add($"cut: \"{text}\" needs {needW:0}x{needH:0}, has {r.Width:0}x{r.Height:0}");
                    var box = TextBox(label, r, Math.Min(needW, r.Width), Math.Min(needH, r.Height));
                    var screen = Screen(canvas, box);
                    if (screen.X < -1 || screen.Y < -1 || screen.X + screen.Width > 1281 || screen.Y + screen.Height > 721)
                        found.Add($"off screen: \"{text}\" at {screen.X:0},{screen.Y:0} {screen.Width:0}x{screen.Height:0}");
                    if (clip is { } c && text.Length > 0 && (box.X < c.X - 1 || box.Y < c.Y - 1 || box.X + box.Width > c.X + c.Width + 1 || box.Y + box.Height > c.Y + c.Height + 1))
                        found.Add($"clipped: \"{text}\" by its view");
                    boxes.Add((label, box, canvas));
                }
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        var (a, ab, ac) = boxes[i];
                        var (b, bb, bc) = boxes[j];
                        if (ac != bc) continue;
                        float w = Math.Min(ab.X + ab.Width, bb.X + bb.Width) - Math.Max(ab.X, bb.X);
                        float h = Math.Min(ab.Y + ab.Height, bb.Y + bb.Height) - Math.Max(ab.Y, bb.Y);
                        if (w <= 2 || h <= 2) continue;
                        float smaller = Math.Min(ab.Width * ab.Height, bb.Width * bb.Height);
                        if (w * h < 0.15f * smaller) continue;
                        found.Add($"overlap: \"{PlayedClient.Plain(a.Text)}\" and \"{PlayedClient.Plain(b.Text)}\"");
                    }
            }
            ui.TextMeasurer = before;
            return 0;
        });
        return found.Distinct().ToList();
    }

    /// <summary>
    /// Closes the window on top as a player does: its round close button (drawn as a cross, named so), or the
    /// back arrow of a dialog.
    /// </summary>
    public static void CloseWindow(PlayedClient client)
    {
        var close = client.Within(() => client.Host.Scenes.FindAllActive<Selectable>()
            .Where(s => !s.IsDestroyed && client.Shown(s.SceneObject) && s.SceneObject.Name is "Close" or "Back" or "Close Button")
            .LastOrDefault());
        if (close != null) client.Click(close, "the window's close button");
        else if (client.FindButton("X") != null) client.Click("X");
        else client.Click("<");
    }

    /// <summary>Whether the label is in view: inside the clip of every scrolled view it is in (a row scrolled out is not read).</summary>
    private static bool Visible(Label label, out UiRect? clip)
    {
        clip = null;
        var r = label.RectTransform.WorldRect;
        for (var t = label.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { Enabled: true } mask) continue;
            var m = mask.CanvasRect;
            float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
            if (cx < m.X || cx > m.X + m.Width || cy < m.Y || cy > m.Y + m.Height) return false;
            // A list longer than its view scrolls: its rows at the edge are partly shown by design.
            if (Scrolls(t)) continue;
            clip ??= m;
        }
        return true;
    }

    private static bool Scrolls(Kelvorn.Engine.Scene.Transform viewport)
    {
        for (var t = viewport; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() is { Content: { } content } scroll)
            {
                var view = (scroll.Viewport ?? (RectTransform)t).Rect;
                return content.Rect.Height > view.Height + 1 || content.Rect.Width > view.Width + 1;
            }
        return false;
    }

    /// <summary>Where in the box the text sits, by the label's alignment.</summary>
    private static UiRect TextBox(Label label, UiRect r, float w, float h)
    {
        int a = (int)label.Alignment;
        float col = (a % 3) / 2f, row = (a / 3) / 2f;
        float x = r.X + (r.Width - w) * col;
        // Canvas y grows upwards: the upper row sits at the top of the box.
        float y = r.Y + (r.Height - h) * (1 - row);
        return new UiRect(x, y, w, h);
    }

    private static UiRect Screen(Canvas canvas, UiRect box)
    {
        var p0 = canvas.CanvasToScreen(new Vector2(box.X, box.Y + box.Height));
        var p1 = canvas.CanvasToScreen(new Vector2(box.X + box.Width, box.Y));
        return new UiRect(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y);
    }
}
