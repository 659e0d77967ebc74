/*
 * Runs two clan screens. GuildMenu creates a GuildMenuController on its own scene object, hands it
 * a clan and slides it in; the controller keeps its member rows between openings and, when closed,
 * slides out with the callback given for that opening. GuildUserInvitationController instead
 * borrows the shared DynamicScrollWindow: Open stores the list and callbacks, Fill turns the
 * invitations into pooled rows, and each row's buttons lead back to the controller, which sends
 * the request and then closes or refills the list. Because that scroll window is shared, Close
 * removes the feedback label that Fill added to it.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>A member row of the clan window: rank over nickname, score title over score.</summary>
public sealed class TemplateGuildMember
{
    public Label? userNicknameText;
    public Label? userScoreText;
    public Button? button;

    /// <summary>
    /// The translation key is built from the enum's number, so a privilege with value 2 looks up
    /// "g_p_2"; renumbering the enum changes which text is found. The enum's own name goes along as
    /// the second argument.
    /// </summary>
    public static string RankLabel(GuildMemberPrivilege privilege)
        => TranslateHandler.GetMessage("g_p_" + ((int)privilege).ToString(CultureInfo.InvariantCulture), privilege.ToString());

    /// <summary>
    /// One label carries both lines through rich text. A member without a user record still shows
    /// the rank, with an empty second line.
    /// </summary>
    public static string NicknameText(DBGuildMember member)
        => "<color=yellow><size=10>" + RankLabel(member.privilege) + "</size></color>\n" + (member.user?.nickname ?? "");

    public static string ScoreText(DBGuildMember member)
        => string.Format(CultureInfo.InvariantCulture, "<color=yellow><size=10>{0}</size></color>\n{1}", TranslateHandler.GetMessage("Score", "Contribuição"), member.TotalScore);

    public void Configure(DBGuildMember member)
    {
        if (userNicknameText != null) userNicknameText.Text = NicknameText(member);
        if (userScoreText != null) userScoreText.Text = ScoreText(member);
    }
}

/// <summary>
/// The clan window: the clan's name and tag, its description and the member list; closing it slides it out
/// and runs the close handler of its opening.
/// </summary>
public class GuildMenuController : SlideWindow
{
    public const string CanvasCode = "GuildWindow";

    public Label? clanNameText, clanDescriptionText;
    public RectTransform? memberRows;
    /// <summary>
    /// Rows made so far, visible or hidden. A row's index here is also the index of the member it
    /// shows, which the press handler in MakeRow relies on.
    /// </summary>
    public readonly List<TemplateGuildMember> members = new();
    /// <summary>
    /// Index of the last member row pressed, or -1 when none has been pressed since the list was
    /// last filled.
    /// </summary>
    public int tempPlacement = -1;
    public DBGuild? guild;
    public Action? OnCloseEvent;

    /// <summary>The title: the clan's name with its tag in yellow.</summary>
    public static string Tittle(DBGuild guild) => guild.name + " <color=yellow><size=18><" + guild.tag + "></size></color>";

    /// <summary>
    /// Must succeed before Open, because MakeRow uses memberRows without a null check. An existing
    /// root means the frame is already built, so a repeated call returns true and adds nothing.
    /// </summary>
    public bool Initialize()
    {
        if (root != null) return true;
        // The code below dereferences tittleText and body, so a failed frame has to stop the
        // method here.
        if (!BuildFrame(CanvasCode, new Vector2(560, 480))) return false;
        tittleText!.Text = "";
        clanNameText = MakeText(body!, "Score", new Vector2(0.5f, 1), new Vector2(500, 26), new Vector2(0, -18), 15);
        clanNameText.SpriteSheet = WheelArt.InlineSheet;
        clanDescriptionText = MakeText(body!, "Description", new Vector2(0.5f, 1), new Vector2(500, 44), new Vector2(0, -52), 12);
        var tab = MakeText(body!, "Members Tab", new Vector2(0, 1), new Vector2(200, 24), new Vector2(110, -88), 14);
        tab.Text = TranslateHandler.GetMessage("g_m", "Members");
        tab.Color = ThemeArt.Gold;
        tab.Bold = true;
        var well = MakeWell(body!, "Members", new Vector2(0.5f, 0), new Vector2(500, 290), new Vector2(0, 6));
        var (_, content) = ScrollView(Stretch(Node("Scroll", well)), true, 6);
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(8, 8, 8, 8);
        memberRows = content;
        return true;
    }

    /// <summary>Shows a clan: the header and its members.</summary>
    public void Open(DBGuild shown)
    {
        guild = shown;
        if (tittleText != null) tittleText.Text = Tittle(shown);
        if (clanNameText != null) clanNameText.Text = string.Format(CultureInfo.InvariantCulture, "<color=yellow><sprite=11> {0}</color>", shown.globalScore);
        if (clanDescriptionText != null) clanDescriptionText.Text = shown.description;
        ConfigureMembers(shown.guildMembers);
    }

    /// <summary>
    /// Reuses rows across clans: the pool grows to the longest list seen, and surplus rows are
    /// hidden, not destroyed. After 5 members, a list of 3 hides rows 3 and 4; a later list of 6
    /// shows those again and makes just one new row.
    /// </summary>
    public void ConfigureMembers(List<DBGuildMember> list)
    {
        // An index chosen in the previous clan's list would point at a different member in this
        // one.
        tempPlacement = -1;
        Kelvorn.Engine.App.Log.Write("Clan members: " + list.Count.ToString(CultureInfo.InvariantCulture));
        while (members.Count < list.Count) members.Add(MakeRow(members.Count));
        for (int i = 0; i < members.Count; i++)
        {
            // Rows past the end of the list are switched off and must not be configured, since
            // list[i] would be out of range.
            bool used = i < list.Count;
            members[i].button?.SceneObject.SetActive(used);
            if (used) members[i].Configure(list[i]);
        }
    }

    private TemplateGuildMember MakeRow(int index)
    {
        var rt = Node("Member " + index, memberRows!);
        Layout(rt, 44);
        var (button, face, _) = Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = new TemplateGuildMember
        {
            button = button,
            userNicknameText = Text(At(Node("Nickname", rt), new Vector2(0, 0.5f), new Vector2(280, 40), new Vector2(14, 0), new Vector2(0, 0.5f)), "", 14, TextAnchor.MiddleLeft),
            userScoreText = Text(At(Node("Score", rt), new Vector2(1, 0.5f), new Vector2(140, 40), new Vector2(-14, 0), new Vector2(1, 0.5f)), "", 14, TextAnchor.MiddleRight),
        };
        // The index is captured for the row's lifetime. It stays right because rows are only
        // appended, and MakeRow receives the count from before its row is added.
        button.OnClick.AddListener(() => tempPlacement = index);
        return row;
    }

    /// <summary>
    /// Does not slide the window itself. That is left to the handler in OnCloseEvent, which
    /// GuildMenu sets; without one, a press only makes the button sound.
    /// </summary>
    public override void InputClose()
    {
        ButtonSound();
        OnCloseEvent?.Invoke();
    }

    public void SlideWindowIn(Action? done) => SlideIn(done);

    public void SlideWindowOut(Action? done) => SlideOut(done);
}

/// <summary>The way into the clan window: built once, slid in on a clan, slid out by its close button.</summary>
public class GuildMenu : Singleton<GuildMenu>
{
    public GuildMenuController? controller;
    /// <summary>
    /// Callback of the current opening. It is held here and not captured by the close handler,
    /// because that handler is set once per controller while each opening brings its own callback.
    /// </summary>
    private Action? _onClose;

    /// <summary>
    /// Returns false when the window's frame cannot be built; onClose is then neither stored nor
    /// run. Calling it again with a live controller refills the same window and replaces the stored
    /// callback.
    /// </summary>
    public bool Open(DBGuild guild, Action? onClose)
    {
        if (controller == null || controller.IsDestroyed)
        {
            controller = SceneObject.AddComponent<GuildMenuController>();
            if (!controller.Initialize()) return false;
            controller.OnCloseEvent = () =>
            {
                // Taken and cleared before the slide starts, so a second press during the slide
                // passes null and the callback is handed over only once per opening.
                var then = _onClose;
                _onClose = null;
                controller.SlideWindowOut(then);
            };
        }
        _onClose = onClose;
        controller.Open(guild);
        controller.SlideWindowIn(null);
        return true;
    }
}

/// <summary>One invitation row's data: the invitation and what accept and decline do with it.</summary>
public sealed class GuildUserInvitationData
{
    public DBGuildUserInvitation UserInvitation = new();
    public Action<DBGuildUserInvitation>? AcceptInvitation;
    public Action<DBGuildUserInvitation>? DeclineInvitation;
}

/// <summary>An invitation row: the clan's name and the invitation's text, with accept and decline.</summary>
public class GuildUserInvitationTemplate : PooledScrollRectElement<GuildUserInvitationData>
{
    /// <summary>
    /// Describes how a row is built. It leaves the texts empty and binds no invitation, as Setup
    /// does that each time a row is given a placement.
    /// </summary>
    public static readonly Template Builder = new("GuildUserInvitationTemplate", () =>
    {
        var rt = Node("GuildUserInvitationTemplate");
        Layout(rt, 58);
        var face = Panel(rt, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<GuildUserInvitationTemplate>();
        row.nameText = Text(At(Node("Name", rt), new Vector2(0, 1), new Vector2(170, 24), new Vector2(10, -4), new Vector2(0, 1)), "", 14, TextAnchor.MiddleLeft);
        row.nameText.Bold = true;
        row.descriptionText = Text(At(Node("Message", rt), new Vector2(0, 0), new Vector2(170, 26), new Vector2(10, 4), new Vector2(0, 0)), "", 11, TextAnchor.UpperLeft);
        row.acceptButton = Small(rt, "Accept", "✓", new Vector2(-66, 0), KelvornTheme.Shared.GoldButton);
        row.declineButton = Small(rt, "Decline", "✕", new Vector2(-14, 0), KelvornTheme.Shared.LeaveButton);
        return rt.SceneObject;
    });

    private static Button Small(RectTransform parent, string name, string text, Vector2 position, Sprite face)
    {
        var at = At(Node(name, parent), new Vector2(1, 0.5f), new Vector2(44, 40), position, new Vector2(1, 0.5f));
        var (button, image, label) = Button(at, text, 18, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        return button;
    }

    public Label? nameText, descriptionText;
    public Button? acceptButton, declineButton;
    private GuildUserInvitationData? _data;

    /// <summary>
    /// The listeners are added once and read _data when pressed, so a row reused for another
    /// invitation acts on the one it shows at that moment. Before the first Setup, _data is null
    /// and a press does nothing.
    /// </summary>
    protected override void Awake()
    {
        acceptButton?.OnClick.AddListener(() => { if (_data != null) _data.AcceptInvitation?.Invoke(_data.UserInvitation); });
        declineButton?.OnClick.AddListener(() => { if (_data != null) _data.DeclineInvitation?.Invoke(_data.UserInvitation); });
    }

    /// <summary>
    /// Requires placement to be a valid index into allData. A missing clan record gives an empty
    /// name instead of failing.
    /// </summary>
    public override void Setup(int placement, List<GuildUserInvitationData> allData)
    {
        _data = allData[placement];
        if (nameText != null) nameText.Text = _data.UserInvitation.guild?.name ?? "";
        if (descriptionText != null) descriptionText.Text = _data.UserInvitation.message;
    }

    /// <summary>
    /// Left empty because the row has no press of its own: accept and decline travel inside the
    /// row's data, and Fill passes null as the click handler.
    /// </summary>
    public override void SetupEvents(Action<GuildUserInvitationData, int>? onClickEvent) { }

    public override void SetInteractable(bool arg)
    {
        if (acceptButton != null) acceptButton.Interactable = arg;
        if (declineButton != null) declineButton.Interactable = arg;
    }
}

public class GuildUserInvitationTemplateHandler : SimplePooledScrollRect<GuildUserInvitationData, GuildUserInvitationTemplate>;

/// <summary>The user's clan invitations in the shared scroll window, each with accept and decline.</summary>
public class GuildUserInvitationController : Singleton<GuildUserInvitationController>
{
    public const string NoInvites = "Não há convites disponíveis";
    public const string Expired = "Convite não disponível ou expirado";

    /// <summary>
    /// The list on display. It is replaced as a whole by Open, by a successful decline and by the
    /// expired answer to an accept; Rows reads it afresh on each fill.
    /// </summary>
    public List<DBGuildUserInvitation> invitations = new();
    public float targetWidth = 320;
    public float maxHeight = 260;
    public Action? OnCloseEvent;
    public Action<DBGuild>? OnUserJoinGuild;
    /// <summary>
    /// Lives under the shared window's UI, not under this controller, so it can be destroyed along
    /// with that window; users of it check IsDestroyed as well as null.
    /// </summary>
    public Label? feedbackText;

    /// <summary>
    /// Looked up on each use, so a window is created on demand when no instance exists.
    /// </summary>
    private static DynamicScrollWindow Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    public string Feedback => feedbackText is { IsDestroyed: false } ? feedbackText.Text : "";

    public void Open(List<DBGuildUserInvitation> list, Action? onClose, Action<DBGuild>? onJoined)
    {
        invitations = list;
        OnCloseEvent = onClose;
        OnUserJoinGuild = onJoined;
        var window = Window;
        // The template list belongs to the shared window and outlives this opening, so the
        // template is added only when it is not there yet.
        if (window.GetTemplate<GuildUserInvitationTemplate>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<GuildUserInvitationTemplate>(GuildUserInvitationTemplate.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle("Convites");
            // OnCloseEvent is read when the button is pressed, so the callback of the latest Open
            // is the one that runs.
            window.ConfigureBackButton(() => Close(OnCloseEvent));
            window.OverrideLimit(Limit.Size, maxHeight);
            window.Request(targetWidth, false);
            Fill(window, "", true);
        });
    }

    private List<GuildUserInvitationData> Rows() => invitations.Select(i => new GuildUserInvitationData
    {
        UserInvitation = i, AcceptInvitation = OnAcceptInvitation, DeclineInvitation = OnDeclineInvitation,
    }).ToList();

    /// <summary>
    /// The first fill requests the pooled list and later ones update it. An empty list takes
    /// precedence over the given text: after an expired invitation with none left, the label reads
    /// NoInvites, not Expired.
    /// </summary>
    private void Fill(DynamicScrollWindow window, string feedback, bool first = false)
    {
        if (first) window.RequestWindow<GuildUserInvitationTemplateHandler, GuildUserInvitationTemplate, GuildUserInvitationData>(Rows(), null, true);
        else window.UpdateWindow<GuildUserInvitationTemplateHandler, GuildUserInvitationTemplate, GuildUserInvitationData>(Rows(), null, true, null);
        var ui = window.UI;
        if (ui != null && (feedbackText == null || feedbackText.IsDestroyed))
        {
            feedbackText = Text(At(Node("Feedback", ui.RectTransform()), new Vector2(0.5f, 0.5f), new Vector2(280, 40), Vector2.Zero), "", 13);
            feedbackText.Color = ThemeArt.Gold;
        }
        if (feedbackText != null) feedbackText.Text = invitations.Count == 0 ? NoInvites : feedback;
        window.Centralize();
    }

    private void OnAcceptInvitation(DBGuildUserInvitation invitation)
    {
        var generics = GenericsManager.Instance;
        generics?.EnableLoading(true);
        SlideWindow.Requests<DBGuildController>().AcceptGuildInvite(invitation.invitationId, guild =>
        {
            generics?.EnableLoading(false);
            // Captured before closing starts, so the callback that runs is the one set when the
            // answer arrived. It runs after the window has closed, and OnCloseEvent is not run on
            // this path.
            var joined = OnUserJoinGuild;
            Close(() => joined?.Invoke(guild));
        }, (error, open) =>
        {
            generics?.EnableLoading(false);
            // Only status 422 with parameter code 2 comes with a refreshed list to show. Other
            // errors just end the loading display and leave the rows as they are; a missing list
            // counts as empty.
            if (error.networkStatus != 422 || error.GetErrorParamCode() != 2) return;
            invitations = open ?? new List<DBGuildUserInvitation>();
            Fill(Window, Expired);
        });
    }

    private void OnDeclineInvitation(DBGuildUserInvitation invitation)
    {
        var generics = GenericsManager.Instance;
        generics?.EnableLoading(true);
        SlideWindow.Requests<DBGuildController>().DeclineGuildInvite(invitation.invitationId, left =>
        {
            generics?.EnableLoading(false);
            // The answer holds the invitations that are left, so it replaces the list outright and
            // no row has to be removed by hand. A failed decline changes nothing but the loading
            // display.
            invitations = left;
            Fill(Window, "");
        }, _ => generics?.EnableLoading(false));
    }

    public void Close(Action? onClose)
    {
        Window.ExternalClose(() =>
        {
            // Left in place, the label would stay in the shared window and appear over whatever
            // list opens there next. Clearing the field makes the next Fill create a new one.
            if (feedbackText != null && !feedbackText.IsDestroyed) SceneObject.Destroy(feedbackText.SceneObject);
            feedbackText = null;
            onClose?.Invoke();
        });
    }
}

internal static class UiParts
{
    /// <summary>
    /// Gives the background when there is one, so the label is placed relative to the visible
    /// panel; otherwise it falls back to the UI's own transform.
    /// </summary>
    public static RectTransform RectTransform(this DynamicScrollUI ui) => ui.BackgroundRect ?? (RectTransform)ui.SceneObject.Transform;
}
