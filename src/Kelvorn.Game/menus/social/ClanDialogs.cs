/*
 * Runs the clan menus and forms through one reused modal window, with DBAuth deciding which menu a
 * user gets. Open loads the clan, stores the membership and goes on to ChooseForAction, which
 * other screens also call to come back. A dialog is built in a fixed order: Begin wipes the window
 * and the per-dialog fields, elements are inserted, then the window is configured and opened.
 * Moving on goes through Leave, which closes the window before the next step runs. Requests lock
 * the controls with Busy and report on the status line, and a success moves on by itself.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>
/// The clan entry dialogs, all in the one modal dialog: a member views the clan, leaves it or (as leader or
/// vice leader) invites a player; a user without a clan creates one or looks at the invitations. Every dialog
/// returns to the one that fits the membership at that moment.
/// </summary>
public class ClanDialogs : Singleton<ClanDialogs>
{
    public const string Success = "<color=green>Sucesso ao sair do clan</color>";
    public const string Created = "<color=green>Clan criado com sucesso!</color>";
    public const string Invited = "<color=green>Convite enviado com sucesso!</color>";
    public const string NoInvites = "<color=red>No Invites Founds</color>";
    public const string ConfirmLeave = "<color=yellow>Tap again to leave the clan</color>";
    /// <summary>
    /// The input fields take these limits and CanCreateCan tests the minimums, but the hint texts
    /// repeat the numbers as literals, so a change here needs those strings changed too.
    /// </summary>
    public const int NameMin = 3, NameMax = 15, TagMin = 3, TagMax = 4, DescriptionMax = 100, PlayerIdMax = 12;

    public sealed class CreateClanSettings
    {
        public string name = "", tag = "", description = "-";

        /// <summary>
        /// A lone dash stands for no description: clearing the field stores "-", and the senders
        /// turn "-" back into an empty string before the request.
        /// </summary>
        public void SetDescription(string text) => description = text.Length == 0 ? "-" : text;

        /// <summary>Both filled to their minimum length (the backend refuses shorter ones anyway).</summary>
        public bool CanCreateCan => name.Trim().Length >= NameMin && tag.Trim().Length >= TagMin;
    }

    public sealed class InviteMemberSettings
    {
        public string playerName = "";
        public int playerId;
        public string description = "-";

        public void SetDescription(string text) => description = text.Length == 0 ? "-" : text;

        /// <summary>
        /// ParsePlayerId gives 0 for unusable text, so with an empty name only a positive number
        /// passes: "42" allows the invite, "0" does not.
        /// </summary>
        public bool CanInviteMember => playerName.Length > 0 || playerId > 0;
    }

    /// <summary>
    /// The clan last received from a request, or null after leaving. The member dialog and ViewClan
    /// prefer it to the guild held in the DBAuth membership, so code that changes the clan must
    /// update it.
    /// </summary>
    public DBGuild? DBGuild;
    /// <summary>
    /// Begin does not reset this, so in a dialog without a status line it still refers to an
    /// earlier dialog's text. Readers therefore test IsDestroyed before using it.
    /// </summary>
    public FlexibleText? feedbackText;
    public CreateClanSettings createClanSettings = new();
    public InviteMemberSettings inviteMemberSettings = new();
    /// <summary>
    /// Set only while the create form is the current dialog. Begin nulls this and inviteButton, so
    /// Usable and UpdateButtons act on the button of the form being shown and skip the other.
    /// </summary>
    public FlexibleButtonData? createClanButton;
    public FlexibleButtonData? inviteButton;
    public FlexibleGridSettings? grid;
    public readonly List<FlexibleInputSettings> inputs = new();
    // Wide enough for the longest option ("Invite Member") at the grid's text size; at 100 the options read "Cre", "Vi".
    public float windowWidth = 240, width = 200, height = 34;
    public int cellCount = 1;

    /// <summary>Runs when the user leaves the clan dialogs with a close button.</summary>
    public Action? OnClose;

    /// <summary>
    /// True once the current dialog has asked for confirmation of leaving. Begin resets it, so a
    /// rebuilt dialog asks again.
    /// </summary>
    private bool _leaveAsked;

    /// <summary>
    /// Looked up at each use, and created when there is no instance, so no reference to the window
    /// is kept between dialogs.
    /// </summary>
    private static FlexibleWindow Dialog => FlexibleWindow.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Dialog").AddComponent<FlexibleWindow>();

    private static DBGuildController Guilds => SlideWindow.Requests<DBGuildController>();

    private static void Sound() => SoundManager().PlayButtonSoundSafe();

    private static string T(string key, string fallback) => TranslateHandler.GetMessage(key, fallback);

    public string Status => feedbackText is { IsDestroyed: false } t ? t.text?.Text ?? "" : "";

    /// <summary>Invite codes of the backend and what the status line says for each.</summary>
    public static string InviteFailStatus(int code) => code switch
    {
        1 => "<color=red>O Usuário já não pertence a uma guild</color>",
        2 => "<color=red>Privilégios insuficientes</color>",
        3 => "<color=red>Guild cheia, não é possível emitir novos convites</color>",
        4 => "<color=red>Jogador não encontrado</color>",
        5 => "<color=red>O usuário já é parte de um clan</color>",
        6 => "<color=red>O jogador já foi convidado anteriormente</color>",
        _ => "",
    };

    /// <summary>
    /// These codes have their own meanings: 6 is a taken name here but an already invited player in
    /// InviteFailStatus, so the two tables cannot be merged.
    /// </summary>
    public static string CreateFailStatus(int code) => code switch
    {
        7 => "<color=red>Tag indisponível</color>",
        6 => "<color=red>Nome indisponível</color>",
        _ => "",
    };

    /// <summary>A player id as typed: its number, or 0 when it is not one.</summary>
    public static int ParsePlayerId(string text) => int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;

    /// <summary>
    /// Loads the user's clan first whatever the signed-in state says: the login does not carry the membership,
    /// so a member who started the game again is found in the clan's own member list.
    /// </summary>
    public void Open(Action? onClose = null)
    {
        // Each call replaces the previous callback, with null when none is given, so only the
        // latest opener is told about the close.
        OnClose = onClose;
        Log.Write("On Guild: " + (DBAuth.Instance?.OnGuild ?? false));
        LoadUserClan(ChooseForAction);
    }

    /// <summary>The user's membership as the clan's member list has it, or none.</summary>
    public static DBUserGuildMember? MembershipIn(DBGuild? guild, int userId)
    {
        // A member without a user record yields null, which equals no id, so it is passed over. A
        // null guild gives no membership either.
        var me = guild?.guildMembers.Find(m => m.user?.id == userId);
        return me == null ? null : new DBUserGuildMember { privilege = me.privilege, guild = guild };
    }

    /// <summary>
    /// Reads the membership state when called and loads nothing, so whatever changes the membership
    /// has to be finished before this runs.
    /// </summary>
    public void ChooseForAction()
    {
        if (DBAuth.Instance?.OnGuild ?? false) UserClanOptions();
        else CreateChooseWindow();
    }

    public void LoadUserClan(Action onLoaded)
    {
        Sound();
        var generics = GenericsManager.Instance;
        generics?.EnableLoading(true);
        Guilds.GetUserGuild(guild =>
        {
            generics?.EnableLoading(false);
            DBGuild = guild;
            var auth = DBAuth.Instance;
            // Must come before onLoaded, since ChooseForAction reads the membership from DBAuth.
            // When auth is null the call is skipped together with its argument, so auth.User is
            // not evaluated.
            auth?.SetGuild(MembershipIn(guild, auth.User?.id ?? 0));
            onLoaded();
        }, error =>
        {
            generics?.EnableLoading(false);
            // onLoaded is not run after a failure and no dialog opens; closing the notice runs
            // OnClose instead, which hands control back to the opener.
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", "The clan could not be loaded (" + error.code.ToString(CultureInfo.InvariantCulture) + ").",
                onClose: () => OnClose?.Invoke());
        });
    }

    /// <summary>
    /// Has to be the first step of a dialog, because it clears the window: elements inserted
    /// earlier would be lost, and stale grid, input or button references would be switched by
    /// Usable.
    /// </summary>
    private void Begin(string tittle)
    {
        var dialog = Dialog;
        dialog.Clear();
        dialog.ConfigureTittle(tittle);
        inputs.Clear();
        grid = null;
        createClanButton = inviteButton = null;
        _leaveAsked = false;
    }

    private void StatusLine(string text)
    {
        feedbackText = Dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(text, new TextSettings(TextAnchor.MiddleCenter, 14, Color.White)));
    }

    /// <summary>
    /// When the text element is gone the message is dropped, but the window is still told to
    /// update.
    /// </summary>
    public void SetStatus(string text)
    {
        if (feedbackText is { IsDestroyed: false }) feedbackText.OverrideText(text);
        Dialog.UpdateOnInsertElement();
    }

    /// <summary>
    /// Inserts the cells in the order given and keeps the grid in the field, which is how Usable
    /// can lock the options during a request.
    /// </summary>
    private FlexibleGridSettings Grid(params (string Text, Action Click)[] cells)
    {
        var g = new FlexibleGridSettings(width, height, cellCount) { textSettings = new TextSettings(TextAnchor.MiddleCenter, 16, Color.White) };
        foreach (var (text, click) in cells) g.Insert(new FlexibleButtonSettings<FlexibleGridButton>(text, null, click));
        Dialog.RequestElement<FlexibleGrid, FlexibleGridSettings, FlexibleGridButton>(g);
        grid = g;
        return g;
    }

    /// <summary>
    /// Switching back on does not enable the form buttons blindly, it tests their settings again.
    /// With the name "Wolves" and the tag "AB", the tag has 2 of 3 characters, so Create stays
    /// disabled even when on is true.
    /// </summary>
    private void Usable(bool on)
    {
        var dialog = Dialog;
        dialog.SetCloseButtonInteractable(on);
        grid?.SetInteractive(on);
        foreach (var input in inputs) input.Component?.SetInteractable(on);
        createClanButton?.Component?.EnableButton(on && createClanSettings.CanCreateCan);
        inviteButton?.Component?.EnableButton(on && inviteMemberSettings.CanInviteMember);
    }

    /// <summary>
    /// The loading display and the controls switch in opposite directions. Failure paths must call
    /// this with false, or the dialog stays locked; success paths that move on turn off only the
    /// loading display, so the controls stay locked and the request cannot be sent twice.
    /// </summary>
    private void Busy(bool on)
    {
        GenericsManager.Instance?.EnableLoading(on);
        Usable(!on);
    }

    /// <summary>
    /// The next step is passed as the close callback because it often rebuilds this same window,
    /// which Begin would otherwise clear before it has closed.
    /// </summary>
    private void Leave(Action next) => Dialog.ExternalClose(next);

    /// <summary>
    /// OnClose is read when the window has closed, not when the close button is configured.
    /// </summary>
    private void CloseAll() => Dialog.ExternalClose(() => OnClose?.Invoke());

    /// <summary>A member's options: view, leave and (leader or vice leader) invite.</summary>
    public void UserClanOptions()
    {
        var membership = DBAuth.Instance?.UserGuildMember;
        // Falls back from the loaded clan to the membership's guild, and to an empty name when
        // neither is there.
        string name = DBGuild?.name ?? membership?.guild?.name ?? "";
        Begin(name + " 's");
        StatusLine(" ");
        var cells = new List<(string, Action)>
        {
            (T("clan_view", "View Clan"), ViewClan),
            (T("clan_leave", "Leave Clan"), LeaveClan),
        };
        // One right controls both entries, so a member without it sees neither the invite nor the
        // member settings.
        if (membership?.CanInvitePlayers ?? false)
        {
            cells.Add((T("clan_invite", "Invite Member"), () => Leave(CreateInviteMemberWindow)));
            cells.Add((T("clan_member_settings", "Member Settings"), () => Leave(CreateGuildMemberSettingsWindow)));
        }
        cells.Add((T("clan_top", "Top Clans"), TopClans));
        Grid(cells.ToArray());
        var dialog = Dialog;
        dialog.Configure(windowWidth);
        dialog.ConfigureCloseButton(CloseAll);
        dialog.ExternalOpen(null);
    }

    private void ViewClan()
    {
        // Resolved before the dialog closes, so with no clan at hand the options simply stay open.
        var guild = DBGuild ?? DBAuth.Instance?.UserGuildMember?.guild;
        if (guild == null) return;
        Leave(() =>
        {
            var menu = GuildMenu.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Clan Window").AddComponent<GuildMenu>();
            // The dialog is already closed here, so if the clan window does not open, the fitting
            // dialog is brought back; otherwise the user would be left with no window.
            if (!menu.Open(guild, ChooseForAction)) ChooseForAction();
        });
    }

    /// <summary>Leaving asks once more on the status line before it is sent.</summary>
    private void LeaveClan()
    {
        Sound();
        // The first tap sets the flag, shows the question and returns; the second finds the flag
        // set and sends the request. A failed request leaves the flag set, so the next tap sends
        // again without asking.
        if (!_leaveAsked)
        {
            _leaveAsked = true;
            SetStatus(ConfirmLeave);
            return;
        }
        Busy(true);
        Guilds.LeaveGuild(() =>
        {
            // The member dialog and ViewClan look at this field first, so the clan just left must
            // not remain in it.
            DBGuild = null;
            GenericsManager.Instance?.EnableLoading(false);
            SetStatus(Success);
            Later(() => Leave(ChooseForAction));
        }, _ => Busy(false));
    }

    /// <summary>A user without a clan: create one or look at the invitations.</summary>
    public void CreateChooseWindow()
    {
        Begin(T("clan_options", "Clans Options"));
        StatusLine(" ");
        // Create closes this dialog before building its form, while Invitations keeps it open
        // during the request, because an empty list is reported on this dialog's status line.
        Grid((T("clan_create", "Create Clan"), () =>
        {
            Sound();
            Leave(CreateClanWindow);
        }), (T("clan_invitations", "Convites"), Invitations), (T("clan_top", "Top Clans"), TopClans));
        var dialog = Dialog;
        dialog.Configure(windowWidth);
        dialog.ConfigureCloseButton(CloseAll);
        dialog.ExternalOpen(null);
    }

    /// <summary>The best clans; closing the list comes back to the dialog that fits.</summary>
    private void TopClans()
    {
        Sound();
        Leave(() =>
        {
            // If the current instance is another kind of BaseGuildWindow, the cast gives null and
            // a new GuildWindow is created.
            var list = BaseGuildWindow.Instance as GuildWindow ?? new Kelvorn.Engine.Scene.SceneObject("Top Clans").AddComponent<GuildWindow>();
            list.Request(ChooseForAction);
        });
    }

    /// <summary>The member settings: a note on the clan's members; its close comes back to the dialog that fits.</summary>
    public void CreateGuildMemberSettingsWindow()
    {
        Begin(T("aa", "Member Settings"));
        Dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings("Configuração dos membros da guild", new TextSettings(TextAnchor.MiddleCenter, 14, Color.White)));
        var dialog = Dialog;
        dialog.Configure(FlexibleWindow.ReadyMadeWidth);
        dialog.ConfigureCloseButton(() =>
        {
            Sound();
            Leave(ChooseForAction);
        });
        dialog.ExternalOpen(null);
    }

    private void Invitations()
    {
        Sound();
        Busy(true);
        Guilds.GetUserInvitations(list =>
        {
            if (list.Count == 0)
            {
                Busy(false);
                SetStatus(NoInvites);
                return;
            }
            // The controls stay locked because this dialog is about to close; the empty case above
            // unlocks them since its dialog remains.
            GenericsManager.Instance?.EnableLoading(false);
            Leave(() =>
            {
                var invitations = GuildUserInvitationController.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Clan Invitations").AddComponent<GuildUserInvitationController>();
                invitations.Open(list, ChooseForAction, guild =>
                {
                    // Stored before choosing, so that the member dialog can take its title from
                    // this clan.
                    DBGuild = guild;
                    ChooseForAction();
                });
            });
        }, _ => Busy(false));
    }

    private static string Hint(string label, string range) => label + " \n<color=yellow><size=10>(" + range + ")</size></color>";

    public void CreateClanWindow()
    {
        // Replaced before the inputs are added, because the description input binds to
        // SetDescription of the instance that exists at that moment; a later replacement would not
        // receive the typed description.
        createClanSettings = new CreateClanSettings();
        Begin(T("clan_create_title", "Create Clan"));
        var privileges = GetPrivileges(GuildMemberPrivilege.ViceLeader);
        Dialog.RequestElement<FlexibleDropdown, FlexibleDropdownSettings>(new FlexibleDropdownSettings("Cargo", privileges.Select(p => p.Label).ToList(),
            i => Log.Write("Clan rank chosen: " + (i >= 0 && i < privileges.Count ? privileges[i].Privilege.ToString() : "none"))));
        StatusLine(" ");
        AddInput(Hint(T("clan_name", "Clan Name"), "min 3, max 15"), NameMin, NameMax, "", text => createClanSettings.name = text);
        AddInput(Hint(T("clan_tag", "Clan Tag"), "min 3, max 4"), TagMin, TagMax, "", text => createClanSettings.tag = text);
        AddInput(Hint(T("clan_description", "Clan Description"), T("a78", "") + ", max 100"), 0, DescriptionMax, "", createClanSettings.SetDescription);
        createClanButton = new FlexibleButtonData(T("clan_create_button", "Create"), CreateClan, false) { buttonWidth = 100 };
        Layout(createClanButton, () => Leave(CreateChooseWindow));
    }

    private void AddInput(string label, int min, int max, string start, Action<string> store, InputContentType type = InputContentType.Standard)
    {
        var settings = new FlexibleInputSettings(label, min, max, start, (text, _) =>
        {
            // The text is stored before the buttons are tested, as the test reads the settings.
            // With the name "Wolf", changing the tag from "WO" to "WOL" reaches the minimum of 3
            // and enables Create.
            store(text);
            UpdateButtons();
        }) { contentType = type };
        Dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(settings);
        inputs.Add(settings);
    }

    private void UpdateButtons()
    {
        createClanButton?.Component?.EnableButton(createClanSettings.CanCreateCan);
        if (inviteButton?.Component == null) return;
        bool can = inviteMemberSettings.CanInviteMember;
        // Valid input wipes the message of an earlier refusal; while the input is invalid the
        // message stays.
        if (can) SetStatus("");
        inviteButton.Component.EnableButton(can);
    }

    /// <summary>
    /// Shared ending of the create and invite forms. The caller assigns the button field first, and
    /// onClose must itself leave the dialog, since only the sound is added here.
    /// </summary>
    private void Layout(FlexibleButtonData button, Action onClose)
    {
        var dialog = Dialog;
        dialog.ConfigureFlexibleButton(new[] { button });
        // The three fields with their two-line labels and the bottom button need their full height: a shorter
        // background put the button over the description.
        dialog.BackgroundHeightPadding = 0;
        dialog.OverrideLimit(true, 460);
        dialog.Configure(FlexibleWindow.ReadyMadeWidth);
        dialog.ConfigureCloseButton(() =>
        {
            Sound();
            onClose();
        });
        dialog.ExternalOpen(null);
    }

    private void CreateClan()
    {
        if (!createClanSettings.CanCreateCan) return;
        Busy(true);
        var s = createClanSettings;
        // Name and tag are sent trimmed, the same way CanCreateCan measures them: " Wolves " goes
        // out as "Wolves", and "AB " counts as 2 characters and never gets this far.
        Guilds.CreateGuild(s.name.Trim(), s.tag.Trim(), s.description == "-" ? "" : s.description, guild =>
        {
            DBGuild = guild;
            GenericsManager.Instance?.EnableLoading(false);
            SetStatus(Created);
            Later(() => Leave(ChooseForAction));
        }, error =>
        {
            Busy(false);
            // Only a 422 answer is read for a code. An unlisted code gives an empty text and so
            // clears the status line; other failures just unlock the form.
            if (error.networkStatus == 422) SetStatus(CreateFailStatus(error.GetErrorParamCode()));
        });
    }

    public void CreateInviteMemberWindow()
    {
        inviteMemberSettings = new InviteMemberSettings();
        createClanSettings = new CreateClanSettings();
        Begin(T("clan_invite_title", "Invite Member"));
        StatusLine(" \n ");
        // The field admits 12 digits, but the id is an int: "999999999999" overflows, parses to 0
        // and leaves Invite disabled, as does a signed number.
        AddInput(Hint(T("clan_player_id", "Player ID"), "min 1, max 12"), 1, PlayerIdMax, "", text => inviteMemberSettings.playerId = ParsePlayerId(text), InputContentType.IntegerNumber);
        string greeting = T("clan_invite_text", "Olá, participe do meu clã");
        // Stored directly because the settings otherwise change only through the input's callback,
        // so an unedited greeting is still sent.
        inviteMemberSettings.SetDescription(greeting);
        AddInput(Hint(T("clan_invite_description", "Invite Description"), T("a78", "") + ", max 100"), 0, DescriptionMax, greeting, inviteMemberSettings.SetDescription);
        inviteButton = new FlexibleButtonData(T("clan_invite_button", "Invite"), InviteMember, false) { buttonWidth = 100 };
        Layout(inviteButton, () => Leave(ChooseForAction));
    }

    private void InviteMember()
    {
        if (!inviteMemberSettings.CanInviteMember) return;
        Busy(true);
        string message = inviteMemberSettings.description == "-" ? "" : inviteMemberSettings.description;
        Guilds.InviteGuildMemberByUserId(inviteMemberSettings.playerId, guild =>
        {
            DBGuild = guild;
            GenericsManager.Instance?.EnableLoading(false);
            SetStatus(Invited);
            Later(() => Leave(ChooseForAction));
        }, error =>
        {
            Busy(false);
            if (error.networkStatus != 422) return;
            string status = InviteFailStatus(error.GetErrorParamCode());
            // Unlike the create form, an unlisted code keeps the present status text: code 4 shows
            // the player-not-found message, code 9 changes nothing.
            if (status.Length > 0) SetStatus(status);
        }, message);
    }

    /// <summary>Every rank but the one left out, with its label.</summary>
    public static List<(GuildMemberPrivilege Privilege, string Label)> GetPrivileges(GuildMemberPrivilege ignore)
        => Enum.GetValues<GuildMemberPrivilege>().Where(p => p != ignore).Select(p => (p, TranslateHandler.GetMessage("clan_rank_" + ((int)p).ToString(CultureInfo.InvariantCulture), p.ToString()))).ToList();

    /// <summary>
    /// Keeps the order of GetPrivileges, so an index into one list names the same rank in the
    /// other.
    /// </summary>
    public static List<GuildMemberPrivilege> FilterPrivileges(GuildMemberPrivilege ignore) => GetPrivileges(ignore).Select(p => p.Privilege).ToList();

    /// <summary>
    /// Waits one second before the next step, which would otherwise close the dialog before its
    /// success message could be read.
    /// </summary>
    private void Later(Action then) => StartRoutine(StaticComponents.GenericTimer(1f, then));

    private static Kelvorn.Game.Core.Sound.SoundManager? SoundManager() => Kelvorn.Game.Core.Sound.SoundManager.Instance;
}

internal static class SoundExtensions
{
    /// <summary>
    /// An extension method can be called on a null receiver, so callers need no check and a missing
    /// sound manager just means no sound.
    /// </summary>
    public static void PlayButtonSoundSafe(this Kelvorn.Game.Core.Sound.SoundManager? sound) => sound?.PlayButtonSound();
}
