using Kelvorn.Engine;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>A headless host with the scene's conversation box, stepped frame by frame.</summary>
public sealed class DialogueRig : IDisposable
{
    public EngineHost Host { get; } = new();
    public DialogueManager Box { get; }

    /// <summary>Every text the box showed, in order, as typing went.</summary>
    public List<string> Shown { get; } = new();

    public DialogueRig()
    {
        Host.MakeCurrent();
        Box = DialogueManager.Ensure();
    }

    public string Text => Box.HUD?.dialogue_text?.Text ?? "";

    public void Frame()
    {
        Host.Step(1f / 60);
        if (Shown.Count == 0 || Shown[^1] != Text) Shown.Add(Text);
    }

    public void Until(Func<bool> done, string what, int frames = 3000)
    {
        for (int i = 0; i < frames && !done(); i++) Frame();
        Assert.True(done(), what);
    }

    /// <summary>Steps until the box waits (a sentence typed, nothing sliding).</summary>
    public void Settle(int frames = 3000)
    {
        for (int i = 0; i < 40; i++) Frame();
        Until(() => !Box.Typing && !Sliding, "the box did not settle", frames);
    }

    private bool Sliding => Box.HUD?.animationTween is { } t && (Kelvorn.Game.Core.Tweens.SimpleTweenMotor.Instance?.IsRunning(t) ?? false);

    public IEnumerable<DialogueButton> VerticalShown => Box.HUD?.dialogueButtons.Where(b => b.Shown) ?? Enumerable.Empty<DialogueButton>();

    public void Dispose() => Host.Dispose();
}
