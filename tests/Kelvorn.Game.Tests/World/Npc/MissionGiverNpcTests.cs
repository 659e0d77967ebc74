/*
 * Plays the talks of dash mission givers, soul keepers and event NPCs, and checks their sentences,
 * the counting of dashes and that each talk frees its NPC once. The constructor builds the scene
 * they need, with the gameplay registry, the mission handler and the map, and xUnit does so afresh
 * for each test. Talk drives a dialogue from Initialize to the closed box, and Says checks what it
 * returned. Dashes are reported through the static DelegateHandler, which is why both constructor
 * and Dispose clear it. A last test switches a seasonal NPC on and off and needs no talk.
 */
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Missions;
using Kelvorn.Game.World.Npc;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>The talks of the client-counted mission givers, the soul keepers and the event NPCs.</summary>
public sealed class MissionGiverNpcTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the rig exists by the time the scene
    /// objects are added.
    /// </summary>
    private readonly DialogueRig _rig = new();
    private readonly GameplayUI _ui;

    public MissionGiverNpcTests()
    {
        // Static handlers outlive a test instance. Clearing them before the scene is built keeps a
        // dash reported here from reaching scripts of an earlier test.
        DelegateHandler.Clear();
        var registry = new SceneObject("Gameplay", new Kelvorn.Engine.UI.RectTransform()).AddComponent<GameplayComponents>();
        _ui = registry.gameplayUI = registry.SceneObject.AddComponent<GameplayUI>();
        new SceneObject("Missions").AddComponent<MissionHandler>();
        new SceneObject("Map").AddComponent<MapController>();
        _rig.Frame();
    }

    public void Dispose()
    {
        DelegateHandler.Clear();
        _rig.Dispose();
    }

    private static Dialogue D(string s) => Dialogue.Of(null, s);

    /// <summary>
    /// The target is the number of dashes to reach, and a non-zero only restricts which dash value
    /// counts. The proposal starts with the giver's name so that two givers in one test can be told
    /// apart; the other sentences are the same for both.
    /// </summary>
    private static NPCDashMission Dasher(string name, int target, int only = 0)
    {
        var script = new SceneObject(name).AddComponent<NPCDashMission>();
        script.property = new NPCMissionDialogue
        {
            npcName = name, target = target, targetJumpInteraction = only,
            introDialogue = D(name + ": dash for me?"), onAcceptMission = D("go"), onDeclineMission = D("later then"),
            onMissionDialogue = D("keep dashing"), onFinishMissionDialogue = D("well dashed"), onAlreadyOnAnotherMissionDialogue = D("you are busy"),
        };
        return script;
    }

    /// <summary>One talk: the sentences shown, pressing the button of <paramref name="choice"/> at the proposal; how often the NPC was freed.</summary>
    private (List<string> Said, int Ended) Talk(BaseNPCDialogue script, DialogueAction choice = DialogueAction.Confirm, PlayerInstance? fighter = null)
    {
        var said = new List<string>();
        int ended = 0;
        script.Initialize(() => ended++, fighter);
        // Ten sentences are the limit, so a talk that goes round in circles ends in a failed check
        // and not in an endless loop.
        for (int guard = 0; guard < 10 && ended == 0; guard++)
        {
            // Goes on when the talk has ended, or when a button is shown and typing is over.
            // Without the typing condition the text noted next could be half a sentence.
            _rig.Until(() => ended > 0 || _rig.VerticalShown.Any() && !_rig.Box.Typing, "the talk stalled after " + string.Join(" | ", said));
            if (ended > 0) break;
            said.Add(_rig.Text);
            // The buttons are copied to a list because the click can change which are shown. Where
            // none carries the wanted action, as on a plain sentence, the first one moves the talk
            // on.
            var buttons = _rig.VerticalShown.ToList();
            (buttons.FirstOrDefault(b => b.Action == choice) ?? buttons[0]).OnClick();
            // Gives the click a frame to take effect, as the next wait could otherwise find the
            // old button and note the same sentence twice.
            _rig.Frame();
        }
        // The callback can come before the box has closed, and the next talk should begin with a
        // closed one.
        _rig.Until(() => !_rig.Box.Talking, "the box stayed open");
        return (said, ended);
    }

    /// <summary>The talk showed these sentences and freed the NPC once.</summary>
    private static void Says((List<string> Said, int Ended) talk, params string[] said)
    {
        Assert.Equal(said, talk.Said);
        Assert.Equal(1, talk.Ended);
    }

    [Fact]
    public void AMissionGiverProposesCountsWhatItAsksAndFinishesOnceTheTargetIsReached()
    {
        var fighter = new SceneObject("Fighter").AddComponent<PlayerInstance>();
        var giver = Dasher("Quillan", target: 2, only: 2);
        var other = Dasher("Brisk", target: 1);

        // Declining must leave the giver without a mission, so the very next talk proposes it
        // again.
        Says(Talk(giver, DialogueAction.Decline, fighter), "Quillan: dash for me?", "later then");
        Assert.False(giver.onMission);
        Says(Talk(giver, DialogueAction.Confirm, fighter), "Quillan: dash for me?", "go");
        Assert.True(giver.onMission);
        Assert.Equal("objective - 0/2", _ui.MissionText!.Text);

        // Only air dashes count; another giver turns the player away while this runs.
        foreach (int dash in new[] { 1, 2, 3 }) DelegateHandler.ExecuteOnDash(dash);
        // Of the values 1, 2 and 3 reported above only 2 equals the giver's filter, so the count
        // goes from 0 to 1 and stays below the target of 2.
        Assert.Equal(1, giver.currentInteraction);
        Says(Talk(other, DialogueAction.Confirm, fighter), "you are busy");
        Assert.False(other.onMission);
        // At one of two, the giver who owns the mission answers with the reminder, where the other
        // giver said the player was busy.
        Says(Talk(giver, DialogueAction.Confirm, fighter), "keep dashing");

        // The second matching dash makes 1 + 1 = 2 and the objective text follows at once, but the
        // finishing sentence is only told in the next talk.
        DelegateHandler.ExecuteOnDash(2);
        Assert.Equal("objective - 2/2", _ui.MissionText!.Text);
        var (said, ended) = Talk(giver, DialogueAction.Confirm, fighter);
        Assert.Equal(new List<string> { "well dashed" }, said);
        Assert.Equal(1, ended); // freed, not left locked
        Assert.False(NpcMissions.IsRunning);
        // The finished mission no longer blocks others: Brisk, who turned the player away before,
        // now makes his own proposal.
        Says(Talk(other, DialogueAction.Confirm, fighter), "Brisk: dash for me?", "go");
    }

    /// <summary>
    /// Each NPC appears once per answer. The first sentence is the same in both rows, so the second
    /// one proves which button was taken.
    /// </summary>
    public static TheoryData<string, DialogueAction, string[]> Offers => new()
    {
        { "bow", DialogueAction.Confirm, new[] { "a bow soul?", "earn it" } },
        { "bow", DialogueAction.Decline, new[] { "a bow soul?", "it waits" } },
        { "nimrae", DialogueAction.Confirm, new[] { "a storm soul?", "be patient" } },
        { "nimrae", DialogueAction.Decline, new[] { "a storm soul?", "another day" } },
        { "event", DialogueAction.Confirm, new[] { "join us?", "welcome" } },
        { "event", DialogueAction.Decline, new[] { "join us?", "suit yourself" } },
    };

    /// <summary>
    /// Fills an object and hands it back, so each arm of the switch below can build and set up its
    /// own NPC type in a single expression.
    /// </summary>
    private static T Set<T>(T value, Action<T> set)
    {
        set(value);
        return value;
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void AnOfferIsAnsweredAndTheNpcFreedWithNothingGranted(string who, DialogueAction choice, string[] said)
    {
        // The arms differ because the NPC types do: the opening sentence is introDialogue on two
        // of them and firstDialogue on the third. Any name other than "bow" and "nimrae" gives the
        // event NPC.
        BaseNPCDialogue script = who switch
        {
            "bow" => Set(new SceneObject("Hesk").AddComponent<NPCHyperSoulBow>(), s =>
            {
                s.NPCProperty.npcName = "Hesk";
                (s.introDialogue, s.onAcceptDialogue, s.onDeclineDialogue) = (D("a bow soul?"), D("earn it"), D("it waits"));
            }),
            "nimrae" => Set(new SceneObject("Nimrae").AddComponent<NPCHyperSoulNimrae>(), s =>
            {
                s.NPCProperty.npcName = "Nimrae";
                (s.firstDialogue, s.onAcceptDialogue, s.onDeclineDialogue) = (D("a storm soul?"), D("be patient"), D("another day"));
            }),
            _ => Set(new SceneObject("Grimsby").AddComponent<BaseNPCEvent>(), s =>
            {
                s.property.npcName = "Grimsby";
                (s.introDialogue, s.onAcceptDialogue, s.onDeclineDialogue) = (D("join us?"), D("welcome"), D("suit yourself"));
            }),
        };
        // No fighter is passed, so these talks have to run with a null one.
        var (shown, ended) = Talk(script, choice);
        Assert.Equal(said, shown);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheHalloweenNpcStandsOnlyWhileTheServerSaysTheSeasonRuns()
    {
        var seasons = new SceneObject("Seasons").AddComponent<SeasonalEvents>();
        // The trigger sits on the root and the body is a child, so the test looks at two switches:
        // the collider's Enabled and the child's active state.
        var root = new SceneObject("NPC Grimsby");
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var npc = root.AddComponent<NPCHalloween>();
        _rig.Frame();
        // No season has been announced yet, and that must count as out of season, with both body
        // and trigger off.
        Assert.False(npc.Shown);
        Assert.False(body.ActiveSelf);
        Assert.False(trigger.Enabled);

        seasons.SetSeasons(new[] { SeasonalEvents.Halloween });
        _rig.Frame();
        Assert.True(body.ActiveSelf && trigger.Enabled);

        // The new list replaces the former one: with Christmas alone in it, Halloween is over and
        // the NPC has to go again after a frame.
        seasons.SetSeasons(new[] { SeasonalEvents.Christmas });
        _rig.Frame();
        Assert.False(body.ActiveSelf || trigger.Enabled);
    }
}
