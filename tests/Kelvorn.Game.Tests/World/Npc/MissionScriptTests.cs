/*
 * Checks which sentence Morsu and Ombrik choose from the missions, steps and storages a scripted
 * backend reports, and which requests they send on the way. ScriptedMissions holds the character's
 * missions and logs requests in order; Failing makes a kind of request fail, and AfterStart gives
 * the missions reported once a start succeeds. The theories pair such a state with the expected
 * sentence and the log joined by commas. The state is filled in before Initialize, and the rig
 * then settles before anything is read.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.World.Npc;
using static Kelvorn.Game.Tests.World.Npc.ScriptedMissions;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>Which talk the mission NPCs choose, by the missions and storages the backend reports.</summary>
public sealed class MissionScriptTests
{
    private static Dialogue D(string s) => Dialogue.Of(null, s);

    /// <summary>
    /// Builds a new Morsu for each call, so a test may change its sentences without touching
    /// another. Character 5 is the one he refuses, and the gacha sentence repeats its price mark on
    /// purpose for the price test.
    /// </summary>
    private static MorsuNPC Morsu() => new()
    {
        npcName = "Morsu",
        notAllowdCharactersIds = { 5 },
        introDialogue = D("intro"),
        exitDialogue = D("bye"),
        gachaDialogue = Dialogue.Of(null, "costs %%%% #### or %%%%", "spin?"),
        onTalkNotAllowedCharacter = D("not you"),
        onMissionUnavailable = D("unavailable"),
        introMissionStepOne = D("take it?"),
        onUserCompleteMissionStepOne = D("done"),
        keepMissionDialogue = D("keep going"),
    };

    /// <summary>
    /// Each row gives the mission, the sentence after choosing "Mission" and the request log. At
    /// step 0 the flags decide: not started offers it, started reminds, started and complete hands
    /// it in, which adds "complete 23" to the log. Steps 1 and 2 are both unavailable, one because
    /// the mission is finished and the other because no sentence fits it.
    /// </summary>
    public static TheoryData<DBMissionData?, string, string> MorsuRows => new()
    {
        { null, "take it?", "list" },
        { Mission(23), "take it?", "list" },                                                   // listed but never started
        { Mission(23, 0, initialized: true, complete: true), "done", "list,complete 23" },
        { Mission(23, 0, initialized: true), "keep going", "list" },
        { Mission(23, 1, finished: true), "unavailable", "list" },
        { Mission(23, 2, initialized: true), "unavailable", "list" },                          // a step the talk has nothing for
    };

    [Theory]
    [MemberData(nameof(MorsuRows))]
    public void MorsuChoosesByMission23(DBMissionData? mission, string said, string requests)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        if (mission != null) missions.Character.Add(mission);
        var script = new Kelvorn.Engine.Scene.SceneObject("Morsu").AddComponent<MorsuDialogueHandler>();
        script.property = Morsu();
        script.backend = missions.Backend(1);
        int ended = 0;
        script.Initialize(() => ended++, null);
        rig.Settle();
        Assert.Equal("intro", rig.Text);
        var options = rig.Box.dialogueHorizontalButtons;
        Assert.Equal(new[] { "Mission", "Gacha" }, options.Select(o => o.Title));
        options[0].OnClick();
        rig.Settle();
        Assert.Equal(said, rig.Text);
        Assert.Equal(requests, string.Join(",", missions.Requests));
        // Every row ends the talk: through its Next, or by declining the offer.
        rig.Box.PressFirstButton();
        if (said == "take it?")
        {
            // Answering the offer leads to one more step that has to be pressed through, whereas
            // the other sentences end the talk with a single press.
            rig.Settle();
            rig.Box.PressFirstButton();
        }
        // Waits for both the callback and the closed box, since one may come before the other.
        rig.Until(() => ended == 1 && !rig.Box.Talking, "the talk did not end");
    }

    /// <summary>
    /// A refused start must not be told as accepted, and a refused hand-in must not be told as
    /// rewarded: the first falls back to the unavailable sentence, the second to the reminder.
    /// </summary>
    [Theory]
    [InlineData("start", "unavailable")]
    [InlineData("complete", "keep going")]
    public void MorsuNeverTellsARefusedMissionAsTakenOrRewarded(string failing, string said)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        // The mission's state picks the request under test: an unstarted mission leads to a start,
        // a complete one to a hand-in.
        missions.Character.Add(failing == "start" ? Mission(23) : Mission(23, 0, initialized: true, complete: true));
        missions.Failing.Add(failing);
        var script = new Kelvorn.Engine.Scene.SceneObject("Morsu").AddComponent<MorsuDialogueHandler>();
        script.property = Morsu();
        // The acceptance gets a sentence of its own, so telling it after a refused start would
        // show up as "splendid".
        script.property.onUserAcceptMissionStepOne = D("splendid");
        script.backend = missions.Backend(1);
        script.Initialize(() => { }, null);
        rig.Settle();
        rig.Box.dialogueHorizontalButtons[0].OnClick();
        rig.Settle();
        // The hand-in is sent as soon as "Mission" is chosen, but a start is sent only once the
        // offer is accepted with its first button, hence the extra press.
        if (failing == "start")
        {
            rig.Box.PressFirstButton();
            rig.Settle();
        }
        Assert.Equal(said, rig.Text);
    }

    [Fact]
    public void MorsuLetsACharacterHeRefusesDrawButNotTakeTheMissionAndFillsThePriceEverywhere()
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        var script = new Kelvorn.Engine.Scene.SceneObject("Morsu").AddComponent<MorsuDialogueHandler>();
        script.property = Morsu();
        script.backend = missions.Backend(5);
        script.Initialize(() => { }, null);
        rig.Settle();
        var options = rig.Box.dialogueHorizontalButtons;
        // Character 5 is on Morsu's list of refused characters. That greys the mission option
        // only, and the draw stays open to it.
        Assert.False(options[0].Interactable);
        Assert.True(options[1].Interactable);
        options[1].OnClick();
        rig.Settle();
        // The template "costs %%%% #### or %%%%" has its price mark twice. Both must become 100
        // and #### the currency name; replacing only the first would leave the last mark on
        // screen.
        Assert.Equal("costs 100 " + Kelvorn.Game.Core.TranslateHandler.GetMessage("c_1", "") + " or 100", rig.Text);
        // The offer is the choice now: the options went when "Gacha" was chosen.
        Assert.All(options, o => Assert.False(o.Shown));
        // Neither the greyed mission nor the opened draw may ask for the missions: the log stays
        // empty.
        Assert.Empty(missions.Requests);
    }

    /// <summary>
    /// Gives each stage a sentence of its own: respectMission serves mission 58, uiMission step 0
    /// of mission 59 and egoCompleteMission its step 1. The rows below can therefore name the stage
    /// by its text.
    /// </summary>
    private static OmbrikNPC Ombrik()
    {
        var n = new OmbrikNPC { npcName = "Ombrik", OnTalkDialogue = D("hello") };
        var r = n.respectMission;
        r.onUserTalkWithoutInitializeMission = D("respect?");
        r.missionIntro = D("candies?");
        r.onWaitingForCandy = D("waiting");
        r.onCandyReceived = D("received");
        n.uiMission = new UIMIssionDialogues { intro = D("mui intro"), resume = D("mui resume"), conclusion = D("mui end") };
        n.egoCompleteMission = new EgoCompleteDialogues { intro = D("ego intro"), resume = D("ego resume"), conclusion = D("ego end") };
        return n;
    }

    /// <summary>
    /// Storages are pairs of id and value. For mission 59 the rows have storage 20 at 1, and the
    /// step picks the stage. At step 1, storage 22 at 1 means the introduction was told: a last
    /// mission number of 4 then gives the conclusion, and 2 the reminder. Without 22 the
    /// introduction comes first. At step 0, storage 21 plays that part, and the number 3 is still
    /// too low while 5 is enough.
    /// </summary>
    public static TheoryData<int, (int, int)[], DBMissionData[], string, string> OmbrikRows => new()
    {
        { 9, new[] { (20, 1) }, new[] { Mission(59, 1, true, false, 4) }, "hello", "" },       // not one of his characters
        { 1, new[] { (20, 1), (22, 1) }, new[] { Mission(59, 1, true, false, 4) }, "ego end", "list" },
        { 1, new[] { (20, 1), (22, 1) }, new[] { Mission(59, 1, true, false, 2) }, "ego resume", "list" },
        { 1, new[] { (20, 1) }, new[] { Mission(59, 1, true) }, "ego intro", "list" },
        { 1, new[] { (20, 1), (21, 1) }, new[] { Mission(59, 0, true, false, 3) }, "mui resume", "list" },
        { 1, new[] { (20, 1), (21, 1) }, new[] { Mission(59, 0, true, false, 5) }, "mui end", "list" },
        { 1, new[] { (20, 1) }, new[] { Mission(59, 2, finished: true) }, "hello", "list" },    // handed in already
        { 1, new (int, int)[0], new[] { Mission(58) }, "respect?", "list" },
        { 1, new (int, int)[0], new[] { Mission(58, 0, true) }, "candies?", "list" },
        { 1, new[] { (18, 1) }, new[] { Mission(58, 0, true) }, "waiting", "list" },
        { 1, new[] { (18, 1), (19, 5) }, new[] { Mission(58, 0, true) }, "received", "list" },
        { 1, new[] { (18, 3) }, new[] { Mission(58, 0, true) }, "hello", "list" },              // a stage none of the talks is for
    };

    /// <summary>
    /// For mission 58 an unstarted mission gives the first question and a started one the candy
    /// question. Storage 18 at 1 then means waiting, and 19 at 5 beside it means received. With 18
    /// at 3 no talk fits, so the greeting is shown rather than nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(OmbrikRows))]
    public void OmbrikChoosesByMissionsAndStorages(int character, (int, int)[] storages, DBMissionData[] listed, string said, string requests)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        missions.Character.AddRange(listed);
        var script = new Kelvorn.Engine.Scene.SceneObject("Ombrik").AddComponent<OmbrikDialogueHandler>();
        script.property = Ombrik();
        // Only character 1 is let in. The row of character 9 therefore stops at the greeting with
        // an empty log, although its storages and mission would give a conclusion.
        script.MUIAvailableCharacters.Add(1);
        script.backend = missions.Backend(character, storages);
        script.Initialize(() => { }, null);
        rig.Settle();
        Assert.Equal(said, rig.Text);
        Assert.Equal(requests, string.Join(",", missions.Requests));
    }

    [Fact]
    public void OmbrikStartsTheEgoStageAndHandsItInWithoutATalkWhenTheBackendSaysItIsDone()
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        missions.Character.Add(Mission(59, 1));
        // The start answers with a mission that is already complete, so the handler can hand it in
        // directly instead of telling the player to go on.
        missions.AfterStart = new() { Mission(59, 1, true, true, 5) };
        var script = new Kelvorn.Engine.Scene.SceneObject("Ombrik").AddComponent<OmbrikDialogueHandler>();
        script.property = Ombrik();
        script.MUIAvailableCharacters.Add(1);
        script.backend = missions.Backend(1, (20, 1), (22, 1));
        int ended = 0;
        script.Initialize(() => ended++, null);
        rig.Settle();
        // The list is asked for once. What the start reports is enough to decide on the hand-in,
        // so no second list may appear between the two.
        Assert.Equal("list,start 59,complete 59", string.Join(",", missions.Requests));
        Assert.Equal(1, ended);
        Assert.False(rig.Box.Talking);
    }

    /// <summary>
    /// Each row fails one request and expects the log to end with it. With the start failing, a
    /// second "start 59" would mean that the handler had gone round again on an unchanged mission.
    /// </summary>
    [Theory]
    [InlineData("list", "list")]
    [InlineData("start", "list,start 59")]   // a start the backend refuses is not asked again at once
    public void AFailedRequestEndsOmbriksTalkAndFreesHim(string failing, string requests)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        // Listed but not started, so Ombrik asks for the start before he says anything, and a
        // refusal leaves no sentence to close.
        missions.Character.Add(Mission(59, 1));
        missions.Failing.Add(failing);
        var script = new Kelvorn.Engine.Scene.SceneObject("Ombrik").AddComponent<OmbrikDialogueHandler>();
        script.property = Ombrik();
        script.MUIAvailableCharacters.Add(1);
        script.backend = missions.Backend(1, (20, 1));
        int ended = 0;
        script.Initialize(() => ended++, null);
        rig.Settle();
        Assert.Equal(requests, string.Join(",", missions.Requests));
        // The end callback must run on failure too, and once only, or the NPC would stay locked in
        // a talk that shows nothing.
        Assert.Equal(1, ended);
        Assert.False(rig.Box.Talking);
        Assert.False(script.Running);
    }
}
