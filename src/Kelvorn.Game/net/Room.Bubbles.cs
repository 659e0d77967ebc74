using Kelvorn.Game.Net.Chat;

namespace Kelvorn.Game.Net;

// A chat line in a lobby zone also rises as a bubble over its sender's fighter.
public partial class Room
{
    /// <summary>
    /// In a lobby zone, the plain message over the sender's fighter when this client has it; in a match, or
    /// for a sender whose fighter is not here, the line goes to the chat list only.
    /// </summary>
    private void ShowBubble(ChatLine line)
    {
        if (Host.Scenes.FindFirstActive<NetworkClient>() is not { OnLobby: true }) return;
        var fighter = Host.Scenes.FindFirstActive<Kelvorn.Game.Fighter.PlayerManager>()?.GetPlayer(line.NetworkId);
        if (fighter is not { IsDestroyed: false, ControllerTransform: { IsDestroyed: false } controller }) return;
        var bubbles = Host.Scenes.FindFirstActive<ChatBubbleManager>();
        bubbles?.Request(line.Message, controller);
    }
}
