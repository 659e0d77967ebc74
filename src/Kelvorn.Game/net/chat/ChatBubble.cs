using System.Numerics;
using System.Text;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Net.Chat;

/// <summary>A chat line shown over a fighter in the lobby zones: the text wrapped at 30 characters on a padded plate.</summary>
public class ChatBubble : Behaviour, IDisposable
{
    public const int LineLength = 30;
    public const float FontSize = 0.14f;

    public SpriteRenderer? backgroundSpriteRenderer;
    public TextRenderer? text;
    public Vector2 padding = new(0.075f, 0.075f);
    public float characterHeight = 0.45f;
    public SceneObject? obj;
    public int breakCharacter;

    /// <summary>The plate's size for the text shown.</summary>
    public Vector2 BackgroundSize { get; private set; }

    public static readonly Template Builder = new("ChatBubble", () =>
    {
        var root = new SceneObject("ChatBubble");
        var bubble = root.AddComponent<ChatBubble>();
        bubble.obj = root;
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(root.Transform, false);
        // Over the fighters and their name plates: a light plate one unit square, scaled to the text.
        string layer = Kelvorn.Game.Look.LookSortingLayers.Ensure();
        bubble.backgroundSpriteRenderer = plate.AddComponent<SpriteRenderer>();
        bubble.backgroundSpriteRenderer.Sprite = Plate();
        bubble.backgroundSpriteRenderer.Color = new Color(1f, 1f, 1f, 0.92f);
        bubble.backgroundSpriteRenderer.SortingLayerName = layer;
        bubble.backgroundSpriteRenderer.SortingOrder = SortingOrder;
        var label = new SceneObject("Text");
        label.Transform.SetParent(root.Transform, false);
        bubble.text = label.AddComponent<TextRenderer>();
        bubble.text.FontSize = FontSize;
        bubble.text.Color = new Color(0.08f, 0.08f, 0.12f);
        bubble.text.SortingLayerName = layer;
        bubble.text.SortingOrder = SortingOrder + 1;
        return root;
    });

    private const int SortingOrder = 950;

    private static Sprite? s_plate;

    private static Sprite Plate()
    {
        if (s_plate != null) return s_plate;
        const int size = 8;
        var rgba = new byte[size * size * 4];
        Array.Fill(rgba, (byte)255);
        return s_plate = new Sprite("chat_bubble_plate", new Texture("chat_bubble_plate", size, size, rgba), new RectI(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>
    /// The bubble's text: words split at every blank (two blanks make an empty word) and put on lines of
    /// at most 30 characters; a longer word stands alone on its line, and a first word of 30 characters or
    /// more follows an empty first line.
    /// </summary>
    public static string Wrap(string text)
    {
        var result = new StringBuilder();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length + 1 + word.Length <= LineLength)
            {
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            else
            {
                result.Append(line).Append('\n');
                line.Clear().Append(word);
            }
        }
        return result.Append(line).ToString();
    }

    private void Layout(string message)
    {
        string wrapped = Wrap(message);
        if (text != null) text.Text = wrapped;
        var lines = wrapped.Split('\n');
        var size = new Vector2(lines.Max(l => l.Length) * FontSize * 0.55f, lines.Length * FontSize * 1.2f);
        BackgroundSize = size + padding;
        if (backgroundSpriteRenderer != null) backgroundSpriteRenderer.Transform.LocalScale = BackgroundSize;
    }

    /// <summary>Shows the text over a target, which it follows.</summary>
    public void Configure(string message, Transform target, float offsetX, float offsetY)
    {
        (obj ?? SceneObject).SetActive(true);
        Layout(message);
        Transform.SetParent(target, true);
        var at = target.Position;
        Transform.Position = new Vector2(at.X + offsetX, at.Y + offsetY + characterHeight + BackgroundSize.Y / 2);
        Enabled = true;
    }

    /// <summary>Shows the text at a fixed place.</summary>
    public void Configure(string message, float x, float y)
    {
        (obj ?? SceneObject).SetActive(true);
        Layout(message);
        Transform.Position = new Vector2(x, y);
        Enabled = true;
    }

    public void Dispose()
    {
        Transform.SetParent(null, true);
        if (text != null) text.Text = "";
        (obj ?? SceneObject).SetActive(false);
        Enabled = false;
    }
}
