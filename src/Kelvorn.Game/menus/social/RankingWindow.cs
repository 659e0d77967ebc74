/*
 * Shows player rankings in the shared scroll window, filtered by a category tab and an interval
 * tab. A ranking source opens the window with itself as data source; the window then asks that
 * source for rows on opening and on tab changes. The source sends the request, parses the reply
 * and hands the rows back through the BaseRankingWindow singleton, not through a return value.
 * Init must come before Open, because opening reads the source for the title and the first
 * request. The chosen category, interval and last rows live in the window, while the sources
 * differ only in title and endpoint.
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
using Kelvorn.Game.UI.Widgets;
using Newtonsoft.Json;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>Ranking category; requests send the name.</summary>
public enum Ranking
{
    /// <summary>
    /// The numbers are tied to the tab order through TabValue: tab 3 gives 0 (Kill), tab 2 gives 1
    /// and tab 1 gives 2. Renumbering here means reordering the category tabs too.
    /// </summary>
    Kill = 0,
    Death = 1,
    Experience = 2,
}

/// <summary>
/// RankingSource sends the member's name as text, so renaming one changes the request. The numbers
/// match the interval tabs through TabValue, from tab 3 for Daily to tab 0 for Global.
/// </summary>
public enum RankingInterval
{
    Daily = 0,
    Week = 1,
    Month = 2,
    Global = 3,
}

/// <summary>One row of a ranking reply.</summary>
public sealed class RankingTemplateData
{
    [JsonProperty("position")] public int rankingPosition;
    [JsonProperty("nickname")] public string nickname = "";
    [JsonProperty("score")] public int score;

    /// <summary>
    /// JsonIgnore keeps these read-only views out of the JSON mapping; the fields above carry the
    /// reply's values.
    /// </summary>
    [JsonIgnore] public int RankingPosition => rankingPosition;
    [JsonIgnore] public string Nickname => nickname;
    [JsonIgnore] public int Score => score;
}

/// <summary>Where a ranking window's rows come from: the title, and the rows of a category and interval.</summary>
public interface IRankingWindow
{
    /// <summary>Hands the parsed rows to the window, then runs onComplete; a refusal runs onComplete only.</summary>
    void RequestData(Ranking category, RankingInterval interval, Action onComplete);

    string GetTittle();
}

public class RankingTemplate : PooledScrollRectElement<RankingTemplateData>
{
    public static readonly Template Builder = new("RankingTemplate", () =>
    {
        var rt = Node("RankingTemplate");
        Layout(rt, 36);
        var (button, face, _) = Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<RankingTemplate>();
        row.button = button;
        row.position_text = Text(At(Node("Position", rt), new Vector2(0, 0.5f), new Vector2(44, 30), new Vector2(8, 0), new Vector2(0, 0.5f)), "", 15);
        row.position_text.Color = ThemeArt.Gold;
        row.position_text.Bold = true;
        row.nickname_text = Text(At(Node("Nickname", rt), new Vector2(0, 0.5f), new Vector2(150, 30), new Vector2(58, 0), new Vector2(0, 0.5f)), "", 14, TextAnchor.MiddleLeft);
        row.score_text = Text(At(Node("Score", rt), new Vector2(1, 0.5f), new Vector2(80, 30), new Vector2(-10, 0), new Vector2(1, 0.5f)), "", 14, TextAnchor.MiddleRight);
        return rt.SceneObject;
    });

    public Label? position_text, nickname_text, score_text;
    public Button? button;
    public RankingTemplateData? data;
    public int placement;
    /// <summary>
    /// Null until SetupEvents runs; a tap before that does nothing.
    /// </summary>
    private Action<RankingTemplateData, int>? _onClickEvent;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    /// <summary>
    /// Binds the row to the entry at index placement, which must lie inside the list. The number
    /// shown is the reply's own position, not this index; both data and placement are kept because
    /// OnClick passes them on.
    /// </summary>
    public override void Setup(int placement, List<RankingTemplateData> rows)
    {
        this.placement = placement;
        data = rows[placement];
        if (position_text != null) position_text.Text = data.rankingPosition.ToString(CultureInfo.InvariantCulture);
        if (score_text != null) score_text.Text = data.score.ToString(CultureInfo.InvariantCulture);
        if (nickname_text != null) nickname_text.Text = data.nickname;
    }

    public override void SetupEvents(Action<RankingTemplateData, int>? onClickEvent) => _onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public void OnClick()
    {
        if (data != null) _onClickEvent?.Invoke(data, placement);
    }
}

/// <summary>
/// Closes the generic pool over this row type, so that Show can name it as a type argument.
/// </summary>
public class RankingTemplateHandler : SimplePooledScrollRect<RankingTemplateData, RankingTemplate>;

/// <summary>The base of the ranking window, reached through its scene singleton.</summary>
public abstract class BaseRankingWindow : Singleton<BaseRankingWindow>
{
    /// <summary>
    /// Runs only for the back button, before closing starts. OnCloseEvent runs for every Close,
    /// once the scroll window reports that it has closed.
    /// </summary>
    public Action? OnInputClose;
    public Action? OnCloseEvent;

    public abstract void Init(IRankingWindow source, List<Ranking> categories);

    public abstract void Open();

    public abstract void OnFetchData(List<RankingTemplateData> rows);

    public abstract void Close(Action? onClose);
}

/// <summary>
/// The ranking window: the scroll window with a row of interval tabs and a row of category tabs over the
/// list. The tabs run right to left: the last of each row is Daily and Kill.
/// </summary>
public class RankingWindow : BaseRankingWindow
{
    public const string Busy = "The servers are currently busy, please wait";
    /// <summary>
    /// Translation keys, paired by index with IntervalNames; the index is also the tab number that
    /// TabValue turns into an interval. Keep the order of both arrays in step with the enum.
    /// </summary>
    public static readonly string[] IntervalTabs = { "r_4", "r_3", "r_2", "r_1" };
    public static readonly string[] CategoryTabs = { "", "r_7", "r_6", "r_5" };
    private static readonly string[] IntervalNames = { "Global", "Month", "Week", "Daily" };
    private static readonly string[] CategoryNames = { "", "Experience", "Death", "Kill" };

    public Vector2 firstTabPosition = new(0, -56), secondTabPosition = new(0, -96);
    public Vector2 scrollPadding = new(0, 100), scrollOffset = new(0, -32);
    public float targetWidth = 320, targetHeight = 340;
    public Vector2 screenOffset;
    /// <summary>
    /// Built on the first opening that has a background to sit on, then reused: closing only hides
    /// the bars.
    /// </summary>
    public StoreTabManager? firstTab, secondTab;
    public Ranking _tempRanking = Ranking.Kill;
    public RankingInterval _tempInterval = RankingInterval.Daily;
    public IRankingWindow? source;
    /// <summary>
    /// Holds the latest reply, so rows that arrive before the scroll window is open can still be
    /// shown by the open callback.
    /// </summary>
    public List<RankingTemplateData> rows = new();

    /// <summary>Tab i of either row stands for the value 3 − i.</summary>
    public static int TabValue(int tab) => 3 - tab;

    private static DynamicScrollWindow Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    public override void Init(IRankingWindow source, List<Ranking> categories) => this.source = source;

    public override void Open() => CreateWindow();

    public void CreateWindow()
    {
        var window = Window;
        // The scroll window is shared and outlives one opening, so the template is added only if
        // it is not there yet.
        if (window.GetTemplate<RankingTemplate>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<RankingTemplate>(RankingTemplate.Builder));
        window.SetVertical();
        window.UI?.SetTittle(source?.GetTittle() ?? "");
        var parent = window.UI?.BackgroundRect;
        if (parent != null)
        {
            firstTab ??= TabBar(parent, "Intervals", firstTabPosition, IntervalTabs.Select(k => TranslateHandler.GetMessage(k, IntervalNames[Array.IndexOf(IntervalTabs, k)])).ToArray());
            secondTab ??= TabBar(parent, "Categories", secondTabPosition, CategoryTabs.Select((k, i) => k.Length == 0 ? "" : TranslateHandler.GetMessage(k, CategoryNames[i])).ToArray());
            firstTab.Show(true);
            secondTab.Show(true);
            firstTab.Initialize((i, _) =>
            {
                _tempInterval = (RankingInterval)TabValue(i);
                StaticComponents.Instance?.SoundManager?.PlayButtonSound();
                RequestData();
            });
            secondTab.Initialize((i, _) =>
            {
                // The first category tab has no title and stands for nothing.
                if (CategoryTabs[i].Length == 0) return;
                // Tab 1 gives 3 − 1 = 2, Experience. Tab 0 would give 3, which no Ranking member
                // has, hence the return above.
                _tempRanking = (Ranking)TabValue(i);
                StaticComponents.Instance?.SoundManager?.PlayButtonSound();
                RequestData();
            });
            // Tab 3 stands for value 0 in both rows, Daily and Kill, the same as the initial
            // values of the two fields.
            firstTab.SetSelectedTab(3);
            secondTab.SetSelectedTab(3);
        }
        // Sent before the window opens, so the reply may come on either side of that. An early one
        // waits in rows for the callback below; a late one is shown by OnFetchData.
        RequestData();
        window.Window.OverrideScrollPadding(scrollPadding, OverrideVector.Y);
        window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Both);
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(source?.GetTittle() ?? "");
            window.OverrideOffset(screenOffset);
            window.RequestWindow(targetWidth, false);
            window.Request(targetHeight, false);
            window.ConfigureBackButton(() =>
            {
                OnInputClose?.Invoke();
                Close(null);
            });
            window.Centralize();
            if (rows.Count > 0) Show(rows);
        });
    }

    /// <summary>Asks the data source for the current category and interval, the window deaf meanwhile.</summary>
    public void RequestData()
    {
        // Loading is switched on and taps off until the source runs the callback. A source must
        // therefore call onComplete on failure as well, or the window stays blocked.
        GenericsManager.Instance?.EnableLoading(true);
        CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, false);
        // A new list rather than a cleared one, since the old list was handed to the scroll
        // window. It also keeps old rows from showing if the request fails.
        rows = new List<RankingTemplateData>();
        Window.Clear(null);
        source?.RequestData(_tempRanking, _tempInterval, () =>
        {
            GenericsManager.Instance?.EnableLoading(false);
            CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, true);
        });
    }

    public override void OnFetchData(List<RankingTemplateData> fetched)
    {
        // Stored before the check, because a window that is not open yet reads rows when it opens.
        rows = fetched;
        if (Window.Oppened) Show(fetched);
    }

    private void Show(List<RankingTemplateData> list)
    {
        var window = Window;
        window.RequestWindow<RankingTemplateHandler, RankingTemplate, RankingTemplateData>(list, OnSelectElement, false);
        window.Centralize();
    }

    public void OnSelectElement(RankingTemplateData row, int placement) { }

    /// <summary>
    /// Everything here waits for the scroll window's own close: the event first, then the tabs are
    /// hidden, and onClose last, so a caller can safely put up its next dialog there.
    /// </summary>
    public override void Close(Action? onClose)
    {
        Window.ExternalClose(() =>
        {
            OnCloseEvent?.Invoke();
            Dispose();
            onClose?.Invoke();
        });
    }

    public void Dispose()
    {
        // The bars hang on the shared scroll window's background, so they are hidden here and
        // shown again by CreateWindow.
        firstTab?.Show(false);
        secondTab?.Show(false);
    }

    /// <summary>A row of four tabs; a tab with no title takes no taps.</summary>
    internal static StoreTabManager TabBar(RectTransform parent, string name, Vector2 position, string[] titles)
    {
        var theme = KelvornTheme.Shared;
        var bar = At(Node(name, parent), new Vector2(0.5f, 1), new Vector2(300, 34), position, new Vector2(0.5f, 1));
        var manager = bar.SceneObject.AddComponent<StoreTabManager>();
        manager.root = bar.SceneObject;
        manager.selectedTab = theme.GoldButton;
        manager.notSelectedTab = theme.Button;
        for (int i = 0; i < titles.Length; i++)
        {
            // Tabs are 72 wide and 74 apart: they start at 2, 76, 150 and 224, and the last ends
            // at 296 inside the 300 wide bar.
            var rt = At(Node("Tab " + i, bar), new Vector2(0, 0.5f), new Vector2(72, 32), new Vector2(2 + i * 74, 0), new Vector2(0, 0.5f));
            var (button, image, label) = Button(rt, "", 12, Color.White);
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            var tab = rt.SceneObject.AddComponent<StoreTab>();
            tab.button = button;
            tab.background = image;
            tab.tittle = label;
            if (titles[i].Length == 0) rt.SceneObject.SetActive(false);
            // A hidden tab is added too, so the index passed to the tab callbacks still matches
            // the title arrays.
            manager.tabs.Add(new StoreTabManager.Tab { tittleHash = titles[i], storeTab = tab });
        }
        return manager;
    }
}

/// <summary>Reads a ranking reply (an array of rows) and hands it to the window; a 429 closes the window and says why.</summary>
public abstract class RankingSource<T> : Singleton<T>, IRankingWindow where T : RankingSource<T>
{
    public List<Ranking> categories = new();

    public abstract string GetTittle();

    /// <summary>
    /// Subclasses choose the endpoint. One of the two callbacks has to run, as both lead to
    /// onComplete, which unblocks the window.
    /// </summary>
    protected abstract void Request(string type, string interval, Action<string> onSuccess, Action<DBRequestError> onFail);

    public void RequestData(Ranking category, RankingInterval interval, Action onComplete)
        => Request(category.ToString(), interval.ToString(), text =>
        {
            var window = BaseRankingWindow.Instance;
            List<RankingTemplateData>? list = null;
            // Text that is not valid JSON for a row list, or a JSON null, leaves list null and
            // ends up as an empty ranking rather than an exception.
            try { list = JsonConvert.DeserializeObject<List<RankingTemplateData>>(text); }
            catch (JsonException) { }
            window?.OnFetchData(list ?? new List<RankingTemplateData>());
            onComplete();
        }, error =>
        {
            // Runs first, so loading is off and taps are back before the window closes or a notice
            // appears.
            onComplete();
            // Other errors leave the window open with the empty list set by RequestData. The 429
            // may arrive in either field, so both are checked.
            if (error.networkStatus != 429 && error.code != 429) return;
            var window = BaseRankingWindow.Instance;
            void Notice() => Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", RankingWindow.Busy, onClose: () => { });
            // With a window up, the notice is its onClose action and appears only after closing;
            // without one it appears at once.
            if (window == null) Notice();
            else window.Close(Notice);
        });

    /// <summary>
    /// Reuses the existing window or creates one, then makes this source the current one, replacing
    /// a source set earlier.
    /// </summary>
    protected void Show()
    {
        var window = BaseRankingWindow.Instance ?? new SceneObject("Ranking Window").AddComponent<RankingWindow>();
        window.Init(this, categories);
        window.Open();
    }
}

/// <summary>The rankings over all users.</summary>
public class UserRanking : RankingSource<UserRanking>
{
    public void RequestRanking() => Show();

    public override string GetTittle() => TranslateHandler.GetMessage("r_9", "Rankings");

    protected override void Request(string type, string interval, Action<string> onSuccess, Action<DBRequestError> onFail)
        => SlideWindow.Requests<DBRankingController>().GetUserRanking(type, interval, onSuccess, onFail);
}

/// <summary>The rankings of one character.</summary>
public class CharacterRanking : RankingSource<CharacterRanking>
{
    /// <summary>
    /// Read again by each request, including those from tab changes, so it must keep the character
    /// for as long as the window is in use. Null gives id 0 and a title without a name.
    /// </summary>
    public Kelvorn.Game.Fighter.Character? _tempCharacter;

    public void RequestRanking(Kelvorn.Game.Fighter.Character character)
    {
        // Set before Show, which reads it straight away for the title and the first request.
        _tempCharacter = character;
        Show();
    }

    public override string GetTittle() => (_tempCharacter?.characterName ?? "") + "'s Rankings";

    protected override void Request(string type, string interval, Action<string> onSuccess, Action<DBRequestError> onFail)
        => SlideWindow.Requests<DBRankingController>().GetCharacterRanking(type, interval, _tempCharacter?.CharacterId ?? 0, onSuccess, onFail);
}
