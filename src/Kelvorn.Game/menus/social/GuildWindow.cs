/*
 * Shows the best clans and, for a chosen clan, its members, both as pooled rows in one shared
 * DynamicScrollWindow. GuildWindow fetches or receives the list and opens it; choosing a clan
 * closes the list first, then opens GuildProfileWindow, whose back button closes the profile and
 * recreates the list from the stored data. GuildLists holds the steps common to both: Prepare
 * before opening, then Tabs, Layout, the rows and BottomButton inside the opening callback. Since
 * both screens use the same window, each must hide its tab bar and let the window close before the
 * other opens.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>A row of the clan lists: an emblem, a name and a score.</summary>
public abstract class GuildRow<TData> : PooledScrollRectElement<TData>
{
    public Image? patentIcon;
    public Label? nicknameText, scoreText;
    public Button? button;
    /// <summary>
    /// What the row currently shows, with its index in placement. Setup overwrites both when the
    /// row is reused, and the press listener reads them.
    /// </summary>
    public TData? data;
    public int placement;
    private Action<TData, int>? _onClick;

    /// <summary>
    /// Builds the shared look for either row type. The type parameter decides which component is
    /// attached, and with it which Show supplies the content.
    /// </summary>
    protected static SceneObject Build<TRow>(string name) where TRow : GuildRow<TData>, new()
    {
        var rt = Node(name);
        Layout(rt, 44);
        var (button, face, _) = Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<TRow>();
        row.button = button;
        row.patentIcon = Panel(At(Node("Patent", rt), new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(8, 0), new Vector2(0, 0.5f)), Color.White);
        // The emblem lies over the row's button, so it must not take the pointer itself.
        row.patentIcon.RaycastTarget = false;
        row.nicknameText = Text(At(Node("Name", rt), new Vector2(0, 0.5f), new Vector2(170, 30), new Vector2(48, 0), new Vector2(0, 0.5f)), "", 14, TextAnchor.MiddleLeft);
        row.scoreText = Text(At(Node("Score", rt), new Vector2(1, 0.5f), new Vector2(80, 30), new Vector2(-10, 0), new Vector2(1, 0.5f)), "", 14, TextAnchor.MiddleRight);
        row.scoreText.Color = ThemeArt.Gold;
        return rt.SceneObject;
    }

    /// <summary>
    /// One listener is added for the row's lifetime. It looks up data, placement and _onClick at
    /// the moment of the press, so reuse of the row and a new SetupEvents handler both take effect
    /// without adding listeners.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(() => { if (data != null) _onClick?.Invoke(data, placement); });

    public override void Setup(int placement, List<TData> all)
    {
        this.placement = placement;
        data = all[placement];
        var (icon, name, score) = Show(data);
        if (patentIcon != null)
        {
            patentIcon.Sprite = icon;
            // The colour is set in both cases because rows are reused: without an icon the image
            // turns fully transparent, and a row that gets one later must become opaque again.
            patentIcon.Color = icon == null ? Color.White with { A = 0 } : Color.White;
        }
        if (nicknameText != null) nicknameText.Text = name;
        if (scoreText != null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Maps one record to what the row displays. A null icon is allowed and hides the emblem.
    /// </summary>
    protected abstract (Sprite? Icon, string Name, int Score) Show(TData data);

    public override void SetupEvents(Action<TData, int>? onClickEvent) => _onClick = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}

/// <summary>A clan of the top-clans list.</summary>
public class GuildTemplate : GuildRow<GuildData>
{
    public static readonly Template Builder = new("GuildTemplate", () => Build<GuildTemplate>("GuildTemplate"));

    protected override (Sprite? Icon, string Name, int Score) Show(GuildData data) => (data.patentIcon, data.name, data.score);
}

/// <summary>A member of the clan profile list.</summary>
public class GuildMemberTemplate : GuildRow<GuildMemberData>
{
    public static readonly Template Builder = new("GuildMemberTemplate", () => Build<GuildMemberTemplate>("GuildMemberTemplate"));

    /// <summary>
    /// Members have no emblem, so the icon is null and Setup makes the image transparent.
    /// </summary>
    protected override (Sprite? Icon, string Name, int Score) Show(GuildMemberData data) => (null, data.DBUser.nickname, data.totalScore);
}

public class GuildTemplateHandler : SimplePooledScrollRect<GuildData, GuildTemplate>;

public class GuildMemberTemplateHandler : SimplePooledScrollRect<GuildMemberData, GuildMemberTemplate>;

/// <summary>The base of the top-clans list.</summary>
public abstract class BaseGuildWindow : Singleton<BaseGuildWindow>;

/// <summary>What both clan lists share: the scroll window, its interval tab bar and its bottom button.</summary>
internal static class GuildLists
{
    /// <summary>
    /// Translation keys, paired by index with the default texts in IntervalNames: "r_4" goes with
    /// "Global" and "r_1" with "Daily". Both arrays must keep the same order, and a key without a
    /// matching name would throw in Tabs.
    /// </summary>
    public static readonly string[] IntervalTabs = { "r_4", "r_3", "r_2", "r_1" };
    private static readonly string[] IntervalNames = { "Global", "Month", "Week", "Daily" };

    public static DynamicScrollWindow Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    /// <summary>The vertical window with the row template and the scroll's padding and offset.</summary>
    public static DynamicScrollWindow Prepare<TRow>(Template row, Vector2 padding, Vector2 offset) where TRow : BaseScrollRectElement
    {
        // Does everything that comes before ExternalOpen and returns the window still to be
        // opened. The row template is added only if the shared window lacks it, so going back and
        // forth between the lists does not pile up copies.
        var window = Window;
        if (window.GetTemplate<TRow>() == null) window.templateData.Add(BaseScrollRectElement.MakeTemplate<TRow>(row));
        window.SetVertical();
        window.Window.OverrideScrollPadding(padding, OverrideVector.Y);
        window.Window.OverrideScrollOffset(offset, OverrideVector.Y);
        return window;
    }

    /// <summary>Titles the window "Guilds" and shows its tab bar, made on first use; a tab only sounds.</summary>
    public static StoreTabManager? Tabs(DynamicScrollWindow window, StoreTabManager? tabs, Vector2 position)
    {
        window.UI?.SetTittle("Guilds");
        var parent = window.UI?.BackgroundRect;
        // Without a background there is nothing to attach the bar to, so the caller gets back what
        // it passed in, possibly null.
        if (parent == null) return tabs;
        // The caller stores the returned bar and passes it in next time; a new one is made only
        // when it is missing or was destroyed.
        if (tabs == null || tabs.IsDestroyed)
            tabs = RankingWindow.TabBar(parent, "Guild Intervals", position, IntervalTabs.Select((k, i) => TranslateHandler.GetMessage(k, IntervalNames[i])).ToArray());
        tabs.Show(true);
        tabs.Initialize((_, _) => StaticComponents.Instance?.SoundManager?.PlayButtonSound());
        // Index 3 is the last of the four tabs, "r_1" with the default text "Daily". The selection
        // does not filter the rows.
        tabs.SetSelectedTab(3);
        return tabs;
    }

    /// <summary>Sizes the open window and binds the back button.</summary>
    public static void Layout(DynamicScrollWindow window, Vector2 screenOffset, float width, float height, Action back)
    {
        window.OverrideOffset(screenOffset);
        window.RequestWindow(width, false);
        window.Request(height, false);
        window.ConfigureBackButton(back);
    }

    /// <summary>The bottom button (it only notes the tap), placed once the rows are in: filling the rows clears the window's buttons.</summary>
    public static void BottomButton(DynamicScrollWindow window)
    {
        window.ConfigureFlexibleButton(new FlexibleButtonData(TranslateHandler.GetMessage("clan_create", "Create Clan"), () => Log.Write("Create Clan pressed in the clan list."), true) { buttonWidth = 90 });
        window.ConfigureScrollButtonRect();
    }

    /// <summary>
    /// While the window fades in or out a tap that would close it is let go: a close asked then would join the
    /// fade in progress instead of following it.
    /// </summary>
    public static bool Fading
    {
        // False when the window has no fade tween or no tween motor exists, so a press is then let
        // through.
        get
        {
            var tween = Window.CanvasGroupTween;
            return tween != null && (Kelvorn.Game.Core.Tweens.SimpleTweenMotor.Instance?.IsRunning(tween) ?? false);
        }
    }

    public static void Close(Action then)
    {
        var window = Window;
        // Unbinding the button first keeps another press during the fade-out from starting a
        // second close.
        window.ConfigureBackButton(null);
        window.ExternalClose(() =>
        {
            // Closing put the scroll's sizes back to their defaults; the bottom button goes too.
            window.ClearFlexibleButtonData();
            // Runs last because it may open the other list in this same window, which then sets up
            // a bottom button of its own.
            then();
        });
    }
}

/// <summary>
/// The best clans, in the shared scroll window; a clan opens its profile, whose back button comes back here.
/// </summary>
public class GuildWindow : BaseGuildWindow
{
    public GuildProfileWindow? profileWindow;
    public StoreTabManager? firstTab;
    public Vector2 scrollPadding = new(0, 120), scrollOffset = new(0, -52), firstTabPosition = new(0, -56), screenOffset;
    /// <summary>
    /// Kept after the first opening so that coming back from a profile can rebuild the list without
    /// another request.
    /// </summary>
    public DBGuildHome? guildHome;
    public float targetWidth = 320, targetHeight = 300;
    private Action? _onClose;

    /// <summary>Fetches the best clans and shows them; a failure says so and runs onClose.</summary>
    public void Request(Action? onClose)
    {
        // Both outcomes switch the loading display off before doing anything else, so it covers
        // neither the list nor the notice.
        var generics = GenericsManager.Instance;
        generics?.EnableLoading(true);
        SlideWindow.Requests<DBGuildController>().GetGuildHome(home =>
        {
            generics?.EnableLoading(false);
            Open(home, onClose);
        }, error =>
        {
            generics?.EnableLoading(false);
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", "The clans could not be loaded (" + error.code.ToString(CultureInfo.InvariantCulture) + ").",
                onClose: () => onClose?.Invoke());
        });
    }

    public void Open(DBGuildHome home, Action? onClose)
    {
        guildHome = home;
        _onClose = onClose;
        CreateWindow();
    }

    /// <summary>
    /// The icon comes from the sprite database, or from ThemeIcons when there is no
    /// StaticComponents instance or the lookup gives null. Each row also carries its full clan
    /// record, which Select needs to open the profile.
    /// </summary>
    public static List<GuildData> Rows(DBGuildHome home)
        => home.topGuilds.Select(g => new GuildData(g.name, StaticComponents.Instance?.Lua.spriteDatabase.GetSprite("") ?? ThemeIcons.Make("guild_patent"), g.globalScore, g)).ToList();

    /// <summary>
    /// Serves both the first opening and the return from a profile, where it runs as that profile's
    /// CloseEvent. Without stored data it shows an empty list.
    /// </summary>
    public void CreateWindow()
    {
        var window = GuildLists.Prepare<GuildTemplate>(GuildTemplate.Builder, scrollPadding, scrollOffset);
        var rows = Rows(guildHome ?? new DBGuildHome());
        window.ExternalOpen(() =>
        {
            firstTab = GuildLists.Tabs(window, firstTab, firstTabPosition);
            GuildLists.Layout(window, screenOffset, targetWidth, targetHeight, () =>
            {
                // _onClose is read at the press. Visiting a profile does not touch it, so it still
                // runs when the user finally leaves the list.
                if (!GuildLists.Fading) Close(_onClose);
            });
            window.RequestWindow<GuildTemplateHandler, GuildTemplate, GuildData>(rows, Select, false);
            window.Centralize();
            GuildLists.BottomButton(window);
        });
    }

    /// <summary>A clan: its profile opens, and its back button brings this list back.</summary>
    public void Select(GuildData guild, int placement)
    {
        if (GuildLists.Fading) return;
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        // The profile component sits on this same scene object and is reused for later clans.
        profileWindow ??= SceneObject.GetComponent<GuildProfileWindow>() ?? SceneObject.AddComponent<GuildProfileWindow>();
        var profile = profileWindow;
        // Set on each selection because the profile clears it when its back button is used.
        profile.CloseEvent = CreateWindow;
        // Passes the profile's opening in place of _onClose, so the caller is not told the list
        // was closed. From list to profile and back, _onClose runs only on the list's own back
        // button.
        Close(() => profile.Open(guild.DBGuild));
    }

    public void Close(Action? onClose)
    {
        // The bar is hidden, not destroyed, so the next opening can reuse it. Left visible, it
        // would share the window's background with the profile's own bar.
        firstTab?.Show(false);
        GuildLists.Close(() => onClose?.Invoke());
    }
}

/// <summary>One clan's members, under a frame with the clan's name and description.</summary>
public class GuildProfileWindow : Behaviour
{
    public StoreTabManager? firstTab;
    public DBGuild? DBGuild;
    public Vector2 scrollPadding = new(0, 120), scrollOffset = new(0, -52), firstTabPosition = new(0, -56), framePosition = new(0, 12), screenOffset;
    public float targetWidth = 320, targetHeight = 300;
    public Label? frameName, frameDescription;
    public SceneObject? frame;

    /// <summary>Runs once when the profile has closed by its back button.</summary>
    public Action? CloseEvent;

    /// <summary>
    /// A member without a user record gets an empty DBUser, because the row's Show reads the
    /// nickname without a null check. The displayed total comes from TotalScore, not from the blank
    /// DBGuildScore.
    /// </summary>
    public static List<GuildMemberData> Rows(DBGuild guild)
        => guild.guildMembers.Select(m => new GuildMemberData(m.user ?? new DBUser(), new DBGuildScore(), m.TotalScore)).ToList();

    public void Open(DBGuild guild)
    {
        DBGuild = guild;
        CreateWindow();
    }

    public void CreateWindow()
    {
        var window = GuildLists.Prepare<GuildMemberTemplate>(GuildMemberTemplate.Builder, scrollPadding, scrollOffset);
        var guild = DBGuild ?? new DBGuild();
        window.ExternalOpen(() =>
        {
            firstTab = GuildLists.Tabs(window, firstTab, firstTabPosition);
            GuildLists.Layout(window, screenOffset, targetWidth, targetHeight, () =>
            {
                // Must stay ahead of the lines that clear CloseEvent: a press ignored during a
                // fade would otherwise lose the way back to the list.
                if (GuildLists.Fading) return;
                var then = CloseEvent;
                // Cleared before closing so the handler is handed over once; the next selection in
                // GuildWindow sets it again.
                CloseEvent = null;
                Close(then);
            });
            MakeFrame(window, guild);
            window.RequestWindow<GuildMemberTemplateHandler, GuildMemberTemplate, GuildMemberData>(Rows(guild),
                (member, placement) => Log.Write("Clan member row " + placement.ToString(CultureInfo.InvariantCulture) + " pressed."), false);
            window.Centralize();
            GuildLists.BottomButton(window);
        });
    }

    /// <summary>
    /// Creates the frame only if none is alive, but writes the texts on each call, so a frame that
    /// is still there shows the new clan.
    /// </summary>
    private void MakeFrame(DynamicScrollWindow window, DBGuild guild)
    {
        var parent = window.UI?.BackgroundRect;
        if (parent == null) return;
        if (frame == null || frame.IsDestroyed)
        {
            var rt = At(Node("Guild Profile", parent), new Vector2(0.5f, 1), new Vector2(280, 64), framePosition, new Vector2(0.5f, 0));
            KelvornTheme.Skin(Panel(rt, Color.White), KelvornTheme.Shared.Plate);
            frameName = Text(At(Node("Name", rt), new Vector2(0.5f, 1), new Vector2(260, 26), new Vector2(0, -4), new Vector2(0.5f, 1)), "", 15);
            frameName.Bold = true;
            frameDescription = Text(At(Node("Description", rt), new Vector2(0.5f, 0), new Vector2(260, 30), new Vector2(0, 4), new Vector2(0.5f, 0)), "", 11);
            frame = rt.SceneObject;
        }
        if (frameName != null) frameName.Text = GuildMenuController.Tittle(guild);
        if (frameDescription != null) frameDescription.Text = guild.description;
    }

    /// <summary>
    /// Runs only the callback it is given; CloseEvent is passed in by the back button and is not
    /// consulted here. The frame goes before the fade-out begins, and clearing the field makes the
    /// next opening build a new one.
    /// </summary>
    public void Close(Action? onClose)
    {
        firstTab?.Show(false);
        if (frame != null && !frame.IsDestroyed) SceneObject.Destroy(frame);
        frame = null;
        GuildLists.Close(() => onClose?.Invoke());
    }
}
