using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>
/// The in-match HUD builder: the player's HUD (room name and head count, the leave button) or the
/// spectator's (the change-target and leave buttons), on the scene's HUD canvas; and the running
/// mission's text line.
/// </summary>
public partial class GameplayUI : Behaviour
{
    // This scene's registry: its sibling on the gameplay root (several hosts may run in one process).
    private GameplayComponents? Registry => SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();

    public RectTransform? hudRoot;
    public Template? missionTemplate;
    public Transform? root;
    private Label? _missionText;

    /// <summary>The mission line, made from its template under the root on first use (a plain label without one).</summary>
    public Label? MissionText
    {
        get
        {
            if (Alive.Is(_missionText)) return _missionText;
            var parent = root ?? hudRoot ?? Transform;
            SceneObject made = missionTemplate != null ? Host.Instantiate(missionTemplate) : new SceneObject("Mission Text", new RectTransform());
            made.Transform.SetParent(parent, false);
            _missionText = made.GetComponent<Label>() ?? made.AddComponent<Label>();
            return _missionText;
        }
    }
    private RectTransform? _hud;
    private Label? _roomLabel;
    private Label? _countLabel;
    private int _shownCount = -1;
    private readonly RoomLink _link;

    public GameplayUI() => _link = new RoomLink(r => r.ExperienceUpdated += OnExperience, r => r.ExperienceUpdated -= OnExperience);

    private void OnExperience(int experience, int level, int gained) => ExperienceBar?.UpdateBar(experience, level, legacyMode: false);

    protected override void OnDestroy()
    {
        _link.Release();
        Unfollow();
        ReleasePortrait();
    }

    private FacesetHandler? _faceset;

    private void ReleasePortrait()
    {
        if (_faceset != null) Kelvorn.Game.Core.DelegateHandler.onMovementDelegate -= _faceset.OnMovement;
        _faceset = null;
    }

    /// <summary>The player's portrait, beside the room plate; hidden until the fighter's face is known.</summary>
    private static FacesetHandler BuildPortrait(RectTransform hud)
    {
        var frame = UiBuild.At(UiBuild.Node("Portrait", hud), new Vector2(0, 1), new Vector2(58, 58), new Vector2(324, -16));
        KelvornTheme.Skin(UiBuild.Panel(frame, Color.White with { A = 0.9f }), KelvornTheme.Shared.Plate);
        var face = UiBuild.Panel(UiBuild.At(UiBuild.Node("Face", frame), new Vector2(0.5f, 0.5f), new Vector2(50, 50)), Color.White);
        var handler = frame.SceneObject.AddComponent<FacesetHandler>();
        handler.content = face;
        handler.SetFaceset(null);
        return handler;
    }

    public bool IsSpectatorHud { get; private set; }
    public bool Built => _hud != null;
    public Button? LeaveButton { get; private set; }
    public Button? ChangeTargetButton { get; private set; }

    /// <summary>How the HUD canvas weighs the screen's height against its width for an interface size in [0, 1].</summary>
    public static float CanvasMatch(float interfaceSize) => (1 - Math.Clamp(interfaceSize, 0f, 1f)) * 0.2f + 0.4f;

    /// <summary>Sets the HUD canvas to the player's interface size preference.</summary>
    public void ApplyInterfaceSize()
    {
        Transform? t = hudRoot;
        while (t != null && t.SceneObject.GetComponent<Canvas>() == null) t = t.Parent;
        if (t?.SceneObject.GetComponent<Canvas>() is { } canvas)
            canvas.MatchWidthOrHeight = CanvasMatch(Host.Preferences.GetFloat(Kelvorn.Game.Core.Options.OptionKeys.CanvasSize, Kelvorn.Game.Core.Options.OptionKeys.CanvasSizeDefault));
    }

