using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Net.Chat;

/// <summary>The pooled chat bubbles of the scene: a bubble over a fighter for 3.2 s, returned to the pool, never destroyed.</summary>
public class ChatBubbleManager : Singleton<ChatBubbleManager>
{
    public const float ShowSeconds = 3.2f;

    public readonly List<ChatBubble> data = new();
    public Template template = ChatBubble.Builder;
    public int breakCharacter = 16;
    public Vector2 offset;

    /// <summary>The gameplay scene's offset: from a fighter's feet to just over its name plate.</summary>
    public static readonly Vector2 OverFighter = new(0, 1.95f);

    /// <summary>A bubble above a target for 3.2 s; it joins the target's disposable elements when given, so a fighter that goes first takes it along.</summary>
    public ChatBubble Request(string text, Transform target, ICollection<ChatBubble>? disposeElements = null)
    {
        var bubble = Pool();
        bubble.Configure(text, target, offset.X, offset.Y);
        StartRoutine(HideLater(bubble, disposeElements));
        disposeElements?.Add(bubble);
        return bubble;
    }

    /// <summary>
    /// A bubble over a fighter for 3.2 s. It joins the fighter's disposable elements, so a fighter that goes
    /// first takes its bubble back to the pool; when the time is up it leaves that list again.
    /// </summary>
    public ChatBubble Request(string text, Kelvorn.Game.Fighter.ControllerTransform controller)
    {
        var bubble = Pool();
        bubble.Configure(text, controller.Transform, offset.X, offset.Y);
        StartRoutine(HideLater(bubble, controller));
        controller.disposeElements.Add(bubble);
        return bubble;
    }

    private static IEnumerator HideLater(ChatBubble bubble, Kelvorn.Game.Fighter.ControllerTransform controller)
    {
        yield return Wait.Seconds(ShowSeconds);
        if (bubble.Enabled) bubble.Dispose();
        if (!controller.IsDestroyed) controller.disposeElements.Remove(bubble);
    }

    /// <summary>A bubble at a fixed place; it stays until disposed.</summary>
    public ChatBubble Request(string text, Vector2 position)
    {
        var bubble = Pool();
        bubble.Configure(text, position.X, position.Y);
        return bubble;
    }

    private static IEnumerator HideLater(ChatBubble bubble, ICollection<ChatBubble>? disposeElements)
    {
        yield return Wait.Seconds(ShowSeconds);
        if (bubble.Enabled) bubble.Dispose();
        disposeElements?.Remove(bubble);
    }

    public ChatBubble Pool() => data.FirstOrDefault(b => !b.Enabled) ?? Create();

    private ChatBubble Create()
    {
        var bubble = Host.Instantiate(template).GetComponent<ChatBubble>()!;
        bubble.breakCharacter = breakCharacter;
        data.Add(bubble);
        return bubble;
    }
}
