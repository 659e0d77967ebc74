using Kelvorn.Game.Tests.Look;
using Xunit.Abstractions;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// Every window the lobby opens, opened by its button and read as the player reads it at 1280×720: each text has
/// an entry in the player's language, and none is cut by its box or drawn over another.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbyWindowsWalkTests(LookWindow window, ITestOutputHelper output)
{
    /// <summary>The lobby's buttons that open a window ("A>B": B clicked in the window A opens).</summary>
    public static readonly string[] Windows =
    {
        "Character", "Inventory", "Chests", "Missions", "Ranking", "Shop", "Battle pass", "Lucky wheel", "Codes",
        "Free rewards", "Clans", "Clans>Create Clan", "Options", "Rooms", "Create room", "Quorra", "Chest store>Silver chest",
    };

    [Fact]
    public void EveryLobbyWindowShowsItsTextsTranslatedWhole()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var problems = new List<string>();
        // The player's nickname and the characters' names are names, in every language.
        var names = a.Settings.Characters.Select(c => c.characterName).Append(a.Name).ToArray();
        void Read(string where)
        {
            game.Run(1.0);
            a.Shot("walk-" + where.Replace(' ', '-').ToLowerInvariant());
            output.WriteLine(where + " => " + a.Screen());
            foreach (var t in ScreenTextChecks.Untranslated(a, names)) problems.Add($"{where}: no entry: \"{t}\"");
            foreach (var t in ScreenTextChecks.CutOrOverlapped(a, window)) problems.Add($"{where}: {t}");
        }
        Read("lobby");
        foreach (var button in Windows)
        {
            try
            {
                foreach (var step in button.Split('>'))
                {
                    a.Click(step);
                    game.Run(0.8);
                }
                Read(button.Replace('>', ' '));
                // A window opened from another goes back to it: close until the lobby is back.
                for (int i = 0; i < 3 && !game.StepUntil(() => a.LobbyOpen, 2); i++) ScreenTextChecks.CloseWindow(a);
                if (!game.StepUntil(() => a.LobbyOpen, 10)) problems.Add($"{button}: the lobby did not come back: {a.Screen()}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                problems.Add($"{button}: {e.Message}");
                for (int i = 0; i < 3 && !game.StepUntil(() => a.LobbyOpen, 3); i++)
                    try { ScreenTextChecks.CloseWindow(a); } catch (Xunit.Sdk.XunitException) { }
            }
        }
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
    }
}
