using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net.Chat;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>Chat between two players in a lobby zone, and a zone server lost under a player, played with clicks and keys.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedChatAndDropTests(LookWindow window)
{
    private static void EnterZone(PlayedGame game, PlayedClient p)
    {
        p.Click("Enter the world");
        p.Click("Zone 1", 20);
        game.Until(p, () => p.Playing, "did not reach the lobby zone with a fighter", 40);
    }

    /// <summary>The text of the chat bubble shown on this client over the fighter of the network id, or null.</summary>
    private static string? BubbleOver(PlayedClient p, int networkId) => p.Within(() =>
    {
        var fighter = p.FighterOf(networkId);
        if (fighter == null) return null;
        foreach (var bubble in p.Host.Scenes.FindAllActive<ChatBubble>())
        {
            if (!bubble.Enabled || !bubble.SceneObject.ActiveInHierarchy) continue;
            for (var t = bubble.Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject == fighter.SceneObject) return bubble.text?.Text;
        }
        return null;
    });

    [Fact]
    public void ALineTypedInALobbyZoneReachesTheOtherPlayerAsAChatLineAndABubbleOverTheSender()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        EnterZone(game, a);
        EnterZone(game, b);
        int idA = a.Network!.NetworkId, idB = b.Network!.NetworkId;
        game.Until(a, () => a.FighterOf(idB) != null && b.FighterOf(idA) != null, "the two players do not see each other");
        game.Until(a, () => a.Within(() => a.Fighter!.Grounded), "A's fighter did not land");
        game.Run(0.5);
        // The log's lines carry their colours as markup, drawn, never shown as text.
        game.Until(a, () => a.Shows("Birchel Join on Lobby"), "A's log did not tell B's arrival");
        Assert.DoesNotContain(a.Texts(), t => t.Contains("color", StringComparison.Ordinal));

        // Typed on the keyboard into the chat line: the letters bound to walking, flying, teleporting and
        // casting go into the text and move nothing.
        var before = a.Fighter!.Transform.Position;
        a.Click(a.ChatField, "chat line");
        const string line = "first of the day, fast";
        a.TypeOnKeyboard(line);
        Assert.Equal(line, a.ChatField.Text);
        a.TapKey(Key.Enter);
        game.Run(0.5);
        var after = a.Fighter!.Transform.Position;
        Assert.True(Math.Abs(after.X - before.X) < 0.05f && Math.Abs(after.Y - before.Y) < 0.2f, $"A's fighter moved while A typed: {before} -> {after}");

        game.Until(b, () => b.Shows("Quorra: " + line), "B did not read A's line in the chat");
        game.Until(b, () => BubbleOver(b, idA) == ChatBubble.Wrap(line), "B saw no bubble over A's fighter");
        Assert.Equal(ChatBubble.Wrap(line), BubbleOver(a, idA));
        Assert.True(File.Exists(b.Shot("chat-bubble-b")));

        // The send button sends the line typed so far; the bubble goes after its time.
        a.Click(a.ChatField, "chat line");
        a.TypeOnKeyboard("and again");
        a.Click("Send");
        game.Until(b, () => b.Shows("Quorra: and again"), "the send button sent nothing");
        Assert.Equal("", a.ChatField.Text);
        game.Until(b, () => BubbleOver(b, idA) == null, "the bubble stayed", ChatBubbleManager.ShowSeconds + 3);
    }

    [Fact]
    public async Task TheZoneServerLostUnderAPlayerShowsTheNoticeWhoseCloseLeadsToTheLobbyAndIntoAZoneAgain()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        EnterZone(game, a);

        var zone = game.Servers.GameServers.Single(s => s != game.Servers.RoomHost);
        await zone.DisposeAsync();

        game.Until(a, () => a.Shows("Disconnected"), "no disconnection notice after the server went", 20);
        game.Run(1); // the notice fades in
        Assert.True(File.Exists(a.Shot("dropped-notice")));
        a.Click("X");
        game.Until(a, () => a.LobbyOpen, "the notice's close did not lead back to the lobby", 30);
        Assert.NotEqual(Kelvorn.Game.Net.NetworkClient.MultiplayerScene, a.Within(() => a.Host.Scenes.ActiveScene?.Name));

        EnterZone(game, a);
    }
}
