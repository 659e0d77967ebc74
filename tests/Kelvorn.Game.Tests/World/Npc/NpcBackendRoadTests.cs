/*
 * Plays Morsu's, Talvesh's and Fenwhar's talks against a running request backend and checks
 * sentences, gold and storages together. Backend wires an NpcBackend to a session, Wait drains the
 * session's queue while the rig runs frames, and Talk presses through one dialogue from start to
 * closed box. Nothing moves between two waits, so code that expects an answer has to go through
 * Wait. The talks of a test build on each other: each leaves state with the backend that the next
 * one starts from, so their order matters.
 */
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>
/// Talvesh's respect mission end to end against the real backend on loopback: he starts it, Fenwhar sells
/// every candy stage (the backend takes each price and checks the order), and Talvesh hands the mission in,
/// the backend granting its reward.
/// </summary>
public sealed class NpcBackendRoadTests : IDisposable
{
    private readonly RequestBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    private static Dialogue D(params string[] s) => Dialogue.Of(null, s);

    /// <summary>
    /// Storage and NPC controllers are made by the session on demand, while the mission controller
    /// is the one passed in, so a test can share it between NPCs and read it afterwards. The
    /// inventory is fetched through a lambda at each use and thus follows the session; the equipped
    /// character stays fixed.
    /// </summary>
    private static NpcBackend Backend(RequestSession session, int character, DBMissionController missions) => new()
    {
        Missions = new BackendNpcMissions(() => missions),
        Storages = session.Make<DBStorageController>,
        Npcs = session.Make<DBNPCHandler>,
        PlayGacha = (id, ok, fail) => session.Make<DBGachaController>().RequestGachaWithTotals(id, _ => ok(), fail),
        EquippedCharacterId = () => character,
        Inventory = () => session.Inventory,
    };

    /// <summary>
    /// Checks the condition first, so one already met costs no frame. Each round handles the queued
    /// answers, lets the dialogue react in a frame and sleeps briefly to leave time for the
    /// backend. After thirty seconds it fails with the given text instead of hanging.
    /// </summary>
    private static void Wait(RequestSession session, DialogueRig rig, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, what);
            session.Queue.Drain();
            rig.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses the first button through the talk (Next, or the first option), noting every sentence, until it ends.</summary>
    private static List<string> Talk(RequestSession session, DialogueRig rig, BaseNPCDialogue script, Func<int, bool>? choose = null)
    {
        // The sentences collected here are both the result and part of the stall message, which
        // shows how far the talk got.
        var said = new List<string>();
        bool ended = false;
        script.Initialize(() => ended = true, null);
        while (!ended)
        {
            // Ready means that a button of either row is shown and typing is over, so the text
            // noted below is complete. The talk may also end during the wait, hence the check
            // right after it.
            Wait(session, rig, () => ended || (rig.VerticalShown.Any() || rig.Box.dialogueHorizontalButtons.Any(b => b.Shown)) && !rig.Box.Typing, "the talk stalled after: " + string.Join(" | ", said));
            if (ended) break;
            said.Add(rig.Text);
            var options = rig.Box.dialogueHorizontalButtons.Where(b => b.Shown).ToList();
            // The count passed to choose includes the sentence just noted, so n => n == 1 takes
            // the first option at the opening sentence. In other cases the box's first button is
            // pressed.
            if (options.Count > 0 && choose != null && choose(said.Count)) options[0].OnClick();
            else rig.Box.PressFirstButton();
            rig.Frame();
        }
        Wait(session, rig, () => !rig.Box.Talking, "the box stayed open");
        return said;
    }

