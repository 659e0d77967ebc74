using System.Net.Http;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net.Lobby;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Play;

/// <summary>A team match as two players reach it: made from the lobby's wizard, joined from the room list, readied in the match lobby, played to its results.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class TeamMatchPlayedTests(LookWindow window)
{
    [Fact]
    public void A_team_room_is_made_joined_readied_and_played_to_the_results_the_backend_keeps()
    {
        var lines = new List<string>();
        void OnLine(string line) { lock (lines) lines.Add(line); }
        Log.Line += OnLine;
        try
        {
            using var game = new PlayedGame(window);
            var a = game.Join("Quorra");
            var b = game.Join("Birchel");
            int before = TotalExperience(game, a);

            // A makes a team room with no time limit, through the wizard's four steps.
            MakeTeamRoom(game, a, "Red vs Blue");
            game.Until(a, () => a.LobbyWindow is { } w && a.Shown(w.SceneObject) && a.Shows("Team match"), "the maker's team lobby did not open", 30);
            a.Shot("team-lobby-alone");
            game.Until(a, () => a.Shows("Quorra"), "the maker is not in the lobby's list");

            // B finds it in the room list and lands in the same lobby, on the other team.
            b.ClickWhenReady("Rooms");
            game.Until(b, () => b.Shows("Red vs Blue") && b.Shows("1/18"), "the room is not listed with its maker waiting", 20);
            game.Run(1); // the list settles after the room group's first push
            b.ClickWhenReady("Red vs Blue");
            game.Until(b, () => b.LobbyWindow is { } w && b.Shown(w.SceneObject) && b.Shows("Quorra") && b.Shows("Birchel"), "the joiner's team lobby did not open", 30);
            game.Until(a, () => a.Shows("Birchel"), "the maker did not see the joiner come in");
            Assert.True(File.Exists(a.Shot("team-lobby-a")));

            b.ClickWhenReady("Ready");
            game.Until(a, () => a.Shows("Ready"), "the maker did not see the joiner ready");
            a.ClickWhenReady("Ready"); // the leader's ready starts the match
            foreach (var p in new[] { a, b }) game.Until(p, () => p.Playing, "did not reach the team match with a fighter", 40);
            Assert.True(a.Within(() => a.Host.Scenes.FindFirstActive<GameplayUI>()?.TeamStrip is { } strip && a.Shown(strip.SceneObject)), "the team strip shows");
            int idA = a.Network!.NetworkId, idB = b.Network!.NetworkId;
            game.Until(a, () => a.FighterOf(idA) != null && a.FighterOf(idB) != null, "A does not see both fighters");
            var spotA = a.FighterOf(idA)!.Transform.Position;
            var spotB = a.FighterOf(idB)!.Transform.Position;
            Assert.True(Math.Abs(spotA.X - spotB.X) > 2, $"the two fighters share a spawn spot: {spotA} and {spotB}");

            // B leaves: A's team stands alone and wins, and A's result is written.
            b.ClickWhenReady("Leave");
            game.Until(a, () => a.Shows("Quorra") && a.Within(() => a.Host.Scenes.FindFirstActive<KelvornScoreboard>() is { IsShown: true }), "A saw no podium", 30);
            game.Until(a, () => { lock (lines) return lines.Any(l => l.Contains("team match", StringComparison.Ordinal) && l.Contains("results written", StringComparison.Ordinal)); }, "the result was not written", 30);
            Assert.Equal(GameServer.TeamWinExperience, TotalExperience(game, a) - before);
        }
        finally
        {
            Log.Line -= OnLine;
        }
    }

    [Fact]
    public void Leaving_the_match_lobby_gives_the_lobby_back_and_the_room_goes()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        MakeTeamRoom(game, a, "Short stay");
        game.Until(a, () => a.LobbyWindow is { } w && a.Shown(w.SceneObject) && a.Shows("Quorra"), "the maker's team lobby did not open", 30);
        a.ClickWhenReady("Leave");
        game.Until(a, () => a.LobbyOpen && (a.LobbyWindow is not { } w || !a.Shown(w.SceneObject)), "the lobby did not come back", 20);
        Assert.False(a.Within(() => a.Network is { isConnected: true }));
        a.ClickWhenReady("Rooms");
        game.Until(a, () => a.Shows("Rooms") && a.Shows("<"), "the room list did not open");
        game.Run(1);
        Assert.False(a.Shows("Short stay"));
    }

    /// <summary>The wizard's four steps for a team room with no time limit on the open plains.</summary>
    private static void MakeTeamRoom(PlayedGame game, PlayedClient a, string name)
    {
        a.ClickWhenReady("Create room");
        a.ClickWhenReady("Unlimited");
        a.ClickWhenReady("Plains"); // the open maps, then the map itself
        game.Until(a, () => a.Shows("Canyon"), "the open maps did not list their maps");
        a.ClickWhenReady("Plains");
        a.TypeInto("Room name", name);
        a.Toggle("Team match");
        a.ClickWhenReady("Next");
        a.ClickWhenReady("Create room");
    }

    /// <summary>The experience of all the player's characters, as the backend keeps it.</summary>
    private static int TotalExperience(PlayedGame game, PlayedClient p)
    {
        using var http = new HttpClient { BaseAddress = new Uri(game.Servers.BackendUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/getCharacters");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
        using var reply = http.Send(request);
        var body = JObject.Parse(reply.Content.ReadAsStringAsync().Result);
        return ((JArray)body["characters"]!).Sum(c => (int?)c["experience"] ?? 0);
    }
}

/// <summary>What a player does in the team room's windows.</summary>
public sealed partial class PlayedClient
{
    /// <summary>The match lobby window, when one exists.</summary>
    public TeamLobbyObject? LobbyWindow => Within(() => Host.Scenes.FindFirstActive<TeamLobbyObject>());

    /// <summary>Clicks the dialog's text field whose title starts with the text, types into it and presses Enter.</summary>
    public void TypeInto(string title, string text)
    {
        FlexibleInput? field = null;
        Game.Until(this, () => (field = Within(() => Host.Scenes.FindAllActive<FlexibleInput>()
            .FirstOrDefault(f => f.tittle_text != null && Plain(f.tittle_text.Text).StartsWith(title, StringComparison.OrdinalIgnoreCase) && Shown(f.SceneObject)))) != null, $"no field \"{title}\"");
        WaitForClicks(field!.inputField!);
        ClickAndType(field.inputField!, text);
        TapKey(Key.Enter);
    }

    /// <summary>Clicks the button labelled so once its window has opened far enough to take the pointer.</summary>
    public void ClickWhenReady(string label, double seconds = 10)
    {
        Selectable? button = null;
        Game.Until(this, () => (button = FindButton(label)) != null && TakesPointer(button), $"no button \"{label}\" to click", seconds);
        Click(button!, label);
    }

    /// <summary>Waits while the window opens: until the element takes the pointer at its centre.</summary>
    private void WaitForClicks(Selectable target) => Game.StepUntil(() => TakesPointer(target), 5);

    private bool TakesPointer(Selectable target) => Within(() =>
        !target.IsDestroyed && target.RectTransform.Canvas != null && target.IsInteractable()
        && Ui.Events.Raycast(ScreenCentre(target.RectTransform)) is { } top
        && UiEventSystem.FindHandler<Selectable>(top, out _) == target);

    /// <summary>Clicks the dialog's toggle titled so.</summary>
    public void Toggle(string title)
    {
        FlexibleToggle? toggle = null;
        Game.Until(this, () => (toggle = Within(() => Host.Scenes.FindAllActive<FlexibleToggle>()
            .FirstOrDefault(t => t.tittle_text != null && Plain(t.tittle_text.Text).Equals(title, StringComparison.OrdinalIgnoreCase) && Shown(t.SceneObject)))) != null, $"no toggle \"{title}\"");
        WaitForClicks(toggle!.toggle!);
        Click(toggle.toggle!, title);
    }
}
