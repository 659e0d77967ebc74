using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World.Npc;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>
/// The guided tutorial scene on a headless host with a fixed 0.02 s clock and scripted keys: the guide glides
/// in over 5 s and talks; helpers read its conversations to the end and talk to it.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public const float Frame = 0.02f;

    public readonly EngineHost Host = new();
    public readonly ScriptedInputBackend Keys = new();
    public readonly SimplePlayerController Fighter;

    public TutorialWorld()
    {
        Host.AddSystem(new InputSystem(Keys));
        Host.Scenes.Register("Main", _ => GC.KeepAlive(new Kelvorn.Engine.Scene.SceneObject("Main")));
        Fighter = TutorialScene.Build(guided: true);
        Run(1);
    }

    public DialogueManager Box => DialogueManager.Instance!;
    public TutorialHUDHandler Hud => TutorialHUDHandler.Instance!;
    public BaseTutorialController Frame_ => BaseTutorialController.Instance!;
    public SimpleNPCBehavior Guide => Frame_.vennabeltronBehavior!;

    public void Run(int frames) => Host.StepFrames(frames, Frame);

    public void RunUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Step(Frame);
        }
        Assert.Fail($"{what} never held");
    }

    /// <summary>Waits for the conversation with that hash and reads it to its end (Enter on each sentence), the box closed.</summary>
    public void Read(string hash)
    {
        RunUntil(() => Box.IsOpen && Box.CurrentHash == hash, 600, $"conversation \"{hash}\"");
        while (Box.IsOpen && Box.CurrentHash == hash)
        {
            RunUntil(() => Box.Typed, 400, "typing");
            if (Box.ChoiceCount > 0) return;
            Keys.Tap(Key.Enter);
            Run(2);
        }
        // Its end action runs once the box has slid out.
        RunUntil(() => !Box.Talking || Box.CurrentHash != hash, 100, $"the end of \"{hash}\"");
    }

    /// <summary>Waits for the conversation to open, without reading it.</summary>
    public void Opens(string hash) => RunUntil(() => Box.IsOpen && Box.CurrentHash == hash, 600, $"conversation \"{hash}\"");

    /// <summary>Walks the fighter next to the guide's spot and taps its balloon.</summary>
    public void TalkToGuide()
    {
        RunUntil(() => !Box.IsOpen && Guide.OnInteractEvent != null, 600, "a wait for the guide");
        Fighter.Transform.Position = Guide.Transform.Position + new Vector2(-0.6f, -0.5f);
        Run(3);
        Assert.True(Guide.BalloonsShown, "the balloon is not shown beside the guide");
        Keys.Tap(Key.V);
        Run(2);
    }

    public void Hold(Key key, float seconds)
    {
        Keys.Press(key);
        Run((int)MathF.Round(seconds / Frame));
        Keys.Release(key);
        Run(2);
    }

    /// <summary>From scene start to the choice between the tutorials, then the choice made.</summary>
    public void Choose(int option)
    {
        Read("introduction");
        Assert.Equal(4, Box.ChoiceCount);
        Box.Choice(option)!.OnClick.Invoke();
        Run(1);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The tutorial's reading of the dialogue box: open once slid in and until the slide out starts, the hash of
/// the tutorial conversation on show, typed once its Next or its answers are up.
/// </summary>
internal static class TutorialTalk
{
    extension(DialogueManager box)
    {
        public bool IsOpen => box.Talking && box.HUD?.animationTween is { } slide && !(SimpleTweenMotor.Instance?.IsRunning(slide) ?? false);

        public string CurrentHash => HashOf(box.currentDialogue);

        public int SentenceIndex => box.dialogueIndex - 1;

        public int ChoiceCount => box.dialogueHorizontalButtons.Count(b => b.Shown);

        public bool Typed => box.ChoiceCount > 0 || (box.HUD?.dialogueButtons.Any(b => b.Shown) ?? false);

        /// <summary>The answer button at that place; what a tap on it does.</summary>
        public Kelvorn.Engine.UI.Button? Choice(int index) => index < box.ChoiceCount ? box.dialogueHorizontalButtons[index].button : null;
    }

    private static string HashOf(Dialogue? dialogue)
    {
        if (dialogue == null) return "";
        if (BaseTutorialController.Instance is { } frame)
        {
            if (dialogue == frame.IntroductionDialogue) return "introduction";
            if (dialogue == frame.OnSelectBasicsTutorialDialogue) return "selectBasics";
            if (dialogue == frame.OnSelectMeleeTutorialDialogue) return "selectMelee";
        }
        foreach (var database in new[] { BasicTutorialHandler.Instance?.dialogueDatabase, MeleeTutorialHandler.Instance?.dialogueDatabase })
            foreach (var entry in database?.dialogues ?? new())
                if (entry.dialogue == dialogue) return entry.hash;
        return "";
    }
}
