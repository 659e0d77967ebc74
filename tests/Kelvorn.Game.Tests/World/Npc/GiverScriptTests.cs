/*
 * Plays the talks of Morleth, the mirror, Vennabel and Doctor Brommel in a dialogue rig and checks
 * the sentence shown, the options offered and, where missions matter, the requests logged by the
 * scripted missions. Each test puts a handler on a scene object, gives it a backend and its
 * sentences, and only then calls Initialize with a callback that marks the end of the talk. The
 * rig settles after each step, so text and buttons are read at rest. The sentences are short and
 * distinct, so the one on the box tells which branch the handler took.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Npc;
using static Kelvorn.Game.Tests.World.Npc.ScriptedMissions;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>Morleth's account mission, the mirror's way down, and the job givers' options, over scripted missions.</summary>
public sealed class GiverScriptTests
{
    private static Dialogue D(string s) => Dialogue.Of(null, s);

    /// <summary>
    /// Each row holds whether the character is owned, the listed account mission, the last sentence
    /// expected and the requests expected in order. With both flags set mission 4 is handed in;
    /// with only the first it is still in progress. A finished mission gives the same sentence as
    /// owning the character, but only after the list was asked for.
    /// </summary>
    public static TheoryData<bool, DBMissionData?, string, string> MorlethRows => new()
    {
        { true, Mission(4, 0, true, true), "done already", "" },                  // owning the character: the backend is never asked
        { false, Mission(4, 0, true, true), "here is your pay", "account list,account complete 4" },   // claimed once "let me see" is typed
        { false, Mission(4, 0, true), "still testing?", "account list" },
        { false, Mission(4, 1, finished: true), "done already", "account list" },
        { false, Mission(4), "help me?", "account list" },
        { false, null, "help me?", "account list" },
    };

    [Theory]
    [MemberData(nameof(MorlethRows))]
    public void MorlethOffersTellsOrHandsInHisAccountMission(bool ownsCharacter, DBMissionData? mission, string said, string requests)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        // A null row leaves the account list empty and expects the same question as a mission that
        // is listed but not started.
        if (mission != null) missions.Account.Add(mission);
        var backend = missions.Backend(1);
        // The id 6 matches blockedCharacterId below, and that match alone must decide the first
        // row, whose request log stays empty.
        if (ownsCharacter) backend.Inventory()!.characters.Add(new DBCharacterData { character_id = 6 });
        var script = new SceneObject("Morleth").AddComponent<MorlethDialogueHandler>();
        script.backend = backend;
        var m = script.property.mechaMissionDialogues;
        m.missionId = 4;
        m.blockedCharacterId = 6;
        script.property.introDialogue = D("hello");
        m.onAlreadyCompletedDialogue = D("done already");
        m.onMissionCompletionIntroDialogue = D("let me see");
        m.onMissionCompleteDialogue = D("here is your pay");
        m.onAlreadyInProgressDialogue = D("still testing?");
        m.fullIntroWithQuestionDialogue = D("help me?");
        script.Initialize(() => { }, null);
        rig.Settle();
        var options = rig.Box.dialogueHorizontalButtons;
        Assert.Equal(new[] { "Mecha Zerrik", "Gacha" }, options.Select(o => o.Title));
        Assert.False(options[1].Interactable);
        // The greyed option is clicked first on purpose: the sentence and requests checked below
        // hold only if that click did not divert the talk.
        options[1].OnClick();
        options[0].OnClick();
        // In the row that pays, this settling carries the talk past "let me see" to the pay
        // sentence without a press in between.
        rig.Settle();
        Assert.Equal(said, rig.Text);
        Assert.Equal(requests, string.Join(",", missions.Requests));
    }

    /// <summary>
    /// Characters 19 and 14 get different homes and need the mission list for it. When leaving the
    /// dimension, both 19 and 2 get o_s_3 with no request, so the flag outranks the character. A
    /// null home stands for the plain sentence given to others.
    /// </summary>
    [Theory]
    [InlineData(19, false, "o_s_1", "list")]
    [InlineData(14, false, "o_s_3", "list")]
    [InlineData(19, true, "o_s_3", "")]
    [InlineData(2, true, "o_s_3", "")]
    [InlineData(2, false, null, "")]
    public void TheMirrorNamesTheHomeOfTheEvilCharactersAndLetsOthersPass(int character, bool leaving, string? home, string requests)
    {
        using var rig = new DialogueRig();
        var missions = new ScriptedMissions();
        var script = new SceneObject("Mirror").AddComponent<NPCMirrorDialogue>();
        script.backend = missions.Backend(character);
        script.leaveDimension = leaving;
        script.npc.onTalkToStrangers = D("only your face");
        script.npc.evilVarnokDialogueIntro = D("far from %%%%");
        // A counter and not a flag, because the callback is expected to run twice in one talk.
        int ended = 0;
        script.Initialize(() => ended++, null);
        rig.Settle();
        // The home replaces %%%% in yellow tags. Its name is looked up by key here as well, so the
        // check does not depend on the wording of the translation.
        string expected = home == null ? "only your face" : "far from <color=yellow>" + Kelvorn.Game.Core.TranslateHandler.GetMessage(home, "") + "</color>";
        Assert.Equal(expected, rig.Text);
        Assert.Equal(requests, string.Join(",", missions.Requests));
        // The choice frees the mirror at once; choosing to stay closes the box.
        if (home == null) return;
        Assert.Equal(1, ended);
        rig.Box.dialogueHorizontalButtons[1].OnClick();
        rig.Until(() => !rig.Box.Talking, "the box stayed open");
        // The second call comes with the closing of the box, so a callback passed to the mirror
        // must bear being run twice.
        Assert.Equal(2, ended);
    }

    [Fact]
    public void VennabelsJobComesBackToTheOptionsAndLeavingTheMissionListReturnsToHerIntroduction()
    {
        using var rig = new DialogueRig();
        var script = new SceneObject("Vennabel").AddComponent<VennabelNPCDialogueHandler>();
        script.backend = new ScriptedMissions().Backend(1);
        var n = script.npc;
        n.introDialogue = D("looking for work?");
        n.jobDialogue = D("I keep the wild things away");
        n.missionGiverData.introDialogue = D("here is what needs doing");
        n.missionGiverData.exitDialogue = D("changed your mind?");
        n.missionGiverData.missions.Add(new Mission { id = 1, nameHash = "gel", defeatAmount = 10 });
        n.missionGiverData.missions.Add(new Mission { id = 2, nameHash = "crest", requiredLevel = 5, defeatAmount = 8 });
        script.Initialize(() => { }, null);
        rig.Settle();
        var options = rig.Box.dialogueHorizontalButtons;
        // The second pass finds Job and Mission offered beside the job sentence with no press in
        // between, which shows that the job can be asked about repeatedly.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new[] { "Job", "Mission" }, options.Where(o => o.Shown).Select(o => o.Title));
            Assert.Single(rig.VerticalShown);
            options[0].OnClick();
            rig.Settle();
            Assert.Equal("I keep the wild things away", rig.Text);
        }
        // The options variable is the box's live list, not a copy: after this click its two
        // buttons carry mission titles, and after leaving the list they read Job and Mission
        // again.
        options[1].OnClick();
        rig.Settle();
        Assert.Equal("here is what needs doing", rig.Text);
        // Below the level asked the mission is greyed, with the level in front of its name.
        Assert.Equal(new[] { "gel", "<color=yellow>Lv. 5</color> crest" }, options.Select(o => o.Title));
        Assert.Equal(new[] { true, false }, options.Select(o => o.Interactable));
        rig.Box.PressFirstButton();
        rig.Settle();
        Assert.Equal("changed your mind?", rig.Text);
        // The farewell of the mission list does not end the talk; moving on from it must lead back
        // to the introduction with the box still open.
        rig.Box.PressFirstButton();
        rig.Settle();
        Assert.Equal("looking for work?", rig.Text);
        Assert.True(rig.Box.Talking);
        Assert.Equal(new[] { "Job", "Mission" }, options.Where(o => o.Shown).Select(o => o.Title));
    }
}

/// <summary>Doctor Brommel's collectible hunt over the scene's collectible manager.</summary>
public sealed class BrommelTests
{
    [Fact]
    public void BrommelStartsHisHuntOnceAndTellsWhetherItIsDone()
    {
        using var rig = new DialogueRig();
        var script = new SceneObject("Brommel").AddComponent<DoctorBrommelDialogueHandler>();
        script.backend = new ScriptedMissions().Backend(1);
        var n = script.property;
        n.introDialogue = Dialogue.Of(null, "gather them?");
        n.onUserAcceptInitializeMission = Dialogue.Of(null, "wonderful");
        n.userNotCollectAllRings = Dialogue.Of(null, "keep looking");
        n.completeDialogue = Dialogue.Of(null, "every last one");
        // Twenty places along a line, at x from 0 to 38 in steps of 2. The count checked later is
        // compared with the handler's Items constant, not with this number.
        n.itemCollector.instantiatePositions.AddRange(Enumerable.Range(0, 20).Select(i => new System.Numerics.Vector2(i * 2, 0)));
        // Runs one whole talk and returns its first sentence only. The rest is advanced through
        // until the end callback runs, and on the first talk that advancing also accepts the hunt.
        string Talk()
        {
            int ended = 0;
            script.Initialize(() => ended++, null);
            rig.Settle();
            string said = rig.Text;
            while (ended == 0)
            {
                rig.Box.PressAdvance();
                rig.Settle();
            }
            return said;
        }
        Assert.Equal("gather them?", Talk());
        var hunt = Kelvorn.Game.World.Missions.CollectibleManager.Instance!;
        rig.Frame();
        Assert.Equal(DoctorBrommelDialogueHandler.Items, rig.Host.Scenes.FindAllActive<Kelvorn.Game.World.Missions.CollectibleController>().Count);
        Assert.Equal("keep looking", Talk());
        // The hunt is marked complete by hand instead of gathering the items, so what is tested is
        // how the talk reads the flag.
        hunt.GetCollectible(DoctorBrommelDialogueHandler.Hunt)!.complete = true;
        Assert.Equal("every last one", Talk());
        Assert.Equal("every last one", Talk());
        // Four talks must leave one hunt with the manager: neither the reminder nor the two
        // finishing talks may start another.
        Assert.Single(hunt.collectibles);
    }
}