    public void Initialize(BaseGameSettings? settings, bool isRankedMatch)
    {
        Dispose();
        ApplyInterfaceSize();
        IsSpectatorHud = false;
        if (settings is HuntGameSettings hunt)
        {
            Configure(hunt);
            ConfigureGenerics();
            return;
        }
        _hud = Build(isRankedMatch ? "Ranked HUD" : "Player HUD");
        Menus.Variants.GameplayWindows.RegisterButtons(_hud);
        LeaveButton = AddButton("Leave", new Vector2(1, 1), new Vector2(-16, -16), () => GameplayManager.Instance?.LeaveMatch());
        MissionButton = AddButton("Missions", new Vector2(1, 0.5f), new Vector2(-16, 24), Menus.Variants.GameplayWindows.InputMission);
        LuckyWheelButton = AddButton("Wheel", new Vector2(1, 0.5f), new Vector2(-16, -24), Menus.Variants.GameplayWindows.InputLuckyWheel);
        Menus.Variants.GameplayWindows.AddWindowButtons(AddButton);
        Scoreboard = _hud.SceneObject.AddComponent<GameplayScoreboard>();
        Scoreboard.canvas = _hud;
        ScoreboardButton = AddButton("Score", new Vector2(1, 1), new Vector2(-136, -16), Scoreboard.Toggle);
        if (Host.Scenes.FindFirstActive<NetworkClient>()?.matchSettings is { teamMode: true })
        {
            TeamStrip = TeamHUDUI.Build(_hud, GameplayScoreboard.TeamKeys);
            TeamStrip.SceneObject.SetActive(false); // shown by the group join's team scores
        }
        if (isRankedMatch)
        {
            PauseButton = AddButton("Pause", new Vector2(1, 1), new Vector2(-256, -16), () => GameplayManager.Instance?.Pause());
            RoundTimer = BuildTimer(_hud);
            OwnBar = DynamicBar.Build(_hud, new Vector2(0, 1), new Vector2(16, -84), reverse: false);
            OpponentBar = DynamicBar.Build(_hud, new Vector2(1, 1), new Vector2(-16, -84), reverse: true);
        }
        Chat = GameplayChat.Build(_hud);
        ExperienceBar = ExperienceBarController.Build(_hud);
        BuildActionButtons(_hud);
        BuildLobbyHud(_hud);
        BuildTechniqueButtons(_hud);
        BuildControlButtons(_hud);
        BuildJoystick(_hud);
        Hud!.enableChatButton = EnableChatButton;
        Hud.teamHUD = new TeamHUD(TeamStrip);
        // The portrait hears the fighter's movement states for as long as this HUD stands.
        Hud.facesetHandler = BuildPortrait(_hud);
        _faceset = Hud.facesetHandler;
        Kelvorn.Game.Core.DelegateHandler.onMovementDelegate += _faceset.OnMovement;
        // The combo text sits over the whole HUD.
        Hud.textCombo = BuildComboText(_hud);
        comboText = Hud.textCombo;
        if (textRoot != null) comboText.Transform.SetParent(textRoot, false);
        if (Registry is { } registry) registry.Chat = Chat;
        // The hunt kind's panel adds the loot button: it asks the server for the drops at the fighter's feet.
        if (settings?.Id == BaseGameSettings.HuntId)
            LootButton = AddButton("Loot", new Vector2(1, 0), new Vector2(-16, 96), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.CatchLoot());
    }

