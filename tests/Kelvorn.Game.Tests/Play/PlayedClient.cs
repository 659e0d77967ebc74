using System.Numerics;
using System.Text.RegularExpressions;
using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// One player's whole game in a <see cref="PlayedGame"/>: an engine host wired as the desktop program wires
/// it, read from the shipped content, driven only by scripted keys and pointer taps. The helpers act as a
/// player does: a key is the one content/input/keys.json binds to the action, and a button is clicked at the
/// centre of its rectangle, after checking that nothing else is on top there.
/// </summary>
public sealed partial class PlayedClient : IDisposable
{
    internal PlayedClient(PlayedGame game, string name, EngineHost host, ScriptedInputBackend input, Preferences preferences, Lua settings, KeyBindings keys)
    {
        Game = game;
        Name = name;
        Host = host;
        Input = input;
        Preferences = preferences;
        Settings = settings;
        Keys = keys;
    }

    public PlayedGame Game { get; }

    /// <summary>The nickname the account was made with.</summary>
    public string Name { get; }

    public EngineHost Host { get; }

    public ScriptedInputBackend Input { get; }

    public Preferences Preferences { get; }

    public Lua Settings { get; }

    public KeyBindings Keys { get; }

    /// <summary>The player's id on the local platform (the sign-in the start-up makes silently).</summary>
    public string PlayerId { get; internal set; } = "";

    /// <summary>This client's connection to its game server (on the holder kept across scenes).</summary>
    public NetworkClient? Network => Within(() => StaticComponents.Instance?.GetComponent<NetworkClient>());

    /// <summary>The player's own fighter, while one is in the scene.</summary>
    public PlayerInstance? Fighter => Within(() => PlayerInstance.Instance);

    /// <summary>This client's copy of the fighter of the given network id.</summary>
    public OnInstantiate? FighterOf(int networkId) =>
        Host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(f => f.NetworkId == networkId && !f.IsDestroyed);

    /// <summary>Runs a read against this client's host (the game's globals answer for the host that is current).</summary>
    public T Within<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    public void Within(Action act)
    {
        Host.MakeCurrent();
        act();
    }

    public UiSystem Ui => UiSystem.Of(Host);

    // ---- keys ----

    /// <summary>The first key keys.json binds to the action (never the mouse).</summary>
    public Key KeyOf(FighterAction action) =>
        Keys.KeysOf(action).FirstOrDefault(k => k != Key.None) is var k && k != Key.None
            ? k
            : throw new InvalidOperationException($"keys.json binds no key to {action}");

    /// <summary>Holds the action's key down until <see cref="Release(FighterAction)"/>.</summary>
    public PlayedClient Press(FighterAction action) { Input.Press(KeyOf(action)); return this; }

    public PlayedClient Release(FighterAction action) { Input.Release(KeyOf(action)); return this; }

    /// <summary>Presses the action's key for a few frames and lets it go, as a player's quick press.</summary>
    public void Tap(FighterAction action, int frames = 3)
    {
        Input.Press(KeyOf(action));
        Game.StepFrames(frames);
        Input.Release(KeyOf(action));
        Game.StepFrames(2);
    }

    /// <summary>Holds the action's key for the stretch of game time given (every client steps meanwhile).</summary>
    public void Hold(FighterAction action, double seconds)
    {
        Input.Press(KeyOf(action));
        Game.Run(seconds);
        Input.Release(KeyOf(action));
        Game.StepFrames(2);
    }

    /// <summary>A key that is no fighter action (Escape, Enter in a text field...).</summary>
    public void TapKey(Key key, int frames = 2)
    {
        Input.Press(key);
        Game.StepFrames(frames);
        Input.Release(key);
        Game.StepFrames(2);
    }

