using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Match;

// The ranked match as the server runs it: the ready window, each round's intro, fight and end, the round
// and match results, the walk-over, the final score and the way back; and the pause window.
public partial class GameplayManager
{
    public const float RankedWindowWidth = 275f, PauseWindowWidth = 300f;

    private Room? _rankedRoom;
    private bool _scoreSubscribed;

    private static FlexibleWindow? Dialog => FlexibleWindow.Instance;
    private RoundManager? Rounds => Registry?.RoundManager ?? Host.Scenes.FindFirstActive<RoundManager>();
    private Timer? HudTimer => Host.Scenes.FindFirstActive<Timer>();

    /// <summary>The ranked start: the ready window opens, then the flow listens to the room and says it is ready.</summary>
    public void CreateReadyWindow()
    {
        void Ready()
        {
            matchFinished = false;
            var room = Room;
            if (room == null) return;
            ListenForRanked(room);
            room.ReadyToRankedMode();
        }
        var dialog = Dialog;
        if (dialog == null)
        {
            Ready();
            return;
        }
        dialog.OnNotice(TranslateHandler.GetMessage("loading", "Loading"), TranslateHandler.GetMessage("a92", "Looking for an opponent..."), null, Ready);
    }

    private void ListenForRanked(Room room)
    {
        if (_rankedRoom == room) return;
        UnlistenRanked();
        _rankedRoom = room;
        room.OnReadyToRankedModeCallback += InitializeMatch;
        room.OnInitializeRoundCallback += OnInitializeRound;
        room.OnKOCallback += OnKO;
        room.OnTieCallback += OnTie;
        room.OnUserWinRoundCallback += OnUserWinRound;
        room.OnUserWinMatchCallback += OnUserWinMatch;
        room.OnOpponentLeftMatchCallback += OnOpponentLeftMatch;
        room.OnCancelMatchCallback += OnCancelMatch;
    }

    private void UnlistenRanked()
    {
        var room = _rankedRoom;
        if (room == null) return;
        room.OnReadyToRankedModeCallback -= InitializeMatch;
        room.OnInitializeRoundCallback -= OnInitializeRound;
        room.OnKOCallback -= OnKO;
        room.OnTieCallback -= OnTie;
        room.OnUserWinRoundCallback -= OnUserWinRound;
        room.OnUserWinMatchCallback -= OnUserWinMatch;
        room.OnOpponentLeftMatchCallback -= OnOpponentLeftMatch;
        room.OnCancelMatchCallback -= OnCancelMatch;
        _rankedRoom = null;
    }

    private bool MatchGone => _rankedRoom is { } r && (r.OpponentLeftMatch || r.IsMatchCanceled);

    /// <summary>The server announced a round: the window closes and its intro runs, unless the match is already decided.</summary>
    public void InitializeMatch(int round)
    {
        void Intro()
        {
            if (MatchGone)
            {
                _rankedRoom?.CheckForWinner();
                return;
            }
            var rounds = Rounds;
            if (rounds == null) OnIntroComplete();
            else rounds.InitializeRound(round, OnIntroComplete);
        }
        var dialog = Dialog;
        if (dialog is { IsOpenned: true }) dialog.Close(Intro);
        else Intro();
    }

    private void OnIntroComplete()
    {
        var room = _rankedRoom;
        if (room == null || room.OpponentLeftMatch || room.IsMatchCanceled || matchFinished) return;
        room.OnIntroComplete();
    }

    /// <summary>The round runs: the countdown starts, the HUD shows, and the fighter is asked for.</summary>
    public void OnInitializeRound(bool useTimer, float seconds)
    {
        if (matchFinished) return;
        if (useTimer && HudTimer is { } timer)
        {
            timer.Initialize(seconds);
            timer.RequestTimer();
        }
        Registry?.arenaConfig?.EnableGameplayWindow(true);
        RequestSpawnOnVersusMode();
    }

    /// <summary>A KO or time-out: its messages, then the server is told they were shown; a KO shows the fallen fighter.</summary>
    private void OnKO(int networkId, bool winner, bool timeout)
    {
        Registry?.arenaConfig?.EnableGameplayWindow(false);
        RoundMessages(timeout ? "Timeout" : "KO", winner ? "Youwin" : "Youlose");
        if (timeout) return;
        if (networkId == Connection?.NetworkId) Registry?.backgroundConfiguration?.EnableUpdate(false);
        var fallen = Host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(f => f.NetworkId == networkId && !f.IsDestroyed);
        if (fallen != null && Camera is { } camera)
        {
            camera.GoodByeCamera("K");
            camera.MoveTo(fallen.Transform.Position);
        }
    }