    /// <summary>
    /// The hunt kind's own panels: its HUD, chat and buttons from its settings; and once the match's score
    /// comes, the player's data is refreshed for the character played before the way back.
    /// </summary>
    public void Configure(HuntGameSettings hunt)
    {
        _hud = UiBuild.Stretch(UiBuild.Node("Hunt UI", hudRoot));
        HuntHud = Place(hunt.hud);
        Hud = HuntHud.SceneObject.GetComponent<GameplayHUD>();
        OwnBar = HuntHud.SceneObject.GetComponentInChildren<DynamicBar>();
        ExperienceBar = HuntHud.SceneObject.GetComponentInChildren<ExperienceBarController>();
        Chat = Place(hunt.chat).SceneObject.GetComponentInChildren<GameplayChat>();
        if (Registry is { } registry) registry.Chat = Chat;
        var buttons = Place(hunt.buttons);
        HuntButtons = buttons.SceneObject.GetComponent<HuntButtonConfiguration>();
        HuntButtons?.Configure();
        buttons.SceneObject.GetComponent<GameplayInventory>()?.Initialize();
        LootButton = HuntButtons?.lootButton?.button;
        AdditionalButton = HuntButtons?.auxiliarButton;
        TransformationButton = HuntButtons?.transformationButton;
        CombatButton = HuntButtons?.combatButton;
        // The hunt HUD keeps its combo text where it is.
        comboText = Hud?.TextCombo;
        LeaveButton = AddButton("Leave", new Vector2(1, 1), new Vector2(-16, -16), () => GameplayManager.Instance?.LeaveMatch());
        if (Host.Scenes.FindFirstActive<NetworkClient>() is { } connection)
        {
            void OnScore(string json)
            {
                if (!WireJsonRead(json, out var score))
                {
                    Kelvorn.Engine.App.Log.Write("Hunt: the match's score could not be read.");
                    return;
                }
                var requests = Kelvorn.Game.Backend.Requests.DBGenericsController.Instance;
                if (requests == null) return;
                requests.GetUnlimitedMatchData(score.characterId, () => connection.DisconnectFromServer(() =>
                {
                    var ads = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>();
                    if (ads == null) connection.DisposeGameMode();
                    else ads.ShowInterstitialAd(connection.DisposeGameMode, forceShow: true);
                }), error => Kelvorn.Engine.App.Log.Write($"Hunt: the player's data was not refreshed ({error.code})."));
            }
            connection.OnSyncScoreEvent = OnScore;
        }
    }

    private static bool WireJsonRead(string json, out UnlimitedMatchScore score)
    {
        bool ok = Kelvorn.Protocol.WireJson.TryDeserialize<UnlimitedMatchScore>(json, out var read, out _) && read != null;
        score = read ?? new UnlimitedMatchScore();
        return ok;
    }

    /// <summary>The button opacity of the player's preference over the hunt panel's buttons.</summary>
    public void ConfigureGenerics()
    {
        float opacity = Host.Preferences.GetFloat(Kelvorn.Game.Core.Options.OptionKeys.ButtonsOpacity, Kelvorn.Game.Core.Options.OptionKeys.ButtonsOpacityDefault);
        if (HuntButtons == null) return;
        buttonData.Clear();
        buttonData.AddRange(HuntButtons.SceneObject.GetComponentsInChildren<ButtonConfiguration>());
        foreach (var b in buttonData) b.SetAlpha(Math.Max(opacity, 0.2f));
        if (_hud != null) BuildJoystick(_hud);
    }

    private RectTransform Place(Kelvorn.Engine.Scene.Template template)
    {
        var made = Host.Instantiate(template);
        made.Transform.SetParent(_hud, false);
        return (RectTransform)made.Transform;
    }

    /// <summary>The hunt kind's HUD and its button panel.</summary>
    public RectTransform? HuntHud { get; private set; }
    public HuntButtonConfiguration? HuntButtons { get; private set; }

    /// <summary>The player's HUD's ways into the missions window and the lucky wheel.</summary>
    public Button? MissionButton { get; private set; }
    public Button? LuckyWheelButton { get; private set; }

    /// <summary>The hunt kind's loot button.</summary>
    public Button? LootButton { get; private set; }

    /// <summary>The team scores of a team match's HUD.</summary>
    public TeamHUDUI? TeamStrip { get; private set; }

    /// <summary>The ranked HUD's health bars: the player's on the left, the opponent's on the right.</summary>
    public DynamicBar? OwnBar { get; private set; }
    public DynamicBar? OpponentBar { get; private set; }
    private double _nextBarLook;

