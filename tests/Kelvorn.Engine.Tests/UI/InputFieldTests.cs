/*
 * Drives an InputField as a user would, with taps, typed text and held keys sent through the event
 * system, and checks its text, its label, its focus and the order of its events. Field builds the
 * control as an image with a label on top, and a tap inside it gives it focus, which typing and
 * keys depend on. The listeners write to one log, so a single comparison covers both which events
 * were raised and in what order.
 */
using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The label opts out of raycasts so that a tap lands on the field
    /// and not on the text covering it.
    /// </summary>
    private static (InputField field, Label label) Field(UiFixture ui, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var rt = ui.AddAt("field", 0, 0, 200, 30);
        rt.SceneObject.AddComponent(new Image());
        var textRt = ui.AddAt("text", 0, 0, 200, 30, rt);
        var label = textRt.SceneObject.AddComponent(new Label { RaycastTarget = false });
        var field = rt.SceneObject.AddComponent(new InputField { TextComponent = label, ContentType = type, CharacterLimit = limit });
        return (field, label);
    }

    /// <summary>
    /// Rejected characters do not use up the limit: "9-876" with limit 3 drops the minus, which is
    /// accepted only in front, and still takes 9, 8 and 7.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Hello, world!", "Hello, world!")]
    [InlineData(InputContentType.Standard, 5, "Hello, world!", "Hello")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 3, "9-876", "987")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab_c 1-2é3", "abc123")]
    [InlineData(InputContentType.Password, 4, "secret", "secr")]
    public void TypingKeepsTheLimitAndTheContentType(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var (field, label) = Field(ui, type, limit);
        ui.Tap(ui.Screen(50, 15));
        Assert.True(field.IsFocused);
        // One character per call, so each is judged against the text accepted so far.
        foreach (var ch in typed) ui.Ui.Events.Process(Array.Empty<Touch>(), typedText: ch.ToString());
        Assert.Equal(expected, field.Text);
        // A password is masked in the label alone; Text keeps the real characters.
        Assert.Equal(type == InputContentType.Password ? new string('*', expected.Length) : expected, label.Text);

        // Setting the text by code goes through the same rules.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void KeysEditAtTheCaretAndEnterSubmitsThenEndsEditing()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        var log = new List<string>();
        field.OnValueChanged.AddListener(t => log.Add("changed " + t));
        field.OnSubmit.AddListener(t => log.Add("submit " + t));
        field.OnEndEdit.AddListener(t => log.Add("end " + t));
        ui.Tap(ui.Screen(50, 15));
        Assert.True(ui.Ui.Keyboard.IsVisible);

        void Keys(params Key[] keys)
        {
            // Each key is held for one call and released in the next, so Left twice in a row
            // counts as two presses.
            foreach (var k in keys)
            {
                ui.Ui.Events.Process(Array.Empty<Touch>(), keysHeld: new[] { k });
                ui.Ui.Events.Process(Array.Empty<Touch>(), keysHeld: Array.Empty<Key>());
            }
        }

        ui.Ui.Events.Process(Array.Empty<Touch>(), typedText: "abc");
        // The caret goes from 3 to 1, so Backspace removes the "a" and leaves it at 0, where "X"
        // is then inserted.
        Keys(Key.Left, Key.Left, Key.Backspace);
        ui.Ui.Events.Process(Array.Empty<Touch>(), typedText: "X");
        Keys(Key.End, Key.Delete); // nothing after the caret
        Assert.Equal("Xbc", field.Text);
        Keys(Key.Home, Key.Delete);
        Assert.Equal("bc", field.Text);
        Keys(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.False(ui.Ui.Keyboard.IsVisible);
        // The Delete at the end of the text changed nothing and so logged nothing; Enter raises
        // submit before end.
        Assert.Equal(new[] { "changed abc", "changed bc", "changed Xbc", "changed bc", "submit bc", "end bc" }, log);

        // Typing while not focused does nothing; clicking elsewhere ends editing.
        ui.Ui.Events.Process(Array.Empty<Touch>(), typedText: "zzz");
        Assert.Equal("bc", field.Text);
        ui.Tap(ui.Screen(50, 15));
        ui.Tap(ui.Screen(500, 500));
        Assert.Equal("end bc", log[^1]);
        Assert.Null(ui.Ui.Events.Focused);
    }

    [Fact]
    public void ANonInteractableFieldDoesNotTakeFocus()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.Interactable = false;
        ui.Tap(ui.Screen(50, 15));
        Assert.False(field.IsFocused);
        ui.Ui.Events.Process(Array.Empty<Touch>(), typedText: "a");
        Assert.Equal("", field.Text);
    }
}
