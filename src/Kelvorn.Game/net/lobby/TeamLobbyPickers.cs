using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>A picker of the match lobby window; the lobby's settings are the creator's, so its arrows stay off.</summary>
public abstract class BaseTeamLobbyObject : Behaviour
{
    public Button? increaseButton, decreaseButton;
    public Label? tittleText, valueText;

    public void Enable(bool on)
    {
        if (increaseButton != null) increaseButton.Interactable = false;
        if (decreaseButton != null) decreaseButton.Interactable = false;
    }
}

public class TeamLobbyMapPicker : BaseTeamLobbyObject;

public class TeamLobbyPlayerCountPicker : BaseTeamLobbyObject;
