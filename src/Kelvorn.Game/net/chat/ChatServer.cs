using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Net.Chat;

/// <summary>
/// A chat test object with its own network view: sends a line to the server, and B sends the server's
/// check line. Lines the server sends back are received and left alone. Nothing in the game adds it.
/// </summary>
public class ChatServer : Behaviour
{
    private NetworkView? _view;
    private InputSystem? _input;

    protected override void Awake()
    {
        _view = SceneObject.GetComponent<NetworkView>();
        _view?.On(SpawnedObjectMessages.ChatTestReceived.Name, (Action<string, string, string, int>)Message);
    }

    public bool ChatMessage(string message, int colour) =>
        _view != null && _view.Send(SpawnedObjectMessages.ChatTestMessage.Name, message);

    // A received line is only taken in.
    private void Message(string senderName, string playerTag, string message, int messageColor) { }

    protected override void Update()
    {
        _input ??= Host.GetSystem<InputSystem>();
        if (_input != null && _input.GetKeyDown(Key.B)) _view?.Send(SpawnedObjectMessages.ChatTestCheck.Name, "aa");
    }
}
