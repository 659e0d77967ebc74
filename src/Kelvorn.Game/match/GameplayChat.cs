using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Game.Match;

/// <summary>
/// The in-match chat and log panel: a typed line is checked, shortened and sent through the room; the
/// room's chat and log lines fill two fixed lists of labels, oldest first.
/// </summary>
public partial class GameplayChat : Behaviour
{
    public const int MaxLength = 60;
    public const float SendPause = 0.5f;

    public bool isChatAvaiable = true;
    public List<string> messageList = new();
    public Label[] messageUIList = [];
    public List<string> messageChatList = new();
    public Label[] messageChatUIList = [];
    private readonly RoomLink _link;

    public GameplayChat() => _link = new RoomLink(Attach, Detach);

    /// <summary>
    /// What a typed line sends: null when nothing may go (during the pause, empty, or holding "&lt;"),
    /// otherwise the line cut to 60 UTF-16 units, never splitting a character in two.
    /// </summary>
    public static string? Filter(string? message, bool available)
    {
        if (!available || string.IsNullOrEmpty(message) || message.Contains('<', StringComparison.Ordinal)) return null;
        if (message.Length <= MaxLength) return message;
        int cut = char.IsHighSurrogate(message[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return message[..cut];
    }

    /// <summary>The on-screen keyboard's result: sends the line and starts the pause (also when a leading space keeps it local).</summary>
    public void OnFinish(string? message)
    {
        string? line = Filter(message, isChatAvaiable);
        if (line == null) return;
        if (!line.StartsWith(' ')) Host.Scenes.FindFirstActive<Room>()?.SendChat(line);
        StartRoutine(EnableMessage());
    }

    private System.Collections.IEnumerator EnableMessage()
    {
        isChatAvaiable = false;
        yield return Wait.Seconds(SendPause);
        isChatAvaiable = true;
    }

    public void UpdateLog(string line) => Append(messageList, messageUIList, line);

    public void UpdateChat(string line) => Append(messageChatList, messageChatUIList, line);

    private static void Append(List<string> lines, Label[] labels, string line)
    {
        if (labels.Length == 0) return;
        if (lines.Count >= labels.Length) lines.RemoveAt(0);
        lines.Add(line);
        for (int i = 0; i < lines.Count; i++) labels[i].Text = lines[i];
    }

    /// <summary>
    /// A received chat line as shown: a privileged sender's tag (the privilege is the server's word), the sender in
    /// yellow and, from a privileged sender, the message in light blue. Name and message are escaped, so no one's
    /// text can carry markup; only the tag, from this client's own list, is markup.
    /// </summary>
    public static string Format(Room.ChatLine line, Func<int, string>? tagOf = null)
    {
        string sender = "<color=yellow>" + RichText.Escape(line.Sender, 32) + "</color>";
        string message = RichText.Escape(line.Message, 120);
        if (line.Privilege == 0) return sender + ": " + message;
        return (tagOf ?? TagText)(line.Privilege) + sender + ": <color=#99E5FF>" + message + "</color>";
    }

    /// <summary>The privilege's tag from the scene's tag list, or from the settings' user tags when the scene has none.</summary>
    public static string TagText(int privilege)
    {
        if (Kelvorn.Game.Net.Chat.GameMasterHandler.Instance is { tags.Count: > 0 } handler) return handler.TagText(privilege);
        return Kelvorn.Game.Core.StaticComponents.Instance?.Lua.GetUserTag(privilege) ?? "";
    }

    public void Enable(bool value) => SceneObject.SetActive(value);

    protected override void Update()
    {
        _link.Refresh(Host);
        WatchField();
    }

    private void Attach(Room room)
    {
        room.ChatReceived += OnChat;
        room.LogReceived += OnLog;
    }

    private void Detach(Room room)
    {
        room.ChatReceived -= OnChat;
        room.LogReceived -= OnLog;
    }

    private void OnChat(Room.ChatLine line) => UpdateChat(Format(line));

    // The room builds its log lines with their colours and escapes the names it puts in them.
    private void OnLog(string line) => UpdateLog(line);

    protected override void OnDestroy() => _link.Release();

    /// <summary>A chat panel at the bottom left of the HUD: five chat lines above three log lines, and the line to type.</summary>
    public static GameplayChat Build(RectTransform parent)
    {
        var panel = UiBuild.At(UiBuild.Node("Chat", parent), new Vector2(0, 0), new Vector2(400, 184), new Vector2(16, 16));
        KelvornTheme.Skin(UiBuild.Panel(panel, Color.White with { A = 0.45f }), KelvornTheme.Shared.Panel);
        var chat = panel.SceneObject.AddComponent<GameplayChat>();
        chat.messageChatUIList = Lines(panel, "chat", 5, 6, Color.White);
        chat.messageUIList = Lines(panel, "log", 3, 6 + 5 * LineHeight + 2, new Color(0.75f, 0.8f, 0.85f));
        BuildTyping(chat, panel);
        return chat;
    }

    private const float LineHeight = 18;

    private static Label[] Lines(RectTransform panel, string name, int count, float top, Color colour)
    {
        var labels = new Label[count];
        for (int i = 0; i < count; i++)
        {
            var label = UiBuild.Text(UiBuild.At(UiBuild.Node(name + " " + i, panel), new Vector2(0, 1), new Vector2(390, LineHeight), new Vector2(10, -top - i * LineHeight)), "", 14, TextAnchor.MiddleLeft);
            label.RichText = true;
            label.Color = colour;
            labels[i] = label;
        }
        return labels;
    }
}