    /// <summary>
    /// A KO outside a ranked match is a battle royale's end: its messages for this player (won or not, by
    /// the last KO or the storm's close), and the final score that follows leads back past the podium.
    /// </summary>
    private void OnMatchKO(int networkId, bool winner, bool timeout)
    {
        if (_rankedRoom != null && _rankedRoom == Room) return; // the ranked rounds take their own KOs
        matchFinished = true;
        if (Connection is { } connection) connection.OnSyncScoreEvent = OnSyncUserScore;
        OnKO(networkId, winner, timeout);
    }

    private void OnTie()
    {
        Registry?.arenaConfig?.EnableGameplayWindow(false);
        RoundMessages("Tie");
    }

    private void RoundMessages(params string[] keys)
    {
        var room = _rankedRoom;
        void Shown() => room?.OnExitRoundMessage();
        var rounds = Rounds;
        if (rounds == null) Shown();
        else rounds.InsertMessage(Shown, keys);
    }

    /// <summary>A round's result: its window, and a second later the readiness for the next (or the winner check).</summary>
    public void OnUserWinRound(string username, bool isTie)
    {
        Registry?.arenaConfig?.EnableGameplayWindow(false);
        HudTimer?.ResetComponent();
        string text = isTie ? TranslateHandler.GetMessage("a96", "Draw!") : username + " " + TranslateHandler.GetMessage("a95", "won the round");
        Window(TranslateHandler.GetMessage("result", "Result"), text, RankedWindowWidth, null);
        StartRoutine(After(1f, () =>
        {
            if (MatchGone) _rankedRoom?.CheckForWinner();
            else _rankedRoom?.ReadyToRankedMode();
        }));
    }

    /// <summary>The match's winner: its window; the final score that follows opens the game-over window.</summary>
    public void OnUserWinMatch(string username)
    {
        matchFinished = true;
        if (!_scoreSubscribed && Connection is { } connection)
        {
            _scoreSubscribed = true;
            connection.OnSyncScoreEvent = OnSyncUserScore;
        }
        void Show()
        {
            Registry?.arenaConfig?.EnableGameplayWindow(false);
            HudTimer?.ResetComponent();
            Window(TranslateHandler.GetMessage("a98", "Match result"), username + " " + TranslateHandler.GetMessage("a97", "won the match"), null, null);
        }
        var dialog = Dialog;
        if (dialog is { IsOpenned: true }) dialog.Close(Show);
        else Show();
    }

    /// <summary>
    /// A team match's end: any open window closes, then the banner of the player's side (1 and 2 are the
    /// teams, 0 a draw); once it has shown the server is told, and the final score that follows leads back.
    /// </summary>
    public void OnTeamMatchEnds(int result)
    {
        matchFinished = true;
        if (Connection is { } connection) connection.OnSyncScoreEvent = OnSyncUserScore;
        void Banner()
        {
            Registry?.arenaConfig?.EnableGameplayWindow(false);
            // The player's team is the one the match lobby gave them.
            var c = Connection;
            string mine = c?.networkPlayers.Find(p => p.NetworkId == c.NetworkId)?.Team ?? "";
            string key = result == 0 ? "Tie" : GameplayScoreboard.TeamKeys.ElementAtOrDefault(result - 1) == mine ? "Youwin" : "Youlose";
            var room = Room;
            var rounds = Rounds;
            if (rounds == null) room?.OnTeamMatchFinishMessage();
            else rounds.InsertMessage(() => room?.OnTeamMatchFinishMessage(), key);
        }
        var dialog = Dialog;
        if (dialog is { IsOpenned: true }) dialog.Close(Banner);
        else Banner();
    }

    /// <summary>The final score: a second later the game-over window, then the podium goes and the way back to the main scene.</summary>
    public void OnSyncUserScore(string data) => StartRoutine(After(1f, () =>
    {
        var connection = Connection;
        void Back() => PodiumOut(() =>
        {
            if (connection == null) return;
            connection.DisconnectFromServer(() =>
            {
                var ads = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>();
                if (ads == null) RequestLoadMainScene(connection);
                else ads.ShowInterstitialAd(() => RequestLoadMainScene(connection), forceShow: true);
            });
        });
        var screen = KelvornOverScreen.Instance;
        if (screen == null)
        {
            Back();
            return;
        }
        screen.Configure(data);
        screen.Open(Back);
    }));

