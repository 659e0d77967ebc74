using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Play;

namespace Kelvorn.Game.Tests.World.Played;

/// <summary>Quillan's dash mission played in a live lobby zone: the counter on screen, the finish, and a later talk that finishes nothing.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class NpcMissionPlayedTests(LookWindow window)
{
    private const float QuillanX = -6f;

    private static void TalkToQuillan(PlayedClient p)
    {
        p.WalkTo(QuillanX);
        p.TalkHere("Quillan");
    }

    [Fact]
    public void QuillansCounterShowsTheDashesAndAFinishedMissionStaysFinished()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Dashwick");
        a.EnterZone();

        TalkToQuillan(a);
        a.AdvanceTo("Dash ten times");
        a.Tap(FighterAction.Interact);                                 // the Confirm button
        a.AdvanceTo("Off you go");
        a.EndTalk();
        game.Until(a, () => a.Shows("objective - 0/10"), "the counter did not show");

        // Ten dashes, back and forth by the meadow; a dash refused for want of stamina is tried again after a rest.
        for (int dashes = 0, tries = 0; dashes < 10 && tries < 40; tries++)
        {
            int shown = dashes;
            var way = dashes % 2 == 0 ? FighterAction.Right : FighterAction.Left;
            a.Press(way);
            game.StepFrames(4);
            a.Tap(FighterAction.Dash);
            a.Release(way);
            if (game.StepUntil(() => a.Shows($"objective - {shown + 1}/10"), 1.5)) dashes++;
            else game.Run(1.5);
            game.Run(0.4);
        }
        game.Until(a, () => a.Shows("objective - 10/10"), "ten dashes were not counted", 1);
        Assert.True(File.Exists(a.Shot("quillan-counter")));

        TalkToQuillan(a);
        a.AdvanceTo("Quick indeed");
        a.EndTalk();
        a.Click("X", 10);                                              // the notice's close button
        game.Until(a, () => !a.Shows("objective -"), "the counter stayed after the finish");

        // A later talk only says so: no second finish, no notice.
        TalkToQuillan(a);
        a.AdvanceTo("Still quick, I see.");
        a.EndTalk();
        game.Run(1);
        Assert.DoesNotContain(a.Texts(), t => t.Contains("Request Sucess", StringComparison.Ordinal) || t.StartsWith("objective -", StringComparison.Ordinal));
    }
}
