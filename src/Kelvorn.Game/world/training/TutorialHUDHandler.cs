/*
 * Builds the tutorial's on-screen controls and gates them by hash. Build creates the leave button,
 * six action buttons and the walk pad, files them into element groups and button groups, then
 * hides the element groups. Later calls reveal controls in two independent ways: ActiveElements
 * shows a group, SetButtonInteractable lets its buttons respond. Allows reports whether a control
 * is currently open by both measures. Presses and releases are passed straight to the current
 * SimpleInputHandler, except leaving, which runs the action given to Configure.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>A group of HUD objects switched on together.</summary>
public sealed class ObjectsToActive
{
    public string hash = "";
    public readonly List<SceneObject> elements = new();
}

/// <summary>A group of HUD buttons made interactable together.</summary>
public sealed class Buttons
{
    public string hash = "";
    public readonly List<HUDButton> buttons = new();
}

/// <summary>
/// The tutorial's HUD: element groups the steps switch on, button groups they make interactable, and the
/// forwarding of every press and release (buttons, the walk pad) to the fighter's input.
/// </summary>
public class TutorialHUDHandler : Singleton<TutorialHUDHandler>
{
    /// <summary>
    /// Hashes of the element groups, for ActiveElements. Joystick is also accepted by Allows.
    /// </summary>
    public const string Hud = "hud", ButtonsGroup = "buttons", Joystick = "joystick";
    /// <summary>
    /// Hashes of the button groups, for SetButtonInteractable, IsButtonInteractable and Allows.
    /// Passing one of these to ActiveElements finds nothing, since the action buttons are shown
    /// together under ButtonsGroup.
    /// </summary>
    public const string Leave = "leave", Jump = "jump", Melee = "melee", Charge = "charge", Defense = "defense", Teleport = "teleport", Auxiliar = "auxiliar";

    public readonly List<ObjectsToActive> objectsToActives = new();
    public readonly List<Buttons> buttonsData = new();
    public Action? OnInputLeaveEvent;

    /// <summary>
    /// Looked up anew at each press, so the HUD can be built before the input handler exists. While
    /// there is none, presses and releases are dropped.
    /// </summary>
    private static SimpleInputHandler? Input => SimpleInputHandler.Instance;

    /// <summary>
    /// Replaces the earlier action and doesn't add to it; null makes the leave button do nothing.
    /// </summary>
    public void Configure(Action? onInputLeave) => OnInputLeaveEvent = onInputLeave;

    /// <summary>
    /// Changes only whether the buttons respond, not whether they are shown. A hash with no group
    /// is passed over silently.
    /// </summary>
    public void SetButtonInteractable(string hash, bool on)
    {
        foreach (var g in buttonsData)
            if (g.hash == hash)
                foreach (var b in g.buttons) b.SetInteractable(on);
    }

    /// <summary>Switches on every element of the groups with that hash; nothing switches them off again.</summary>
    public void ActiveElements(string hash)
    {
        foreach (var g in objectsToActives)
            if (g.hash == hash)
                foreach (var e in g.elements) e.SetActive(true);
    }

    /// <summary>Whether the control of that hash may be used now: its button shown and interactable, or for walking the pad shown.</summary>
    public bool Allows(string hash)
    {
        // The pad's buttons are in no button group, so walking is judged by visibility alone: one
        // active element in the joystick group is enough.
        if (hash == Joystick)
        {
            foreach (var g in objectsToActives)
                if (g.hash == Joystick)
                    foreach (var e in g.elements) if (e.ActiveInHierarchy) return true;
            return false;
        }
        // Both conditions count, because a button can be made interactable while its parent is
        // still hidden. With "jump" switched on but the "buttons" group not yet shown,
        // IsButtonInteractable gives true and this gives false.
        foreach (var g in buttonsData)
            if (g.hash == hash)
                foreach (var b in g.buttons) if (b.Interactable && b.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>
    /// Ignores whether the button is on screen; use Allows to learn whether the player can really
    /// use it. An unknown hash gives false.
    /// </summary>
    public bool IsButtonInteractable(string hash)
    {
        foreach (var g in buttonsData)
            if (g.hash == hash)
                foreach (var b in g.buttons) if (b.Interactable) return true;
        return false;
    }

    public void InputLeave() => OnInputLeaveEvent?.Invoke();

    /// <summary>
    /// Each action comes as a press and a release, since holding matters for some of them, such as
    /// charging and guarding. Build hands these pairs to the buttons as their down and up events.
    /// </summary>
    public void InputJump() => Input?.InputJump();
    public void OutputJump() => Input?.OutputJump();
    public void InputMelee() => Input?.InputMelee();
    public void OutputMelee() => Input?.OutputMelee();
    public void InputCharge() => Input?.InputCharge();
    public void OutputCharge() => Input?.OutputCharge();
    public void InputAuxiliar() => Input?.InputAuxiliar();
    public void OutputAuxiliar() => Input?.OutputAuxiliar();
    public void InputDefense() => Input?.InputDefense();
    public void OutputDefense() => Input?.OutputDefense();
    public void InputTeleport() => Input?.InputTeleport();
    public void OutputTeleport() => Input?.OutputTeleport();
    /// <summary>
    /// The direction is -1 for left and 1 for right, as set by the two pad buttons in Build. The
    /// release passes the same direction, so the input handler is told which side was let go.
    /// </summary>
    public void OnJoystickMovement(int dir) => Input?.OnMovement(dir);
    public void OnJoystickPointerUP(int dir) => Input?.StopMovementInstantly(dir);

    /// <summary>
    /// The HUD: the leave button at the top right, the six action buttons at the bottom right (each naming its
    /// key), the walk pad at the bottom left. The groups start hidden and every button but leave starts off.
    /// </summary>
    public static TutorialHUDHandler Build(IEnumerable<SceneObject> hudElements)
    {
        var canvasObject = new SceneObject("Tutorial Buttons", new RectTransform());
        canvasObject.AddComponent<Canvas>().SortOrder = 110;
        var root = (RectTransform)canvasObject.Transform;
        var hud = canvasObject.AddComponent<TutorialHUDHandler>();

        // These elements come from the caller and aren't created here, yet they are hidden with
        // the rest at the end of Build and wait for ActiveElements(Hud).
        var hudGroup = new ObjectsToActive { hash = Hud };
        hudGroup.elements.AddRange(hudElements);
        hud.objectsToActives.Add(hudGroup);

        // Belongs to no element group, so it is on screen from the start and is only kept from
        // responding. It acts on the press and has no release action.
        var leave = hud.Button(root, Leave, "Leave  Esc", new Vector2(1, 1), new Vector2(170, 48), new Vector2(-20, -20), hud.InputLeave, null);
        leave.SetInteractable(false);

        var buttons = UiBuild.At(UiBuild.Node("Action Buttons", root), new Vector2(1, 0), new Vector2(420, 150), new Vector2(-20, 60));
        // The order sets the place on screen: the first three fill the lower row from right to
        // left, the last three the upper row.
        var actions = new (string hash, string text, Action down, Action up)[]
        {
            (Jump, "Jump  Space", hud.InputJump, hud.OutputJump),
            (Melee, "Melee  P", hud.InputMelee, hud.OutputMelee),
            (Charge, "Charge  O", hud.InputCharge, hud.OutputCharge),
            (Defense, "Guard  S", hud.InputDefense, hud.OutputDefense),
            (Teleport, "Teleport  T", hud.InputTeleport, hud.OutputTeleport),
            (Auxiliar, "Dash  L", hud.InputAuxiliar, hud.OutputAuxiliar),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var (hash, text, down, up) = actions[i];
            // Columns run left from the right edge and rows run up, using whole-number division.
            // Teleport, at index 4, gets column 1 and row 1, so (-140, 60). With buttons of 130 by
            // 50 this leaves gaps of 10 both ways.
            var pos = new Vector2(-(i % 3) * 140, (i / 3) * 60);
            hud.Button(buttons, hash, text, new Vector2(1, 0), new Vector2(130, 50), pos, down, up).SetInteractable(false);
        }
        // The shared parent is the group's one element, so all six buttons appear together and the
        // steps open them singly through their own hashes.
        hud.objectsToActives.Add(Group(ButtonsGroup, buttons.SceneObject));

        var pad = UiBuild.At(UiBuild.Node("Walk Pad", root), new Vector2(0, 0), new Vector2(260, 70), new Vector2(30, 60));
        // Each side sends its own direction on press and on release. The second button starts at
        // 140, which leaves 20 between two buttons 120 wide.
        Pad(pad, "<  A", new Vector2(0, 0), () => hud.OnJoystickMovement(-1), () => hud.OnJoystickPointerUP(-1));
        Pad(pad, "D  >", new Vector2(140, 0), () => hud.OnJoystickMovement(1), () => hud.OnJoystickPointerUP(1));
        hud.objectsToActives.Add(Group(Joystick, pad.SceneObject));

        // Must come after the last group is added, because only groups already in the list are
        // hidden. Hiding the parents leaves each button's interactable setting as it was.
        foreach (var g in hud.objectsToActives)
            foreach (var e in g.elements) e.SetActive(false);
        return hud;
    }

    private static ObjectsToActive Group(string hash, SceneObject element)
    {
        var g = new ObjectsToActive { hash = hash };
        g.elements.Add(element);
        return g;
    }

    /// <summary>
    /// Makes a button and files it under its hash. It comes out interactable, so Build switches it
    /// off again on the returned button.
    /// </summary>
    private HUDButton Button(RectTransform parent, string hash, string text, Vector2 anchor, Vector2 size, Vector2 position, Action down, Action? up)
    {
        var node = UiBuild.At(UiBuild.Node("Button " + hash, parent), anchor, size, position);
        var frame = UiBuild.Panel(node, Color.White);
        frame.RaycastTarget = true;
        var label = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Icon", node)), text, 18);
        var button = node.SceneObject.AddComponent<HUDButton>();
        button.frameImage = frame;
        button.iconImage = label;
        button.OnPointerDownEvent = down;
        button.OnPointerUpEvent = up;
        button.SetInteractable(true);
        // The group is created on first use; a second button with the same hash would join it, and
        // both would then be switched together.
        var group = buttonsData.Find(b => b.hash == hash);
        if (group == null) buttonsData.Add(group = new Buttons { hash = hash });
        group.buttons.Add(button);
        return button;
    }

    /// <summary>
    /// Unlike Button, this doesn't file the result in buttonsData, so SetButtonInteractable has no
    /// effect on the pad. It is interactable from the start, and hiding its parent is what holds it
    /// back until the joystick group is shown.
    /// </summary>
    private static void Pad(RectTransform parent, string text, Vector2 position, Action down, Action up)
    {
        var node = UiBuild.At(UiBuild.Node("Pad " + text, parent), new Vector2(0, 0), new Vector2(120, 70), position, new Vector2(0, 0));
        var frame = UiBuild.Panel(node, new Color(1, 1, 1, 0.5f));
        frame.RaycastTarget = true;
        UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Icon", node)), text, 22);
        var b = node.SceneObject.AddComponent<HUDButton>();
        b.frameImage = frame;
        b.OnPointerDownEvent = down;
        b.OnPointerUpEvent = up;
        b.SetInteractable(true);
    }
}