    private void OnOpponentLeftMatch()
    {
        if (Dialog is { OnAnimation: true }) return;
        _rankedRoom?.CheckForWinner();
    }

    /// <summary>The match is off: the walk-over window, whose close leaves the match.</summary>
    private void OnCancelMatch()
    {
        var dialog = Dialog;
        if (dialog == null)
        {
            AbandonMatch(); // nothing to show the walk-over in: straight back
            return;
        }
        void Show() => Window("W.O", TranslateHandler.GetMessage("a94", "The match was cancelled"), RankedWindowWidth, AbandonMatch);
        if (dialog is { IsOpenned: true }) dialog.Close(Show);
        else Show();
    }

    /// <summary>Tells the server the player leaves; its answer takes the player back to the main scene.</summary>
    private void AbandonMatch()
    {
        var connection = Connection;
        if (connection == null || !connection.IsConnected)
        {
            RequestLoadMainScene(connection);
            return;
        }
        connection.OnAbandonMatch += OnLeaveAnswered;
        connection.AbandonarPartida();
    }

    /// <summary>The pause window: resume closes it, the leave button leaves the match.</summary>
    public void Pause()
    {
        Paused = true;
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Pause");
        dialog.Clear();
        dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(TranslateHandler.GetMessage("a60", "Game paused"),
            new TextSettings(Kelvorn.Engine.UI.TextAnchor.MiddleCenter, 11, Kelvorn.Engine.Graphics.Color.White)));
        dialog.ConfigureFlexibleButton([new FlexibleButtonData
        {
            tittle = TranslateHandler.GetMessage("a61", "Leave"),
            onClickEvent = () => dialog.Close(LeaveMatch),
        }]);
        dialog.Configure(PauseWindowWidth);
        dialog.ConfigureCloseButton(() => dialog.Close(() => Paused = false));
        dialog.ExternalOpen(null);
    }

    /// <summary>The server refused a request: the player answers whether to go on (the bottom button) or not (the close).</summary>
    public void OnRequestFail(int id)
    {
        var dialog = Dialog;
        var connection = Connection;
        if (dialog == null)
        {
            connection?.OnRequestFailResult(false);
            return;
        }
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Error");
        dialog.Clear();
        dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(TranslateHandler.GetMessage("a99", "The request failed"),
            new TextSettings(Kelvorn.Engine.UI.TextAnchor.MiddleCenter, 11, Kelvorn.Engine.Graphics.Color.White)));
        dialog.ConfigureFlexibleButton([new FlexibleButtonData
        {
            tittle = TranslateHandler.GetMessage("a100", "Try again"),
            onClickEvent = () => dialog.Close(() => connection?.OnRequestFailResult(true)),
        }]);
        dialog.Configure(PauseWindowWidth);
        dialog.ConfigureCloseButton(() => dialog.Close(() => connection?.OnRequestFailResult(false)));
        dialog.ExternalOpen(null);
    }

    /// <summary>The bonus notice; its close sends the score request with the bonus choice.</summary>
    public void CreateBonusWindow()
    {
        bonusMessage = TranslateHandler.GetMessage("a126", "Bonus");
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.OnNotice("Bonus!", bonusMessage, CloseBonusWindow, null);
    }

    public void CloseBonusWindow()
    {
        if (bonusRoutine != null)
        {
            StopRoutine(bonusRoutine);
            bonusRoutine = null;
        }
        var room = Room;
        void Ask() => room?.RequestScoreOnServer(doubleReward);
        if (Dialog is { IsOpenned: true } dialog) dialog.Close(Ask);
        else Ask();
    }

    /// <summary>Leaves the match ("AbandonarPartida").</summary>
    public void DisconnectRoom() => Connection?.AbandonarPartida();

    /// <summary>A ranked notice: no close button unless one is given (it closes the window, then runs).</summary>
    private static void Window(string title, string text, float? width, Action? onClose)
    {
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.ConfigureWindow();
        dialog.ConfigureTittle(title);
        dialog.Clear();
        dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(text,
            new TextSettings(Kelvorn.Engine.UI.TextAnchor.MiddleCenter, BaseFlexibleWindow.Settings.defaultTextSize, Kelvorn.Engine.Graphics.Color.White)));
        dialog.Configure(width ?? BaseFlexibleWindow.Settings.defaultScreenWidth);
        dialog.ConfigureCloseButton(onClose == null ? null : () => dialog.ExternalClose(onClose));
        dialog.ExternalOpen(null);
    }
}
