namespace Kelvorn.Game.World.Npc;

/// <summary>One vertical icon button: its icon and what a click does (may be empty).</summary>
public class DialogueButtonData
{
    public DialogueAction Action;
    public Action? OnClickEvent;

    public DialogueButtonData(DialogueAction action, Action? onClickEvent)
    {
        Action = action;
        OnClickEvent = onClickEvent;
    }
}
