/*
 * Drives the conversation box through the rig and checks what a player can read and press at each
 * point. A test starts a dialogue, lets the rig settle until the sentence is typed, looks at the
 * text and buttons, and presses on. StartDialogue takes a callback for the close and one for the
 * end of the last sentence; without the second, that sentence gets a Next button that closes the
 * box. ExecuteDialogue runs a further dialogue in the same box.
 */
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.World.Npc;

public sealed class DialogueBoxTests
{
    private static Dialogue D(params string[] sentences) => Dialogue.Of(null, sentences);

    /// <summary>
    /// The tag stands inside the sentence, at its end and around all of it; in the last two nothing
    /// follows the closing tag, so typing has to end properly on a tag.
    /// </summary>
    [Theory]
    [InlineData("a <color=yellow>word</color> b")]
    [InlineData("it ends <color=yellow>here</color>")]
    [InlineData("<color=yellow>x</color>")]
    public void ColourTagsAppearWholeAndTheSentenceEndsWithItsNextButton(string sentence)
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue((null, "Morsu"), D(sentence), null, null);
        rig.Settle();
        Assert.Equal(sentence, rig.Text);
        foreach (var shown in rig.Shown)
        {
            // Never half a tag: every '<' typed so far is closed by its '>'.
            int open = shown.LastIndexOf('<');
            // With no '<' typed yet, open is -1 and the text passes; "a <col" would fail, with
            // open at 2 and no '>' after it.
            Assert.True(open < 0 || shown.IndexOf('>', open) > 0, $"half a tag shown: \"{shown}\"");
        }
        Assert.Single(rig.VerticalShown);
    }

    /// <summary>
    /// A row holds the words to fill in, the sentences of each dialogue, and the texts expected in
    /// order across all of them. An entry's number is the sentence's index within its dialogue,
    /// from 0.
    /// </summary>
    public static TheoryData<OverrideDialogue[], string[][], string[]> Placeholders => new()
    {
        // The first of two equal entries replaces every occurrence; the second finds nothing and goes too.
        { new[] { new OverrideDialogue(0, "####", "100"), new OverrideDialogue(0, "####", "7") }, new[] { new[] { "pay #### and ####" }, new[] { "then ####" } }, new[] { "pay 100 and 100", "then ####" } },
        // An entry for a sentence the first dialogue never reaches waits for the next dialogue's.
        { new[] { new OverrideDialogue(1, "@@@@", "Gold") }, new[] { new[] { "one @@@@" }, new[] { "a", "b @@@@" } }, new[] { "one @@@@", "a", "b Gold" } },
        // Entries apply in the order they were added.
        { new[] { new OverrideDialogue(0, "%%%%", "!!!!"), new OverrideDialogue(0, "!!!!", "ok") }, new[] { new[] { "%%%%" } }, new[] { "ok" } },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void PlaceholdersFillTheSentenceOfTheirIndex(OverrideDialogue[] words, string[][] dialogues, string[] typed)
    {
        using var rig = new DialogueRig();
        rig.Box.OverrideWords(words);
        var seen = new List<string>();
        // This dialogue has no sentence, so it must use up none of the words; they are still
        // waiting for the first one run below.
        rig.Box.StartDialogue((null, "Ombrik"), new Dialogue(), null, null);
        rig.Settle();
        foreach (var sentences in dialogues)
        {
            // The empty callback stands in for choices, so the last sentence gets no Next button;
            // the loop presses only between sentences and starts the following dialogue itself.
            rig.Box.ExecuteDialogue(D(sentences), null, () => { });
            for (int i = 0; i < sentences.Length; i++)
            {
                rig.Settle();
                seen.Add(rig.Text);
                if (i < sentences.Length - 1) rig.Box.PressFirstButton();
            }
        }
        Assert.Equal(typed, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLastSentenceOffersTheChoicesOrANextThatCloses(bool withChoices)
    {
        using var rig = new DialogueRig();
        int ended = 0, finished = 0;
        rig.Box.StartDialogue((null, "Vennabel"), D("first", "last"), () => ended++, withChoices ? () => finished++ : null);
        rig.Settle();
        Assert.Equal("first", rig.Text);
        Assert.True(rig.Box.PressFirstButton());
        rig.Settle();
        Assert.Equal("last", rig.Text);
        if (withChoices)
        {
            // The callback has run once the last sentence is typed. It takes the place of the Next
            // button, and the box stays open for the choices.
            Assert.Equal(1, finished);
            Assert.Empty(rig.VerticalShown);
            Assert.True(rig.Box.Talking);
            return;
        }
        Assert.True(rig.Box.PressFirstButton());
        // Closing takes some frames, so the test steps until the box has stopped talking before it
        // looks at the callback, the text and the HUD.
        rig.Until(() => !rig.Box.Talking, "the box did not close");
        Assert.Equal(1, ended);
        Assert.Equal("", rig.Text);
        Assert.False(rig.Box.HUD!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ADialogueWithoutSentencesClosesAtOnce()
    {
        using var rig = new DialogueRig();
        int ended = 0;
        rig.Box.StartDialogue((null, "Strovak"), new Dialogue(), () => ended++, null);
        rig.Until(() => !rig.Box.Talking, "the box stayed open");
        Assert.Equal(1, ended);
    }

    [Fact]
    public void AButtonThatStartsAnotherDialogueLeavesNoButtonUntilItIsTyped()
    {
        using var rig = new DialogueRig();
        // The choices are set up from the finish callback, so they appear only after "go?" is
        // typed; Confirm starts the next dialogue from inside its own click.
        rig.Box.StartDialogue((null, "Lisquet"), D("go?"), null, () => rig.Box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Confirm, () => rig.Box.ExecuteDialogue(D("off we go then"), null, null)),
            new DialogueButtonData(DialogueAction.Decline, null)));
        rig.Settle();
        Assert.Equal(2, rig.VerticalShown.Count());
        rig.Box.PressFirstButton();
        // A single frame catches the box while it still types: the old pair must be gone by then,
        // or a choice could be pressed a second time.
        rig.Frame();
        Assert.True(rig.Box.Typing);
        Assert.Empty(rig.VerticalShown);
        rig.Settle();
        Assert.Equal("off we go then", rig.Text);
        Assert.Single(rig.VerticalShown);
    }

    [Fact]
    public void FewerOptionsThanBeforeLeaveTheOldOnesAsTheyWereUntilDisposed()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue((null, "Morleth"), D("pick"), null, () => { });
        rig.Settle();
        var clicks = new List<string>();
        rig.Box.RequestHorizontalButtons(Enumerable.Range(0, 4).Select(i => new DialogueHorizontalButtonData("o" + i, () => clicks.Add("o" + i))).ToArray());
        // Rewrites only the first two of the four buttons, o0 and o1; o2 and o3 keep their titles
        // and their actions, as the clicks below show.
        rig.Box.RequestHorizontalButtons(new DialogueHorizontalButtonData("a", () => clicks.Add("a")), new DialogueHorizontalButtonData("b", null, false));
        var pool = rig.Box.dialogueHorizontalButtons;
        Assert.Equal(new[] { "a", "b", "o2", "o3" }, pool.Select(p => p.Title));
        Assert.All(pool, p => Assert.True(p.Shown));
        foreach (var p in pool) p.OnClick();
        Assert.Equal(new[] { "a", "o2", "o3" }, clicks); // "b" cannot be pressed
        // All four stay in the pool, hidden and available for a later request.
        rig.Box.DisposeHorizontalButtons();
        Assert.All(pool, p => Assert.False(p.Shown));
        Assert.All(pool, p => Assert.True(p.Available));
    }

    [Fact]
    public void ClosingWhileASentenceTypesShowsNoButtonAfterwards()
    {
        using var rig = new DialogueRig();
        int ended = 0;
        rig.Box.StartDialogue((null, "Fenwhar"), D("a rather long sentence that takes a while to type"), () => ended++, null);
        rig.Until(() => rig.Box.Typing, "typing did not start");
        // Closes in the middle of the sentence; the callback given at the start still runs, and
        // only once.
        rig.Box.CloseDialogue(null);
        rig.Until(() => !rig.Box.Talking, "the box did not close");
        // Two seconds of frames after the close, in which typing that was left running would give
        // itself away by a button.
        for (int i = 0; i < 120; i++) rig.Frame();
        Assert.Empty(rig.VerticalShown);
        Assert.Equal(1, ended);
    }
}
