namespace Kelvorn.Game.World.Npc;

/// <summary>One option button: its title (already translated), what a click does, and whether it can be pressed.</summary>
public class DialogueHorizontalButtonData
{
    public string tittle;
    public Action? OnClickEvent;
    public bool interactable = true;

    public DialogueHorizontalButtonData(string tittle, Action? onClickEvent)
    {
        this.tittle = tittle;
        OnClickEvent = onClickEvent;
    }

    public DialogueHorizontalButtonData(string tittle, Action? onClickEvent, bool interactable) : this(tittle, onClickEvent)
        => this.interactable = interactable;
}
