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

    [Fact]
    public void TheCandyErrandRunsOnTheBackendsWordAndItsRewardIsTheBackends()
    {
        using var session = _backend.NewSession();
        using var rig = new DialogueRig();
        int character = session.Inventory.characters[0].character_id;
        var missions = session.Make<DBMissionController>();
        var backend = new NpcBackend
        {
            Missions = new BackendNpcMissions(() => missions),
            Storages = session.Make<DBStorageController>,
            Npcs = session.Make<DBNPCHandler>,
            PlayGacha = (_, _, fail) => fail(new Kelvorn.Game.Backend.Client.DBRequestError("no gacha here", -1)),
            EquippedCharacterId = () => character,
            Inventory = () => session.Inventory,
        };
        void Wait(Func<bool> done, string what)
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
        // Presses Next (or the first button) through the talk, noting every sentence, until it ends.
        List<string> Talk(BaseNPCDialogue script)
        {
            var said = new List<string>();
            bool ended = false;
            script.Initialize(() => ended = true, null);
            while (!ended)
            {
                Wait(() => ended || rig.VerticalShown.Any() && !rig.Box.Typing, "the talk stalled after: " + string.Join(" | ", said));
                if (ended) break;
                said.Add(rig.Text);
                rig.Box.PressFirstButton();
            }
            Wait(() => !rig.Box.Talking, "the box stayed open");
            return said;
        }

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
        Assert.True(session.Inventory.GetCharacter(character)!.IsStorageEqualsTo(11, 1), "the backend did not record the accepted task");
        Assert.Equal(new[] { "waiting" }, Talk(talvesh));

        var sale = Talk(fenwhar);
        static string T(string key) => Kelvorn.Game.Core.TranslateHandler.GetMessage(key, key);
        string gold1 = T("c_1");
        Assert.Equal(new[]
        {
            "for " + T("a244") + "?", "one at a time", $"I have {T("s_n_12_2")}, {T("s_n_12_3")} and {T("s_n_12_4")}",
            $"{T("s_n_12_2")} for 1000 {gold1}?", "here: " + T("s_n_12_2"),
            $"{T("s_n_12_3")} for 1500 {gold1}?", "here: " + T("s_n_12_3"),
            $"{T("s_n_12_4")} for 2000 {gold1}?", "here: " + T("s_n_12_4"),
            "all for " + T("a244"),
        }, sale);
        Assert.Equal(gold - 1000 - 1500 - 2000, session.Gold);
        Assert.True(session.Inventory.GetCharacter(character)!.IsStorageEqualsTo(12, 5));
        Assert.Equal(new[] { "nothing today" }, Talk(fenwhar));

        Assert.Equal(new[] { "thank you" }, Talk(talvesh));
        Assert.Equal(gold - 4500 + 250, session.Gold);
        Assert.Equal(new[] { "greeting" }, Talk(talvesh));
        Assert.Contains(missions.characterMissions ?? talvesh.characterMissions, m => m.mission?.id == 56 && m.IsComplete);
    }
}