    [Fact]
    public void MorsusDrawAndMissionAreTheBackendsPriceAndReward()
    {
        using var session = _backend.NewSession();
        using var rig = new DialogueRig();
        int character = session.Inventory.characters[0].character_id;
        var morsu = new Kelvorn.Engine.Scene.SceneObject("Morsu").AddComponent<MorsuDialogueHandler>();
        morsu.backend = Backend(session, character, session.Make<DBMissionController>());
        var m = morsu.property;
        m.introDialogue = D("what will it be?");
        m.gachaDialogue = D("%%%% a spin");
        m.gachaAcceptDialogue = D("hold your breath");
        m.gachaSucessDialogue = D("there it is");
        m.introMissionStepOne = D("take it?");
        m.onUserAcceptMissionStepOne = D("splendid");
        m.onUserCompleteMissionStepOne = D("your reward");
        m.onMissionUnavailable = D("nothing more");
        // Taken before any talk, so the checks below can show that starting the mission and being
        // reminded of it leave the gold alone, and that the hand-in adds 250.
        int gold = session.Gold;

        // "Mission" is the first option; Next takes the mission.
        m.keepMissionDialogue = D("go show them");
        Assert.Equal(new[] { "what will it be?", "take it?", "splendid" }, Talk(session, rig, morsu, n => n == 1));
        // Only a knock-out a game server saw makes the mission due.
        Assert.Equal(new[] { "what will it be?", "go show them" }, Talk(session, rig, morsu, n => n == 1));
        Assert.Equal(gold, session.Gold);
        // The knock-out is written straight to the backend, past the session. The next talk can
        // know of it only from what the backend reports.
        Assert.Equal(System.Net.HttpStatusCode.OK, _backend.ServerWrite("server/missionProgress",
            new Newtonsoft.Json.Linq.JObject { ["event_id"] = "ko1", ["user_id"] = session.UserId, ["character_id"] = character, ["objective"] = "ko" }));
        Assert.Equal(new[] { "what will it be?", "your reward" }, Talk(session, rig, morsu, n => n == 1));
        Assert.Equal(gold + 250, session.Gold);
        // The reward has been paid, so the same choice now finds nothing to hand in or to take.
        Assert.Equal(new[] { "what will it be?", "nothing more" }, Talk(session, rig, morsu, n => n == 1));

        // "Gacha" is the second: the backend takes the price of a draw.
        int beforeDraw = session.Gold;
        // The draw is driven by hand because Talk can only click the first option, and "Gacha" is
        // the second.
        var said = new List<string>();
        bool ended = false;
        morsu.Initialize(() => ended = true, null);
        Wait(session, rig, () => rig.Box.dialogueHorizontalButtons.Count == 2 && !rig.Box.Typing, "no options");
        rig.Box.dialogueHorizontalButtons[1].OnClick();
        while (!ended)
        {
            Wait(session, rig, () => ended || rig.VerticalShown.Any() && !rig.Box.Typing, "the draw stalled after: " + string.Join(" | ", said));
            if (ended) break;
            said.Add(rig.Text);
            rig.Box.PressFirstButton();
            rig.Frame();
        }
        // The opening sentence was not noted in this loop, so the first entry is the offer, with
        // %%%% filled by the price of 100. Only the first and last sentences are checked.
        Assert.Equal("100 a spin", said[0]);
        Assert.Equal("there it is", said[^1]);
        // The price is the backend's to take; the best gold prize of the draw is less than it.
        Assert.True(session.Gold < beforeDraw, "the draw cost nothing");
    }

