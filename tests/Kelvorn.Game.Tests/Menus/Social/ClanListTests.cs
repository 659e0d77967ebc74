/*
 * Clicks through the clan windows on the real backend: from the lobby to the top clans, a clan's
 * members and back, and from a leader's options to the member settings and back. The dialogs and
 * the scroll lists are two shared windows that are refilled for each view, so being open does not
 * tell which view is showing. The waits therefore combine the content or the title with the open
 * and animation state. Clans are created by direct requests before the lobby opens.
 */
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>The top-clans list, a clan's profile and the member settings, reached from the clan dialogs on the real backend.</summary>
public sealed class ClanListTests
{
    /// <summary>
    /// Invokes the button directly, whatever the window is doing at that moment, so the caller must
    /// first wait until the grid is filled and the animation is over.
    /// </summary>
    private static void Click(FlexibleGridSettings grid, int cell) => grid.data[cell].Component!.button_component!.OnClick.Invoke();

    private static DynamicScrollWindow Scroll => DynamicScrollWindow.Instance!;

    /// <summary>
    /// Tells a window that is fully shown from one left partly faded, which the opened flag does
    /// not reveal.
    /// </summary>
    private static float Alpha() => Scroll.UI!.SceneObject.GetComponent<Kelvorn.Engine.UI.CanvasGroup>()!.Alpha;

    [Fact]
    public void TheTopClansOpenAClansMembersAndEachBackButtonReturnsOneStep()
    {
        using var scene = new SocialScene();
        // A second account founds the clan, so the player at the screen looks at a clan that is
        // not their own.
        var (_, owls) = scene.NewAccount();
        scene.PostAs(owls, "guild/createGuild", ("guild_name", "Night Owls"), ("guild_tag", "OWL"), ("guild_description", "We hunt late."));
        // The leader's nickname is asked from the backend, to be compared with the member row
        // later.
        string owlLeader = (string)scene.GetAs(owls, "guild/getUserGuild")["user_guild_data"]!["guild_members"]![0]!["user"]!["nickname"]!;

        scene.Lobby.OpenLobby().InputClans();
        var clans = ClanDialogs.Instance!;
        var dialog = FlexibleWindow.Instance!;
        Assert.True(scene.StepUntilReply(() => dialog.IsOpenned && !dialog.OnAnimation && clans.grid?.data.Count == 3), "no choose dialog");
        Click(clans.grid!, 2);
        Assert.True(scene.StepUntilReply(() => Scroll.GetData<GuildTemplateHandler>()?.ActiveElements.Count > 0 && Scroll.Oppened), "no top clans");
        Assert.False(dialog.IsOpenned);
        Assert.Equal("Guilds", Scroll.UI!.tittle_text!.Text);
        var owlRow = Scroll.GetData<GuildTemplateHandler>()!.ActiveElements.Single(r => r.nicknameText!.Text == "Night Owls");
        Assert.Equal("0", owlRow.scoreText!.Text);

        // A tap while the list still fades in is let go: it would have joined the fade and left the window shut.
        owlRow.button!.OnClick.Invoke();
        // 0.6 seconds are enough for the fade to end, after which the list is fully visible and
        // the early tap has opened no profile.
        scene.Lobby.StepSeconds(0.6f);
        Assert.True(Scroll.Oppened);
        Assert.Equal(1f, Alpha());
        Assert.Null(((GuildWindow)BaseGuildWindow.Instance!).profileWindow);

        // The same tap is repeated now that the fade is over, and this time it must open the
        // profile.
        owlRow.button!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => Scroll.GetData<GuildMemberTemplateHandler>()?.ActiveElements.Count > 0 && Scroll.Oppened), "no profile");
        scene.Lobby.StepSeconds(0.6f);
        Assert.Equal(1f, Alpha());
        var profile = ((GuildWindow)BaseGuildWindow.Instance!).profileWindow!;
        Assert.Equal("Night Owls <color=yellow><size=18><OWL></size></color>", profile.frameName!.Text);
        // The row of buttons belongs to the shared window: one is enabled on the profile, and none
        // may be left enabled when the test ends.
        Assert.Single(Scroll.horizontalButtonData, b => b.Enabled);
        var member = Scroll.GetData<GuildMemberTemplateHandler>()!.ActiveElements.Single();
        Assert.Equal(owlLeader, member.nicknameText!.Text);

        Scroll.UI.backButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => Scroll.GetData<GuildTemplateHandler>()?.ActiveElements.Count > 0 && Scroll.Oppened), "the top clans did not come back");
        // The profile object was captured before going back, so this shows that the closed profile
        // let go of its frame.
        Assert.Null(profile.frame);
        scene.Lobby.StepSeconds(0.6f);
        Assert.Equal(1f, Alpha());

        Scroll.UI.backButton!.OnClick.Invoke();
        // Waits for both windows, as the dialog must have returned and the list must have gone
        // before the titles are checked.
        Assert.True(scene.StepUntilReply(() => dialog.IsOpenned && !dialog.OnAnimation && !Scroll.Oppened), "the clan dialogs did not come back");
        Assert.Equal("Clans Options", dialog.UI!.TittleText!.Text);
        Assert.DoesNotContain(Scroll.horizontalButtonData, b => b.Enabled);
    }

    [Fact]
    public void OnlyALeaderReachesTheMemberSettingsAndTheirCloseReturnsToTheOptions()
    {
        using var scene = new SocialScene();
        // Founding the clan with the scene's own account makes that player its leader, which opens
        // the options dialog in place of the choose dialog.
        scene.Post("guild/createGuild", ("guild_name", "Ember Wolves"), ("guild_tag", "EMB"), ("guild_description", ""));
        scene.Lobby.OpenLobby().InputClans();
        var clans = ClanDialogs.Instance!;
        var dialog = FlexibleWindow.Instance!;
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Ember Wolves 's" && !dialog.OnAnimation), "no options dialog");

        Click(clans.grid!, 3);
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Member Settings" && dialog.IsOpenned && !dialog.OnAnimation), "no member settings");
        Assert.Contains(dialog.IFlexibleData.OfType<FlexibleText>(), t => t.text!.Text == "Configuração dos membros da guild");

        // Closing here leads one step back instead of shutting the dialog, so the wait looks for
        // the clan's title in the same window.
        dialog.UI!.CloseButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Ember Wolves 's" && dialog.IsOpenned && !dialog.OnAnimation), "the options did not come back");
    }
}
