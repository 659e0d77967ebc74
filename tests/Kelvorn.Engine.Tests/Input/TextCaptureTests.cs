using Kelvorn.Engine.Input;

namespace Kelvorn.Engine.Tests.Input;

/// <summary>A text field holding the keyboard: its keys reach no game read, and the key that ends the typing stays away until let go.</summary>
public sealed class TextCaptureTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly ScriptedInputBackend _script = new();
    private readonly InputSystem _input;

    public TextCaptureTests()
    {
        _input = new InputSystem(_script);
        _host.AddSystem(_input);
    }

    public void Dispose() => _host.Dispose();

    private string Frame(bool captured)
    {
        _input.BeginFrame();
        _input.CaptureText(captured);
        return $"{(_input.GetKeyDown(Key.Enter) ? "D" : "-")}{(_input.GetKey(Key.Enter) ? "H" : "-")}{(_input.AnyKey ? "A" : "-")}";
    }

    [Fact]
    public void KeysWhileTypingAndTheHeldKeyThatEndedItReadAsNothingUntilPressedAnew()
    {
        _script.Press(Key.Enter);
        Assert.Equal("---", Frame(captured: true));  // typing: the key goes to the field only
        Assert.Equal("---", Frame(captured: false)); // the field let go while Enter is still down: swallowed
        Assert.Equal("---", Frame(captured: false));
        _script.Release(Key.Enter);
        Assert.Equal("---", Frame(captured: false));
        _script.Press(Key.Enter);
        Assert.Equal("DHA", Frame(captured: false)); // pressed anew, it is the game's again
    }
}
