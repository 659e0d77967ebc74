using Kelvorn.Game.Fighter;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The world as a player walks it: into a zone by its buttons, along the ground by the keys, into talks by the action key.</summary>
internal static class PlayedWorld
{
    /// <summary>The lobby's "Enter the world", then the first zone; waits until the fighter stands on the ground.</summary>
    public static void EnterZone(this PlayedClient p)
    {
        p.Click("Enter the world");
        p.Click("Zone 1", 20);
        p.Game.Until(p, () => p.Playing, "did not reach the lobby zone with a fighter", 40);
        p.Game.Until(p, () => p.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");
    }

    public static float X(this PlayedClient p) => p.Within(() => PlayerInstance.Instance?.Transform.Position.X ?? float.NaN);

    /// <summary>
    /// Walks with the left or right key until the fighter is within reach of x, jumping (Space, the direction
    /// still held) whenever a step or a ledge stops it.
    /// </summary>
    public static void WalkTo(this PlayedClient p, float x, float within = 0.3f)
    {
        p.TryWalkTo(x, within);
        Assert.True(Math.Abs(p.X() - x) <= within * 2, $"{p.Name} did not get to x {x} (stands at {p.X()})");
    }

    /// <summary>As <see cref="WalkTo"/>, without failing when something (a mob's blow) keeps the fighter away.</summary>
    public static void TryWalkTo(this PlayedClient p, float x, float within = 0.3f, int attempts = 6)
    {
        for (int tries = 0; tries < attempts && Math.Abs(p.X() - x) > within; tries++)
        {
            var key = p.X() < x ? FighterAction.Right : FighterAction.Left;
            bool There() => key == FighterAction.Right ? p.X() >= x - within / 2 : p.X() <= x + within / 2;
            p.Press(key);
            for (int step = 0; step < 60 && !There(); step++)
            {
                float was = p.X();
                p.Game.StepUntil(There, 0.3);
                if (!There() && Math.Abs(p.X() - was) < 0.05f) p.Tap(FighterAction.Jump, 8);
            }
            p.Release(key);
            p.Game.Run(0.3);
        }
    }

    /// <summary>The action key by an NPC: its talk opens (the talk action shows once the fighter stands in its reach).</summary>
    public static void TalkHere(this PlayedClient p, string npc)
    {
        for (int tries = 0; tries < 6 && !p.Talking(); tries++)
        {
            p.Tap(FighterAction.Interact);
            p.Game.StepUntil(p.Talking, 1);
        }
        if (p.Talking()) return;
        try { p.Shot("no-talk-" + npc); } catch (InvalidOperationException) { }
        throw new Xunit.Sdk.XunitException($"{p.Name}: the action key by {npc} (x {p.X()}) opened no talk. Screen: {p.Screen()}");
    }

    public static bool Talking(this PlayedClient p) => p.Within(() => DialogueManager.Instance is { Talking: true });

    /// <summary>The sentence the talk box shows, once typed out.</summary>
    public static string Said(this PlayedClient p) => p.Within(() =>
        DialogueManager.Instance is { Talking: true, Typing: false, HUD.dialogue_text: { } t } ? PlayedClient.Plain(t.Text) : "");

    /// <summary>Presses the action key (V) until the talk box shows the sentence; fails with what it showed.</summary>
    public static void AdvanceTo(this PlayedClient p, string sentence, int presses = 8)
    {
        for (int i = 0; i <= presses; i++)
        {
            if (p.Game.StepUntil(() => p.Said().Contains(sentence, StringComparison.OrdinalIgnoreCase), i == 0 ? 6 : 3)) return;
            p.Tap(FighterAction.Interact);
        }
        throw new Xunit.Sdk.XunitException($"{p.Name}: the talk never said \"{sentence}\" (it says \"{p.Said()}\"). Screen: {p.Screen()}");
    }

    /// <summary>Presses the action key until the talk box has slid away.</summary>
    public static void EndTalk(this PlayedClient p)
    {
        for (int i = 0; i < 8 && p.Talking(); i++)
        {
            p.Game.StepUntil(() => !p.Talking() || p.Said().Length > 0, 4);
            if (!p.Talking()) break;
            p.Tap(FighterAction.Interact);
            p.Game.StepUntil(() => !p.Talking(), 1.5);
        }
        p.Game.Until(p, () => !p.Talking(), "the talk did not end");
    }
}

