/*
 * Builds the hand game's window in code and passes its button taps on to callbacks; it holds no
 * game rules itself. Build creates the nodes and wires each button to a Request method, and
 * Initialize supplies the actions those methods run. The game's owner then drives the window
 * through the hands in objects, the result line and the button switches.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>The hand game's window: title, three hands, the play button, prizes, info and close, and a line for the result.</summary>
public class JoKenPoUI : Behaviour
{
    public const string Title = "Jo-Ken-Pô";

    public Button? playButton;
    /// <summary>
    /// Holds Prizes and Info only. Play is shown or hidden by EnablePlayButton, and Close is kept
    /// apart in closeButton.
    /// </summary>
    public readonly List<Button> buttonsToEnable = new();
    public Button? closeButton;
    public readonly List<JoKenPoObject> objects = new();
    public Label? resultText;
    public CanvasGroup? group;
    public Action? onRequestPrizes, onRequestInfo, onClose, onRequestPlay;

    /// <summary>The panel's last trigger ("In", "Out", "Move_Left"), and whether it plays at all.</summary>
    public string PanelTrigger { get; private set; } = "";
    public bool PanelAnimatorEnabled { get; set; }

    /// <summary>
    /// The Request methods read these fields at the moment of the tap, so this can run after Build
    /// has wired the buttons; a tap before it does nothing.
    /// </summary>
    public void Initialize(Action prizes, Action info, Action close, Action play)
    {
        onRequestPrizes = prizes;
        onRequestInfo = info;
        onClose = close;
        onRequestPlay = play;
    }

    public void RequestPrizes() => onRequestPrizes?.Invoke();
    public void RequestInfo() => onRequestInfo?.Invoke();
    public void RequestClose() => onClose?.Invoke();
    public void RequestPlay() => onRequestPlay?.Invoke();

    public void EnablePlayButton(bool on) => playButton?.SceneObject.SetActive(on);

    public void EnableButtons(bool on)
    {
        foreach (var b in buttonsToEnable) b.Interactable = on;
    }

    /// <summary>
    /// A trigger sent while the animator is disabled is dropped, not queued, and the flag starts
    /// false: enable it before sending "In".
    /// </summary>
    public void SetTrigger(string trigger) { if (PanelAnimatorEnabled) PanelTrigger = trigger; }

    public void SetResult(string text) { if (resultText != null) resultText.Text = text; }

    public static JoKenPoUI Build(Transform root)
    {
        var node = UiBuild.Stretch(UiBuild.Node("Jo-Ken-Po Window", root));
        var ui = node.SceneObject.AddComponent<JoKenPoUI>();
        ui.group = node.SceneObject.AddComponent<CanvasGroup>();
        // The dimmed backdrop covers the whole window and catches raycasts, so a tap beside the
        // board does not fall through to what lies beneath.
        UiBuild.Panel(node, UiBuild.DimColor).RaycastTarget = true;
        var panel = UiBuild.At(UiBuild.Node("Board", node), new Vector2(0.5f, 0.5f), new Vector2(640, 440));
        UiBuild.Panel(panel, UiBuild.PanelColor).RaycastTarget = true;
        var title = UiBuild.TopStretch(UiBuild.Node("Title", panel), 56);
        UiBuild.Panel(title, UiBuild.PlateColor);
        UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Title Text", title)), Title, 30).Bold = true;
        var hands = UiBuild.At(UiBuild.Node("Hands", panel), new Vector2(0.5f, 0.5f), new Vector2(600, 200), new Vector2(0, 40));
        // List order matches the index, 0 to 2. No hand gets its own position here, so the caller
        // has to spread them with SetPosition.
        for (int i = 0; i < 3; i++) ui.objects.Add(JoKenPoObject.Create(hands, i));
        ui.resultText = UiBuild.Text(UiBuild.At(UiBuild.Node("Result", panel), new Vector2(0.5f, 0), new Vector2(600, 30), new Vector2(0, 96)), "", 22);
        ui.resultText.RichText = true;

        var (play, _, _) = UiBuild.Button(UiBuild.At(UiBuild.Node("Play", panel), new Vector2(0.5f, 0), new Vector2(180, 48), new Vector2(0, 134)), "Play", 26, new Color(0.25f, 0.65f, 0.35f));
        play.OnClick.AddListener(ui.RequestPlay);
        ui.playButton = play;
        var row = new (string text, Action act, Vector2 at)[]
        {
            ("Prizes", ui.RequestPrizes, new Vector2(-200, 40)),
            ("Info", ui.RequestInfo, new Vector2(0, 40)),
            ("Close", ui.RequestClose, new Vector2(200, 40)),
        };
        // The label doubles as the key: the comparisons with "Close" below choose the colour and
        // the list, so a changed label must be changed there too.
        foreach (var (text, act, at) in row)
        {
            var (b, _, _) = UiBuild.Button(UiBuild.At(UiBuild.Node(text, panel), new Vector2(0.5f, 0), new Vector2(170, 48), at), text, 22,
                text == "Close" ? UiBuild.CloseColor : UiBuild.ButtonColor);
            b.OnClick.AddListener(act);
            // Close stays open to a tap through the whole round: the player may always leave the table.
            if (text == "Close") ui.closeButton = b;
            else ui.buttonsToEnable.Add(b);
        }
        return ui;
    }
}