    [Fact]
    public void TheCandyErrandRunsOnTheBackendsWordAndItsRewardIsTheBackends()
    {
        using var session = _backend.NewSession();
        using var rig = new DialogueRig();
        int character = session.Inventory.characters[0].character_id;
        // One mission controller serves both NPCs, and its list is read after the hand-in.
        var missions = session.Make<DBMissionController>();
        var backend = Backend(session, character, missions);
        // Hides the static Talk and fixes session and rig. No choose is passed, so each talk takes
        // the first button all the way, which accepts every offer.
        List<string> Talk(BaseNPCDialogue script) => NpcBackendRoadTests.Talk(session, rig, script);

        var talvesh = new Kelvorn.Engine.Scene.SceneObject("Talvesh").AddComponent<TalveshDialogueHandler>();
        talvesh.backend = backend;
        talvesh.MUIAvailableCharacters.Add(character);
        var t = talvesh.property;
        t.OnTalkDialogue = D("greeting");
        t.respectMission.onUserTalkWithoutInitializeMission = D("task?");
        t.respectMission.onUserAcceptInitializeMission = D("listen");
        t.respectMission.missionIntro = D("candies?");
        t.respectMission.onUserAcceptCandyMission = D("off you go");
        t.respectMission.onWaitingForCandy = D("waiting");
        t.respectMission.onCandyReceived = D("thank you");

        var fenwhar = new Kelvorn.Engine.Scene.SceneObject("Fenwhar").AddComponent<FenwharDialogueHandler>();
        fenwhar.backend = backend;
        fenwhar.talkableCharacters.Add(character);
        var f = fenwhar.property;
        f.defaultDialogue = D("nothing today");
        // The marks differ from Morsu's: here %%%% is the candy, #### the price and $$$$ the
        // currency, while @@@@ is the person it is for. In the last introduction sentence %%%0 to
        // %%%2 are the three candies in order of sale.
        f.talveshRespectMission = new TalveshRespectMissionDialogues
        {
            intro = D("for @@@@?", "one at a time", "I have %%%0, %%%1 and %%%2"),
            askWantToPurchase = D("%%%% for #### $$$$?"),
            onPurchasingAnItem = D("here: %%%%"),
            onPurchasingAllItems = D("all for @@@@"),
            onPurchasingFail = D("you cannot pay"),
            onDeclinePurchase = D("suit yourself"),
        };

        int gold = session.Gold;
        Assert.Equal(new[] { "task?", "listen", "candies?", "off you go" }, Talk(talvesh));
        // Read from the session's inventory rather than from the handler: storage 11 at 1 is what
        // records the accepted task.
        Assert.True(session.Inventory.GetCharacter(character)!.IsStorageEqualsTo(11, 1), "the backend did not record the accepted task");
        Assert.Equal(new[] { "waiting" }, Talk(talvesh));

        var sale = Talk(fenwhar);
        static string T(string key) => Kelvorn.Game.Core.TranslateHandler.GetMessage(key, key);
        string gold1 = T("c_1");
        // Ten sentences in one talk: three of introduction, then a question and a handover for
        // each of three candies, then the closing one. Names come from the translation keys, so
        // the wording may change without breaking this.
        Assert.Equal(new[]
        {
            "for " + T("a244") + "?", "one at a time", $"I have {T("s_n_12_2")}, {T("s_n_12_3")} and {T("s_n_12_4")}",
            $"{T("s_n_12_2")} for 1000 {gold1}?", "here: " + T("s_n_12_2"),
            $"{T("s_n_12_3")} for 1500 {gold1}?", "here: " + T("s_n_12_3"),
            $"{T("s_n_12_4")} for 2000 {gold1}?", "here: " + T("s_n_12_4"),
            "all for " + T("a244"),
        }, sale);
        // The three prices add up to 4500, and each must have been taken once.
        Assert.Equal(gold - 1000 - 1500 - 2000, session.Gold);
        // The candy keys end in 2, 3 and 4, and with the last one bought storage 12 stands at 5.
        // Fenwhar then has nothing left to sell and falls back to his default sentence.
        Assert.True(session.Inventory.GetCharacter(character)!.IsStorageEqualsTo(12, 5));
        Assert.Equal(new[] { "nothing today" }, Talk(fenwhar));

        Assert.Equal(new[] { "thank you" }, Talk(talvesh));
        // The hand-in pays 250 on top of what the candies left: starting from 10000, that would be
        // 10000 - 4500 + 250 = 5750.
        Assert.Equal(gold - 4500 + 250, session.Gold);
        Assert.Contains(missions.characterMissions ?? talvesh.characterMissions, m => m.mission?.id == 56 && m.IsComplete);

        // Respected now, the character gets the two-step mission; each step moves on only once a game server saw a match won.
        t.uiMission.intro = D("a first bout");
        t.uiMission.resume = D("win it first");
        t.uiMission.conclusion = D("well fought");
        t.muiMission.intro = D("a second bout");
        t.muiMission.resume = D("win that too");
        t.muiMission.conclusion = D("you are ready");
        // The first talk of a step tells the introduction and the reminder together; a repeated
        // talk tells only the reminder until a win is reported.
        Assert.Equal(new[] { "a first bout", "win it first" }, Talk(talvesh));
        Assert.Equal(new[] { "win it first" }, Talk(talvesh));
        Win("w1");
        Assert.Equal(new[] { "well fought" }, Talk(talvesh));
        // Handing in a step and opening the next are separate talks, so the second bout is
        // proposed only here, after "well fought" ended the one before.
        Assert.Equal(new[] { "a second bout", "win that too" }, Talk(talvesh));
        // Gold is noted again at this point, so the 250 checked below belongs to the second step
        // alone.
        int before = session.Gold;
        Win("w2");
        Assert.Equal(new[] { "you are ready" }, Talk(talvesh));
        Assert.Equal(before + 250, session.Gold);
        // With both steps handed in no mission talk is left, and Talvesh is back to his plain
        // greeting.
        Assert.Equal(new[] { "greeting" }, Talk(talvesh));

        // Reports a won match for this user and character under its own event id. The status is
        // checked here so that a refused report fails at once and not as a wrong sentence in a
        // later talk.
        void Win(string id) => Assert.Equal(System.Net.HttpStatusCode.OK, _backend.ServerWrite("server/missionProgress",
            new Newtonsoft.Json.Linq.JObject { ["event_id"] = id, ["user_id"] = session.UserId, ["character_id"] = character, ["objective"] = "win" }));
    }
}
