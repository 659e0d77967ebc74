/*
 * Fills the economy dialog with one set of fighting statistics and opens it. The two short
 * CreateWindow overloads only choose the description, for the player or for a named character, and
 * pass on to the third, which clears the dialog, requests its texts and grid, sets the close
 * button and opens it. GetPhrases turns the statistics into the grid's cells as marked-up text,
 * with translated labels and culture-invariant numbers.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A player's or a character's fighting statistics in the dialog: a heading, a description and a grid of ten numbers.</summary>
public class StatisticsMenuHandler : Singleton<StatisticsMenuHandler>
{
    public static readonly Color HeadingColor = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Vector2 CellSize = new(96, 52);
    public const float HeightLimit = 440;
    public const float Width = 320;

    /// <summary>Runs when the player presses the close button.</summary>
    public Action? OnInputCloseEvent;

    /// <summary>Runs once the window has closed.</summary>
    public Action? OnCloseEvent;

    private static string Nickname => DBAuth.Instance?.User?.nickname ?? "";

    public void CreateWindow(DBStatisticsBase statistics)
        => CreateWindow(statistics, Heading(), TranslateHandler.GetMessage("u_p_d", "Your fighting record"));

    /// <summary>
    /// Only the description names the character; the heading still carries the signed-in player's
    /// nickname.
    /// </summary>
    public void CreateWindow(DBStatisticsBase statistics, string characterName)
        => CreateWindow(statistics, Heading(),
            TranslateHandler.GetMessage("u_p_d_c", "The fighting record of ####").Replace("####", "<color=yellow>" + characterName + "</color>"));

    private static string Heading() => TranslateHandler.GetMessage("u_p_t", "Statistics of ####").Replace("####", Nickname);

    public void CreateWindow(DBStatisticsBase statistics, string tittle, string description)
    {
        var window = EconomyDialogs.Dialog;
        // The dialog comes from EconomyDialogs rather than being built here, so anything left in
        // it has to go before the heading, description and grid are requested.
        window.Clear();
        var spacer = new FlexibleTextSettings(" ", new TextSettings(13, Color.White));
        window.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(tittle, new TextSettings(15, HeadingColor)));
        window.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(description, new TextSettings(13, Color.White)));
        window.RequestElement<FlexibleText, FlexibleTextSettings>(spacer);
        window.RequestElement<FlexibleTextGrid, FlexibleTextGridSettings>(new FlexibleTextGridSettings(GetPhrases(statistics)) { CellSize = CellSize });
        window.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(" ", new TextSettings(13, Color.White)));
        window.ConfigureTittle(TranslateHandler.GetMessage("u_p_w_t", "Statistics"));
        // Both events are read when the button is pressed, not when the window is built, so
        // handlers assigned after CreateWindow still run. OnInputCloseEvent runs before the
        // closing starts; OnCloseEvent is handed to Close.
        window.ConfigureCloseButton(() =>
        {
            SoundManager.Instance?.PlayButtonSound();
            OnInputCloseEvent?.Invoke();
            window.Close(OnCloseEvent);
        });
        window.OverrideLimit(true, HeightLimit);
        window.Configure(Width);
        window.ExternalOpen(() => { });
    }

    public static List<FlexibleTextSettings> GetPhrases(DBStatisticsBase statistics)
    {
        // Cells are passed to the grid in this order. Second is the key of a smaller second label
        // line, null when one line is enough: the two technique counts share their first label and
        // differ only in the second.
        var cells = new List<(string Label, string Fallback, string? Second, string SecondFallback, string Value)>
        {
            ("a233", "level", null, "", Whole(statistics.Level)),
            ("a193", "experience", null, "", Whole(statistics.Experience)),
            ("k/d", "k/d", null, "", KillPercent(statistics.Kill, statistics.Death)),
            ("a234", "kill", null, "", Whole(statistics.Kill)),
            ("a235", "death", null, "", Whole(statistics.Death)),
            ("stat_techniques", "techniques", "a236", "executed", Whole(statistics.ExecutedTechniques)),
            ("stat_techniques", "techniques", "a237", "received", Whole(statistics.ReceivedTechniques)),
            ("a238", "damage", "a239", "infringed", statistics.DamageInflicted.ToString(CultureInfo.InvariantCulture)),
            ("a240", "recoil", null, "", Whole(statistics.TotalRecoil)),
            ("a241", "matches", "a242", "played", Whole(statistics.TotalPlayedTimes)),
        };
        var style = new TextSettings(14, Color.White);
        return cells.Select(c =>
        {
            string label = TranslateHandler.GetMessage(c.Label, c.Fallback);
            // A cell holds the label, the optional second label and the value, each on its own
            // line. The color tag closes before the value, which therefore keeps the style's
            // white: a level of 7 gives a yellow label over a white 7.
            string text = c.Second == null
                ? string.Format(CultureInfo.InvariantCulture, "<color=yellow><b><size=14>{0}</size></b></color>\n{1}", label, c.Value)
                : string.Format(CultureInfo.InvariantCulture, "<color=yellow><b><size=14>{0}</size></b>\n<size=12>{1}</size></color>\n{2}", label, TranslateHandler.GetMessage(c.Second, c.SecondFallback), c.Value);
            return new FlexibleTextSettings(text, style);
        }).ToList();
    }

    /// <summary>Kills over kills and deaths, as a percentage with two decimals: 0 with neither, never above 100.</summary>
    public static string KillPercent(int kill, int death)
    {
        // The cast makes the division floating-point: 3 kills and 1 death give 3 / 4 * 100, shown
        // as 75.00%, where integers would give 0. With both counts zero, 0 / 0 is NaN rather than
        // an exception, and the next line turns it into 0.
        double p = kill / (double)(kill + death) * 100;
        if (double.IsNaN(p)) p = 0;
        if (p > 100) p = 100;
        return p.ToString("0.00", CultureInfo.InvariantCulture) + "%";
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