    /// <summary>Keeps the two bars on the fighters of this round (each round spawns new ones).</summary>
    private void BindBars(Room room)
    {
        if (OwnBar == null || Host.Time.TimeSinceStart < _nextBarLook) return;
        _nextBarLook = Host.Time.TimeSinceStart + 0.25;
        int own = Host.Scenes.FindFirstActive<NetworkClient>()?.NetworkId ?? 0;
        var players = room.NetworkPlayerData;
        for (int i = 0; i < players.Count; i++)
        {
            var entry = players[i];
            if (entry.playerInstance is not { IsDestroyed: false } fighter) continue;
            var health = fighter.SceneObject.GetComponent<Kelvorn.Game.Fighter.BasePlayerInstance>()?.Stats?.Get(Kelvorn.Game.Fighter.StatType.Health);
            var bar = entry.networkId == own ? OwnBar : OpponentBar;
            if (health == null || bar == null || bar.target == health) continue;
            bar.ResetComponent();
            bar.Bind(health);
        }
    }

    /// <summary>The ranked HUD's pause button and round countdown.</summary>
    public Button? PauseButton { get; private set; }
    public Timer? RoundTimer { get; private set; }

    private static Timer BuildTimer(RectTransform hud)
    {
        var plate = UiBuild.At(UiBuild.Node("Round timer", hud), new Vector2(0.5f, 1), new Vector2(96, 52), new Vector2(0, -12));
        KelvornTheme.Skin(UiBuild.Panel(plate, Color.White with { A = 0.9f }), KelvornTheme.Shared.Plate);
        var text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Seconds", plate)), "", 28);
        text.Bold = true;
        var timer = plate.SceneObject.AddComponent<Timer>();
        timer.root = plate.SceneObject;
        timer.timerText = text;
        return timer;
    }

    /// <summary>The scoreboard panel of the player's HUD and the button that opens it.</summary>
    public GameplayScoreboard? Scoreboard { get; private set; }
    public Button? ScoreboardButton { get; private set; }

    /// <summary>The experience bar of the player's HUD.</summary>
    public ExperienceBarController? ExperienceBar { get; private set; }

    /// <summary>The chat panel of the player's HUD.</summary>
    public GameplayChat? Chat { get; private set; }

    /// <summary>
    /// The spectator's HUD: the next-target and leave buttons, faded to the player's button opacity and
    /// in the default theme (the first theme when the settings set none).
    /// </summary>
    public void ConfigureSpectatorHUD()
    {
        Dispose();
        ApplyInterfaceSize();
        IsSpectatorHud = true;
        _hud = Build("Spectator HUD");
        var change = ControlButton(_hud, "Next", ChangeTag, new Vector2(1, 1), new Vector2(-104, -16), () => GameplayManager.Instance?.ChangeSpectatorTarget());
        var leave = ControlButton(_hud, "Leave", "", new Vector2(1, 1), new Vector2(-16, -16), () => GameplayManager.Instance?.PauseSpectator());
        leave.icon_image?.SceneObject.SetActive(false); // the caption says it all
        ChangeTargetButton = change.button;
        LeaveButton = leave.button;
        SpectatorHud = _hud.SceneObject.AddComponent<SpectatorHUD>();
        SpectatorHud.transferableButtons.Add(change);
        SpectatorHud.transferableButtons.Add(leave);
        float opacity = Math.Max(ButtonOpacity, ForbiddenAlpha);
        foreach (var b in buttonData) b.SetAlpha(opacity);
        BuildActionButtons(_hud);
        if (Settings is { } settings && SpectatorTheme(settings) is { } theme) ConfigureTheme(theme);
    }

