/*
 * Holds the guide's lines as fixed text and turns them into dialogue objects when asked. Three
 * methods give a single Dialogue for the opening talk and the two answers to it; Basic and Melee
 * give a whole DialogueDatabase whose entries each carry a hash. Both databases are written as a
 * list of Say pairs, which Database walks once, adding one DialogueData per pair. The caller's
 * face is handed on to each Dialogue, and no state is kept between calls.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>What the training ground's guide, Tikko, says in each step of the two tutorials, every sentence with its face.</summary>
public static class TutorialConversations
{
    /// <summary>
    /// The name is also written out in the second sentence of Introduction, so a rename has to
    /// change both places.
    /// </summary>
    public const string GuideName = "Tikko";

    /// <summary>
    /// The last sentence asks for a choice, so anything added belongs before it. OnSelectBasics and
    /// OnSelectMelee hold the replies to the two answers.
    /// </summary>
    public static Dialogue Introduction(Sprite? face) => Dialogue.Of(face,
        "Beep! Welcome to the training ground, rookie.",
        "I am Tikko, the keeper of this place. Nobody gets hurt here, not even me.",
        "What would you like to practise today?");

    public static Dialogue OnSelectBasics(Sprite? face) => Dialogue.Of(face,
        "The basics it is. We will go through every control, one at a time.");

    public static Dialogue OnSelectMelee(Sprite? face) => Dialogue.Of(face,
        "Fists first? I like your style. Follow me to the arena.");

    /// <summary>
    /// The hashes are plain strings that the compiler can't check, so renaming one means changing
    /// the code that asks for it as well. The keys named in the sentences repeat the labels
    /// TutorialHUDHandler.Build puts on its buttons, for example O for charge and L for dash;
    /// change both together.
    /// </summary>
    public static DialogueDatabase Basic(Sprite? face) => Database(face, new[]
    {
        Say("interfaceExplain",
            "Let me show you around your screen.",
            "Everything you need is on it, and on your keyboard.",
            "Top left: your energy, blue, and your stamina, yellow.",
            "Bottom right: your action buttons. Each one names its key.",
            "Bottom left: walk with A and D, or with the arrows.",
            "A button lights up once I have taught you what it does."),
        Say("interactionIntro", "First, come and talk to me. Walk up to me and press V, or click my balloon."),
        Say("interactionConclusion", "Well done! That is how you talk to anyone in the world."),
        Say("jumpIntro", "Now I will stand on that step. Jump up with Space and talk to me there."),
        Say("jumpConclusion", "Nice jump! You can jump again while in the air."),
        Say("chargeIntro", "Hold O to charge your energy. Let go once the blue bar is at least half full."),
        Say("chargeDoubt", "Hold O and watch the blue bar grow. Let go past the middle."),
        Say("chargeNotComplete", "Not quite! Keep O held until the bar is at least half full."),
        Say("chargeConclusion", "Full of energy! It pays for teleports and techniques."),
        Say("staminaIntro", "Dashing, flying and teleporting tire you: that is the yellow bar. It fills again while you rest."),
        Say("flyIntro", "Up here! Jump twice and keep Space held to fly. Come and talk to me."),
        Say("flyConclusion", "You fly like a bird. A heavy one, but still."),
        Say("defenseIntro", "Hold S to guard. A guarded blow does no harm. Guard, then let go."),
        Say("defenseDoubt", "Hold S for a moment, then release it."),
        Say("defenseConclusion", "Solid guard! Keep it up when a blow is coming."),
        Say("teleportIntro", "Press T to teleport forward. It costs a little energy."),
        Say("teleportDoubt", "Charge a bit of energy with O, then press T."),
        Say("teleportExecuted", "Zap! Now come back and talk to me."),
        Say("teleportConclusion", "Teleports get you out of trouble fast."),
        Say("dashIntro", "Hold a direction and press L to dash."),
        Say("dashDoubt", "Hold A or D and tap L."),
        Say("dashExecuted", "Whoosh! Come and tell me how it felt."),
        Say("dashConclusion", "Dashing works in the air too, and backwards."),
        Say("tutorialConclusion", "That is everything! Practise as long as you like, and leave with the button at the top right."),
        Say("tutorialDoubt", "You know it all now. Leave with the button at the top right whenever you are ready."),
    });

    /// <summary>
    /// The figures in these lines (ten blows, six bots, then ten bots) are only text. Nothing here
    /// reads them from the arena, so they have to be kept in step with it by hand.
    /// </summary>
    public static DialogueDatabase Melee(Sprite? face) => Database(face, new[]
    {
        Say("intro", "The arena is over there. Meet me by the fence."),
        Say("introMissionInitialize",
            "These training bots wander about and hit back a little.",
            "Punch with P. Each bot takes ten blows.",
            "Knock out all six, then come back to me."),
        Say("introDoubt", "Walk up to a bot and press P. Knock out all six!"),
        Say("introMissionComplete", "All six down! From now on the arena keeps ten bots for you to practise on."),
        Say("alreadyCompleted", "Punch away as long as you like. Leave with the button at the top right."),
    });

    /// <summary>
    /// Pairs a hash with one or more sentences. It leaves the face out, so that the lists above
    /// needn't repeat it in each entry; Database adds it later.
    /// </summary>
    private static (string hash, string[] sentences) Say(string hash, params string[] sentences) => (hash, sentences);

    /// <summary>
    /// Keeps the order of the list and doesn't check for a repeated hash: two pairs with the same
    /// one both end up in the database.
    /// </summary>
    private static DialogueDatabase Database(Sprite? face, IEnumerable<(string hash, string[] sentences)> talks)
    {
        var database = new DialogueDatabase();
        // Say("jumpConclusion", ...) with its one sentence becomes one DialogueData with a
        // one-sentence Dialogue, while "interfaceExplain" becomes one with six. A null face is
        // passed on as it is.
        foreach (var (hash, sentences) in talks) database.dialogues.Add(new DialogueData { hash = hash, dialogue = Dialogue.Of(face, sentences) });
        return database;
    }
}