    /// <summary>Types text into whatever has the keyboard focus, one character a frame.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            Input.Type(c.ToString());
            Game.StepFrames(1);
        }
    }

    // ---- the screen ----

    private static readonly Regex Markup = new(@"<[^>]+>", RegexOptions.Compiled);

    /// <summary>A label's text as the player reads it: rich-text tags gone, whitespace folded.</summary>
    public static string Plain(string text) => Regex.Replace(Markup.Replace(text, ""), @"\s+", " ").Trim();

    /// <summary>Whether the object is drawn at all: active, and no canvas group above it faded out.</summary>
    public bool Shown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        CanvasGroup.Resolve(obj, out float alpha, out _, out _);
        return alpha > 0.01f;
    }

    /// <summary>Every label on the screen now, with its text as read.</summary>
    public IReadOnlyList<Label> ShownLabels() => Within(() =>
    {
        Ui.RebuildLayouts();
        return Host.Scenes.FindAllActive<Label>()
            .Where(l => !l.IsDestroyed && l.Enabled && l.Text.Length > 0 && Shown(l.SceneObject) && l.Color.A > 0.01f)
            .ToList();
    });

    /// <summary>The texts on the screen now.</summary>
    public IReadOnlyList<string> Texts() => ShownLabels().Select(l => Plain(l.Text)).Where(t => t.Length > 0).ToList();

    /// <summary>Whether some text on the screen contains the fragment (case ignored).</summary>
    public bool Shows(string fragment) => Texts().Any(t => t.Contains(fragment, StringComparison.OrdinalIgnoreCase));

    /// <summary>The screen's texts in one line, for failure messages.</summary>
    public string Screen() => string.Join(" | ", Texts().Distinct().Take(80));

    /// <summary>The button or other clickable whose label reads the text (case and markup ignored), shown now.</summary>
    public Selectable? FindButton(string label)
    {
        string wanted = Plain(label);
        foreach (var l in ShownLabels())
        {
            if (!string.Equals(Plain(l.Text), wanted, StringComparison.OrdinalIgnoreCase)) continue;
            var clickable = UiEventSystem.FindHandler<Selectable>(l.SceneObject, out _);
            if (clickable != null && Shown(clickable.SceneObject)) return clickable;
        }
        return null;
    }

    /// <summary>The screen point at the centre of a UI element.</summary>
    public Vector2 ScreenCentre(RectTransform rect) => Within(() =>
    {
        Ui.RebuildLayouts();
        var canvas = rect.Canvas ?? throw new InvalidOperationException($"{rect.SceneObject.Name} is on no canvas");
        var r = rect.WorldRect;
        return canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    });

    /// <summary>
    /// Clicks the button labelled so, as a player does: it waits (in game frames) for the button to show and for
    /// its window to come to rest with nothing over it, then taps it; fails when it never does, or when it can't
    /// be clicked.
    /// </summary>
    public void Click(string label, double seconds = 10) => ClickSteady(label, seconds);

    /// <summary>Clicks a UI element at its centre, as the pointer would: down one frame, up the next.</summary>
    public void Click(Selectable target, string? what = null)
    {
        what ??= target.SceneObject.Name;
        var point = ScreenCentre(target.RectTransform);
        var top = Within(() => Ui.Events.Raycast(point));
        if (top == null || UiEventSystem.FindHandler<Selectable>(top, out _) != target && !IsWithin(top, target.SceneObject))
            throw new Xunit.Sdk.XunitException($"{Name}: \"{what}\" is covered at {point} by {top?.Name ?? "nothing that takes clicks"}");
        if (!Within(target.IsInteractable))
            throw new Xunit.Sdk.XunitException($"{Name}: \"{what}\" is shown but can't be clicked");
        ClickAt(point);
    }

    /// <summary>A tap at a screen point: pointer down for one frame, then up.</summary>
    public void ClickAt(Vector2 point)
    {
        Input.Click(point);
        Game.StepFrames(3);
    }

    /// <summary>Clicks the element, then types into it (a text field takes the focus on its click).</summary>
    public void ClickAndType(Selectable field, string text)
    {
        Click(field);
        Type(text);
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>A PNG of what this client's window would show now (needs the window fixture).</summary>
    public string Shot(string name) => Game.Shot(this, name);

    public void Dispose() => Game.Release(this);
}

public sealed partial class PlayedClient
{
    /// <summary>This client's REST client (its token after sign-in).</summary>
    internal Kelvorn.Game.Backend.Client.DBConx? Conx { get; set; }

    /// <summary>The signed-in token ("Bearer …" stripped), for reading what the backend stored.</summary>
    public string Token => (Conx?.authorizationKey ?? "").Replace("Bearer ", "", StringComparison.Ordinal);

    /// <summary>Whether the live lobby is open and faded in.</summary>
    public bool LobbyOpen => Within(() =>
        Kelvorn.Game.Menus.KelvornMenuController.Instance?.Get<Kelvorn.Game.Menus.LobbyMenuController>()?.canvasGroupTween is { Openned: true });

    /// <summary>Whether the player is in a room of a game server with its own fighter.</summary>
    public bool Playing => Within(() => Network is { IsPlaying: true } && PlayerInstance.Instance != null);
}
