/*
 * Exercises chat bubbles, the keyboard's chat line, privilege tags and the chat test panel. The
 * wrapping cases call a static method directly, while the other tests build their components in an
 * EngineHost and move time on by stepping frames of 1/60 s. Timed or queued effects therefore show
 * only after enough steps, and the frame counts are part of what is checked.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Net.Chat;

namespace Kelvorn.Game.Tests.Net;

/// <summary>Chat bubbles, the screen keyboard's chat line and the privilege tags.</summary>
public class ChatBubbleTests
{
    /// <summary>
    /// Lines break at blanks, not inside a word. Five five-letter words with four blanks make 29
    /// characters and fit, but a sixth would make 35 and goes to the next line. A 35-character word
    /// stays whole on a line of its own, which leaves an empty first line. The double blank shows
    /// that spacing is kept.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("aaaaa bbbbb ccccc ddddd eeeee fffff ggggg hhhhh", "aaaaa bbbbb ccccc ddddd eeeee\nfffff ggggg hhhhh")]
    [InlineData("abcdefghijklmnopqrstuvwxyz123456789", "\nabcdefghijklmnopqrstuvwxyz123456789")]
    [InlineData("a  b", "a  b")]
    public void TextWrapsAtThirtyCharacters(string text, string wrapped) => Assert.Equal(wrapped, ChatBubble.Wrap(text));

    [Fact]
    public void BubblesFollowTheirFighterHideAfterTheirOwnTimeAndReturnToThePool()
    {
        using var host = new EngineHost();
        var manager = new SceneObject("Bubbles").AddComponent<ChatBubbleManager>();
        var fighter = new SceneObject("Fighter");
        fighter.Transform.Position = new System.Numerics.Vector2(3, 1);
        var owned = new List<ChatBubble>();
        var first = manager.Request("hi", fighter.Transform, owned);
        host.StepFrames(60, 1f / 60f); // 1 s later, a second line
        var second = manager.Request("again", fighter.Transform, owned);
        Assert.NotSame(first, second);
        // Equal world positions mean that a newer bubble does not stack above an older one still
        // showing.
        Assert.Equal(first.Transform.Position, second.Transform.Position); // the same place over the fighter
        Assert.Same(fighter.Transform, first.Transform.Parent);

        // The first bubble is now 200 frames old and the second 140, about 2.33 s. The lifetime
        // must lie between those ages for one to hide and the other to stay, so changing either
        // step count can void the check.
        host.StepFrames(140, 1f / 60f); // 3.33 s after the first
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        // The caller's list loses a bubble once it hides, leaving only those still showing.
        Assert.Equal(new[] { second }, owned);
        Assert.Same(first, manager.Request("reused", fighter.Transform)); // the pool hands the free one back
        Assert.Equal(2, manager.data.Count);
    }

    [Fact]
    public void TheKeyboardAnswersOnlyAConfirmedLine()
    {
        using var host = new EngineHost();
        var keyboard = new SceneObject("Keyboard").AddComponent<AndroidKeyboard>();
        var lines = new List<string>();
        keyboard.OpenKeyboard(lines.Add);
        var screen = UiSystem.Of(host).Keyboard;
        // Cancelling runs no callback and leaves IsChatOpened true; the second OpenKeyboard below
        // must work from that state.
        screen.Cancel();
        host.StepFrames(3, 1f / 60f);
        Assert.Empty(lines);
        Assert.True(keyboard.IsChatOpened);

        keyboard.OpenKeyboard(lines.Add);
        screen.Done("gg");
        host.StepFrames(3, 1f / 60f);
        Assert.Equal(new[] { "gg" }, lines);
        Assert.False(keyboard.IsChatOpened);
    }

    [Fact]
    public void APrivilegeTagIsColouredAndAnUnknownOneIsNothing()
    {
        using var host = new EngineHost();
        var handler = new SceneObject("Tags").AddComponent<GameMasterHandler>();
        handler.tags.Add(new PrivilegiesData { privilege = 2, colorHash = "#FF0000", tag = "GM" });
        // The brackets come from TagText, as the stored tag is the bare "GM". An unknown privilege
        // gives empty text, which can be put before a name without a null check, while Get returns
        // null.
        Assert.Equal("<color=#FF0000>[GM]</color>", handler.TagText(2));
        Assert.Equal("", handler.TagText(5));
        Assert.Null(handler.Get(5));
    }

    [Fact]
    public void TheTestPanelAddsACannedLineOnSpaceAndKeepsTheBottomInView()
    {
        var keys = new Kelvorn.Engine.Input.ScriptedInputBackend();
        using var host = new EngineHost();
        host.AddSystem(new Kelvorn.Engine.Input.InputSystem(keys));
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("List", new RectTransform());
        ((RectTransform)view.Transform).SetParent(canvas.Transform, false);
        ((RectTransform)view.Transform).SizeDelta = new System.Numerics.Vector2(200, 100);
        var content = new SceneObject("Content", new RectTransform());
        var contentRect = (RectTransform)content.Transform;
        contentRect.SetParent(view.Transform, false);
        content.AddComponent<VerticalLayoutGroup>();
        // The fitter makes the content as tall as its rows, so the list can outgrow its 100-unit
        // view and scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = (RectTransform)view.Transform;
        var panel = view.AddComponent<NodeChatController>();
        panel.scrollRect = scroll;
        panel.rowTemplate = new Template("row", () =>
        {
            var row = new SceneObject("row", new RectTransform());
            // Six rows of 30 need at least 180 units of height, more than the view's 100. With
            // three rows nothing would overflow, and the scroll check would prove nothing.
            row.AddComponent<LayoutElement>().PreferredHeight = 30;
            var label = new SceneObject("text", new RectTransform()).AddComponent<Label>();
            ((RectTransform)label.Transform).SetParent(row.Transform, false);
            return row;
        });
        for (int i = 0; i < 6; i++)
        {
            keys.Tap(Kelvorn.Engine.Input.Key.Space);
            host.StepFrames(2, 1f / 60f);
        }
        // Six taps with two frames each give exactly six lines, so a tap is not counted again on
        // its second frame.
        Assert.Equal(6, panel.Lines);
        Assert.Equal(6, contentRect.ChildCount);
        var label0 = contentRect.GetChild(0).SceneObject.GetComponentInChildren<Label>()!;
        Assert.Contains(label0.Text, NodeChatController.TestLines);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2); // six rows overflow the list; it still shows the newest
    }
}