    /// <summary>Removes the built HUD.</summary>
    public void Dispose()
    {
        if (_hud != null) SceneObject.Destroy(_hud.SceneObject);
        _hud = null;
        _roomLabel = _countLabel = null;
        LeaveButton = ChangeTargetButton = ScoreboardButton = PauseButton = MissionButton = LuckyWheelButton = LootButton = null;
        Scoreboard = null;
        RoundTimer = null;
        OwnBar = OpponentBar = null;
        TeamStrip = null;
        Chat = null;
        ExperienceBar = null;
        inputTechniqueData.Clear();
        IsTechniquesConfigured = false;
        ReleasePortrait();
        Hud = null;
        SpectatorHud = null;
        ButtonPanel = null;
        HuntHud = null;
        HuntButtons = null;
        if (comboText != null && textRoot != null && comboText.Transform.Parent == textRoot) SceneObject.Destroy(comboText.SceneObject);
        comboText = null;
        StopRoutine(handle);
        handle = null;
        count = 0;
        buttonData.Clear();
        AdditionalButton = ZButton = TransformationButton = CombatButton = EnableChatButton = StandButton = null;
        Joystick = null;
        initialized = false;
        _tempTheme = null;
        Unfollow();
        _shownCount = -1;
    }

    private float _bannerInset;

    /// <summary>A banner across the top of the screen would cover the HUD's top row: the HUD starts below it.</summary>
    private void KeepClearOfBanner()
    {
        if (_hud == null) return;
        float pixels = Kelvorn.Game.Core.Ads.DesktopAdPresenter.TopBannerPixelsOf(Host);
        Transform? t = _hud;
        while (t != null && t.SceneObject.GetComponent<Canvas>() == null) t = t.Parent;
        float scale = t?.SceneObject.GetComponent<Canvas>() is { ScaleFactor: > 0 } canvas ? canvas.ScaleFactor : 1f;
        float inset = pixels / scale;
        if (inset == _bannerInset && _hud.OffsetMax.Y == -inset) return;
        _bannerInset = inset;
        _hud.OffsetMax = new Vector2(_hud.OffsetMax.X, -inset);
    }

    private RectTransform Build(string name)
    {
        var root = UiBuild.Stretch(UiBuild.Node(name, hudRoot));
        var plate = UiBuild.At(UiBuild.Node("Room plate", root), new Vector2(0, 1), new Vector2(300, 58), new Vector2(16, -16));
        KelvornTheme.Skin(UiBuild.Panel(plate, Color.White with { A = 0.9f }), KelvornTheme.Shared.Panel);
        var connection = Host.Scenes.FindFirstActive<NetworkClient>();
        _roomLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Room", plate), new Vector2(0.5f, 1), new Vector2(280, 24), new Vector2(0, -6)),
            connection?.roomData?.roomName ?? "", 18, TextAnchor.MiddleLeft);
        _countLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Players", plate), new Vector2(0.5f, 1), new Vector2(280, 20), new Vector2(0, -32)),
            "", 14, TextAnchor.MiddleLeft);
        _countLabel.Color = new Color(0.8f, 0.85f, 0.9f);
        return root;
    }

    private Button AddButton(string caption, Vector2 anchor, Vector2 position, Action onClick)
    {
        var (button, image, label) = UiBuild.Button(UiBuild.At(UiBuild.Node(caption, _hud), anchor, new Vector2(110, 40), position), caption, 18, Color.White);
        KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
        label.Bold = true;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The spectator's HUD while the spectator HUD is built.</summary>
    public SpectatorHUD? SpectatorHud { get; private set; }

    protected override void Update()
    {
        KeepClearOfBanner();
        _link.Refresh(Host);
        if (_link.Room is { } linked)
        {
            BindBars(linked);
            if (SpectatorHud is { Initialized: false } spectator) spectator.Initialize();
        }
        if (_countLabel == null) return;
        int count = _link.Room?.NetworkPlayerData.Count ?? 0;
        if (count == _shownCount) return;
        _shownCount = count;
        // Another fighter to watch only when there are two or more.
        if (ChangeTargetButton != null) ChangeTargetButton.Interactable = count > 1;
        _countLabel.Text = count == 1 ? "1 fighter here" : count.ToString(CultureInfo.InvariantCulture) + " fighters here";
    }
}
