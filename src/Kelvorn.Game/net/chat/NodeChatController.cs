using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Net.Chat;

/// <summary>
/// A test chat panel beside the master-server client: each press of Space adds one canned line as a new row,
/// and a list that was at (or near) its bottom, or at its very top, is scrolled to the bottom after the frame.
/// </summary>
public class NodeChatController : Behaviour
{
    public static readonly string[] TestLines =
    {
        "hello everyone", "anyone up for a match?", "gg", "where is the training zone?",
        "nice combo!", "brb", "how do I fly?", "see you in the arena",
    };

    /// <summary>The row made for each line; its first label takes the text.</summary>
    public Template? rowTemplate;

    public ScrollRect? scrollRect;

    private InputSystem? _input;
    private readonly Random _random = new();

    /// <summary>Rows added so far.</summary>
    public int Lines { get; private set; }

    protected override void Update()
    {
        _input ??= Host.GetSystem<InputSystem>();
        if (_input == null || !_input.GetKeyDown(Key.Space)) return;
        AddLine(TestLines[_random.Next(TestLines.Length)]);
    }

    public void AddLine(string text)
    {
        var content = scrollRect?.Content;
        if (rowTemplate == null || content == null) return;
        var row = SceneObject.Instantiate(rowTemplate, content);
        var label = row.GetComponentInChildren<Label>();
        if (label != null) label.Text = text;
        Lines++;
        float at = scrollRect!.VerticalNormalizedPosition;
        if (at <= 0.04f || at >= 0.99f) StartRoutine(ScrollDown());
    }

    private System.Collections.IEnumerator ScrollDown()
    {
        yield return Wait.EndOfFrame;
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0;
    }
}
