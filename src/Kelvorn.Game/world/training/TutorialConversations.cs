namespace Kelvorn.Game.World.Training;

/// <summary>What the training ground's guide, Tikko, says in each step of the two tutorials.</summary>
public static class TutorialConversations
{
    public const string GuideName = "Tikko";

    public static readonly TutorialConversation Introduction = new("introduction",
        "Beep! Welcome to the training ground, rookie.",
        "I am Tikko, the keeper of this place. Nobody gets hurt here, not even me.",
        "What would you like to practise today?");

    public static readonly TutorialConversation OnSelectBasics = new("selectBasics",
        "The basics it is. We will go through every control, one at a time.");

    public static readonly TutorialConversation OnSelectMelee = new("selectMelee",
        "Fists first? I like your style. Follow me to the arena.");

    public static TutorialDialogueDatabase Basic() => new(new[]
    {
        new TutorialConversation("interfaceExplain",
            "Let me show you around your screen.",
            "Everything you need is on it, and on your keyboard.",
            "Top left: your energy, blue, and your stamina, yellow.",
            "Bottom right: your action buttons. Each one names its key.",
            "Bottom left: walk with A and D, or with the arrows.",
            "A button lights up once I have taught you what it does."),
        new TutorialConversation("interactionIntro", "First, come and talk to me. Walk up to me and press V, or click my balloon."),
        new TutorialConversation("interactionConclusion", "Well done! That is how you talk to anyone in the world."),
        new TutorialConversation("jumpIntro", "Now I will stand on that step. Jump up with Space and talk to me there."),
        new TutorialConversation("jumpConclusion", "Nice jump! You can jump again while in the air."),
        new TutorialConversation("chargeIntro", "Hold O to charge your energy. Let go once the blue bar is at least half full."),
        new TutorialConversation("chargeDoubt", "Hold O and watch the blue bar grow. Let go past the middle."),
        new TutorialConversation("chargeNotComplete", "Not quite! Keep O held until the bar is at least half full."),
        new TutorialConversation("chargeConclusion", "Full of energy! It pays for teleports and techniques."),
        new TutorialConversation("staminaIntro", "Dashing, flying and teleporting tire you: that is the yellow bar. It fills again while you rest."),
        new TutorialConversation("flyIntro", "Up here! Jump twice and keep Space held to fly. Come and talk to me."),
        new TutorialConversation("flyConclusion", "You fly like a bird. A heavy one, but still."),
        new TutorialConversation("defenseIntro", "Hold S to guard. A guarded blow does no harm. Guard, then let go."),
        new TutorialConversation("defenseDoubt", "Hold S for a moment, then release it."),
        new TutorialConversation("defenseConclusion", "Solid guard! Keep it up when a blow is coming."),
        new TutorialConversation("teleportIntro", "Press T to teleport forward. It costs a little energy."),
        new TutorialConversation("teleportDoubt", "Charge a bit of energy with O, then press T."),
        new TutorialConversation("teleportExecuted", "Zap! Now come back and talk to me."),
        new TutorialConversation("teleportConclusion", "Teleports get you out of trouble fast."),
        new TutorialConversation("dashIntro", "Hold a direction and press L to dash."),
        new TutorialConversation("dashDoubt", "Hold A or D and tap L."),
        new TutorialConversation("dashExecuted", "Whoosh! Come and tell me how it felt."),
        new TutorialConversation("dashConclusion", "Dashing works in the air too, and backwards."),
        new TutorialConversation("tutorialConclusion", "That is everything! Practise as long as you like, and leave with the button at the top right."),
        new TutorialConversation("tutorialDoubt", "You know it all now. Leave with the button at the top right whenever you are ready."),
    });

    public static TutorialDialogueDatabase Melee() => new(new[]
    {
        new TutorialConversation("intro", "The arena is over there. Meet me by the fence."),
        new TutorialConversation("introMissionInitialize",
            "These training bots wander about and hit back a little.",
            "Punch with P. Each bot takes ten blows.",
            "Knock out all six, then come back to me."),
        new TutorialConversation("introDoubt", "Walk up to a bot and press P. Knock out all six!"),
        new TutorialConversation("introMissionComplete", "All six down! From now on the arena keeps ten bots for you to practise on."),
        new TutorialConversation("alreadyCompleted", "Punch away as long as you like. Leave with the button at the top right."),
    });
}
