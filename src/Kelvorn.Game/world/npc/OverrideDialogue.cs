namespace Kelvorn.Game.World.Npc;

/// <summary>A placeholder replacement: in the sentence at <see cref="dialogueIndex"/> of the next dialogue, every <see cref="code"/> becomes <see cref="message"/>.</summary>
public readonly record struct OverrideDialogue(int dialogueIndex, string code, string message);

/// <summary>A colour tag found in the sentence being typed, written whole when typing reaches it.</summary>
public readonly record struct OverridePhrase(int startIndex, string phrase);

/// <summary>An action run when the sentence at <see cref="dialogueIndex"/> starts.</summary>
public sealed class DialogueCustomEvent
{
    public int dialogueIndex;
    public Action? OnDialogueEvent;

    public DialogueCustomEvent(int dialogueIndex, Action? onDialogueEvent)
    {
        this.dialogueIndex = dialogueIndex;
        OnDialogueEvent = onDialogueEvent;
    }
}
