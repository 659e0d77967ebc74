using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The tutorial's frame: the guide glides in, greets the player and offers the tutorials; the chosen one then
/// runs until the player leaves. Every talk is the scene's one dialogue box; Enter or V presses its Next.
/// </summary>
public class BaseTutorialController : Singleton<BaseTutorialController>
{
    public static readonly Vector2 GuideEntrance = new(6, 0.58f), GuideStop = new(-0.8f, 0.58f);

    /// <summary>The guide's spots: 0 on the floor, 1 on the step (a jump), 2 on the high perch (flight), 3 by the arena.</summary>
    public static readonly Vector2[] GuideSpots =
    {
        new(2.2f, 0.58f),
        new(TutorialScene.StepLeft + TutorialScene.StepWidth / 2, TutorialScene.StepHeight + 0.58f),
        new(TutorialScene.PerchX, TutorialScene.PerchY + 0.58f),
        new(8.6f, 0.58f),
    };

    /// <summary>Where the guide comes in and where the fighter stands at the start.</summary>
    public InstantiateObjectSettings vennabeltronInstantiateSettings = new() { position = GuideEntrance };
    public InstantiateObjectSettings playerInstantiateSettings = new() { position = TutorialScene.Spawn };

    public Sprite? vennabeltronFaceset = TutorialGuide.Face();
    public string vennabeltronName = TutorialConversations.GuideName;
    public Dialogue IntroductionDialogue = TutorialConversations.Introduction(TutorialGuide.Face());
    public Dialogue OnSelectBasicsTutorialDialogue = TutorialConversations.OnSelectBasics(TutorialGuide.Face());
    public Dialogue OnSelectMeleeTutorialDialogue = TutorialConversations.OnSelectMelee(TutorialGuide.Face());

    public SimpleNPCBehavior? vennabeltronBehavior;
    public SimplePlayerController? fighter;

    /// <summary>The chosen tutorial's handler, once there is one.</summary>
    public Behaviour? Running { get; private set; }

    public virtual void OnRequestLeaveTutorial() { }

    /// <summary>The guide comes in and, once there, talks.</summary>
    public void CreateTutorial()
    {
        vennabeltronBehavior = TutorialGuide.Create(vennabeltronInstantiateSettings.position, GuideSpots);
        fighter ??= Host.Scenes.FindFirstActive<SimplePlayerController>();
        var guide = vennabeltronBehavior;
        guide.PlayAnimation("run_in");
        guide.Flip(-1);
        guide.MoveToPosition(GuideStop, () =>
        {
            guide.PlayAnimation("idle");
            IntroductionTalk();
        });
    }

    protected override void Update()
    {
        if (DialogueManager.Instance is not { Talking: true } box || Host.GetSystem<InputSystem>() is not { } input) return;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.V)) box.PressAdvance();
    }

    public void IntroductionTalk()
    {
        var box = DialogueManager.Ensure();
        box.StartDialogue((vennabeltronFaceset, vennabeltronName), IntroductionDialogue, null, () => box.RequestHorizontalButtons(
            new DialogueHorizontalButtonData(TranslateHandler.GetMessage("t_o_1", "Basics"), OnSelectBasicsTutorial),
            new DialogueHorizontalButtonData(TranslateHandler.GetMessage("t_o_2", "Melee"), OnSelectMeleeTutorial),
            new DialogueHorizontalButtonData(TranslateHandler.GetMessage("t_o_3", "Techniques"), null, false),
            new DialogueHorizontalButtonData(TranslateHandler.GetMessage("t_o_4", "Transformations"), null, false)));
    }

    public void OnSelectBasicsTutorial()
    {
        SoundManager.Instance?.PlayButtonSound();
        var box = DialogueManager.Ensure();
        box.DisposeHorizontalButtons();
        box.ExecuteDialogue(OnSelectBasicsTutorialDialogue, () =>
        {
            var basic = SceneObject.AddComponent<BasicTutorialHandler>();
            Running = basic;
            basic.Configure(vennabeltronBehavior!, OnRequestLeaveTutorial);
            basic.InitializeHudTutorial();
        });
    }

    public void OnSelectMeleeTutorial()
    {
        SoundManager.Instance?.PlayButtonSound();
        var box = DialogueManager.Ensure();
        box.DisposeHorizontalButtons();
        box.ExecuteDialogue(OnSelectMeleeTutorialDialogue, () =>
        {
            var melee = SceneObject.AddComponent<MeleeTutorialHandler>();
            Running = melee;
            melee.Configure(vennabeltronBehavior!, OnRequestLeaveTutorial);
            melee.InitializeTutorial();
        });
    }
}
