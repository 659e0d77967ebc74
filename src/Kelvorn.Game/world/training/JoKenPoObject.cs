/*
 * Builds one tappable hand and keeps its look current. Create makes the nodes and routes the
 * button to OnClick, which passes the current action to the callback given to Initialize.
 * IconAnimation holds the mode: while it is "Random", Update rewrites the icon as time passes; any
 * other name is drawn once by SetIconAnimation and then left alone.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>One hand of the board: its icon shows "Random" (cycling) or a hand, and a tap chooses it while it is interactable.</summary>
public class JoKenPoObject : Behaviour
{
    public RectTransform? rectTransform;
    public Label? icon;
    /// <summary>Whose hand it is ("You", "Rival") while a round is shown; empty otherwise.</summary>
    public Label? caption;
    public Image? frame;
    public Action<JoKenPoAction>? onClick;
    public JoKenPoAction action;
    /// <summary>
    /// False on a new hand, so taps do nothing until the owner sets it.
    /// </summary>
    public bool Interactable;

    public string IconAnimation { get; private set; } = "";
    private float _clock;

    public void Initialize(Action<JoKenPoAction> click) => onClick = click;

    public void OnClick()
    {
        if (Interactable) onClick?.Invoke(action);
    }

    public void SetAction(JoKenPoAction a)
    {
        action = a;
        // The enum member's name is the key Glyph looks up; a name it does not list shows "?".
        SetIconAnimation(a.ToString());
    }

    public void SetIconAnimation(string name)
    {
        IconAnimation = name;
        // "Random" leaves the old glyph standing until Update draws the next one.
        if (icon != null && name != "Random") icon.Text = Glyph(name);
    }

    public void SetCaption(string text) { if (caption != null) caption.Text = text; }

    public void SetPosition(float x, float y) { if (rectTransform != null) rectTransform.AnchoredPosition = new Vector2(x, y); }

    public Vector2 Position => rectTransform?.AnchoredPosition ?? Vector2.Zero;

    public void Enable(bool on) => SceneObject.SetActive(on);

    protected override void Update()
    {
        if (frame != null) frame.Color = Interactable ? new Color(0.3f, 0.5f, 0.85f) : new Color(0.22f, 0.26f, 0.34f);
        if (IconAnimation != "Random" || icon == null) return;
        // The random icon runs through the three hands.
        _clock += Host.Time.DeltaTime;
        // Each hand stays 0.12 s: a clock of 0.30 gives 2, and 0.40 gives 3 % 3 = 0. The clock is
        // not reset between runs, so cycling resumes where it stopped.
        icon.Text = Glyph(((JoKenPoAction)((int)(_clock / 0.12f) % 3)).ToString());
    }

    private static string Glyph(string name) => name switch
    {
        "Rock" => "Rock",
        "Paper" => "Paper",
        "Scissor" => "Scissor",
        _ => "?",
    };

    public static JoKenPoObject Create(Transform parent, int index)
    {
        var node = UiBuild.At(UiBuild.Node("Hand " + index, parent), new Vector2(0.5f, 0.5f), new Vector2(130, 150));
        var (button, image, label) = UiBuild.Button(node, "?", 26, new Color(0.22f, 0.26f, 0.34f));
        var hand = node.SceneObject.AddComponent<JoKenPoObject>();
        hand.rectTransform = node;
        hand.frame = image;
        hand.icon = label;
        hand.caption = UiBuild.Text(UiBuild.At(UiBuild.Node("Caption", node), new Vector2(0.5f, 1), new Vector2(130, 24), new Vector2(0, 4), new Vector2(0.5f, 0)), "", 18);
        button.OnClick.AddListener(hand.OnClick);
        return hand;
    }
}
