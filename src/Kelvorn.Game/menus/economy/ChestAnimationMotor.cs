/*
 * Polls the network client for a won chest and plays its icon over the lobby as a chain of
 * coroutines. Update takes the chest id once the lobby is open and calls ExecuteAnimation, which
 * starts a fade and a move side by side; the end of the move starts a pause, and the pause starts
 * the second fade and move. Both moves share the currentTime field, so Dispose has to reset it
 * between them. IsPlaying stays true through the whole chain and keeps Update from starting
 * another.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Economy;
using Kelvorn.Game.Net;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// After a match that won a chest, the chest's icon fades in over the lobby, rises to the middle, waits,
/// then shrinks into the chests button. It plays once per chest won.
/// </summary>
public class ChestAnimationMotor : Behaviour
{
    public const string ChestsButton = "Chests";
    public static readonly Vector2 RisePosition = new(0, 75);

    public Vector2 instantiatePos = new(0, -120);
    public RectTransform? parent;
    public RectTransform? point;
    public float timeOfTravel = 1f;

    public RectTransform? chestRect;
    public float currentTime;
    public float normalizedValue;

    /// <summary>Whether the icon is on its way.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Update()
    {
        if (IsPlaying) return;
        var network = NetworkClient.Instance;
        var lobby = KelvornMenuController.Instance?.Get<LobbyMenuController>();
        // Until the lobby has finished opening, the id stays in the network client and is looked
        // at again on the next frame.
        if (network == null || network.ChestId <= 0 || lobby == null || lobby.canvasGroupTween is not { Openned: true }) return;
        int chestId = network.ChestId;
        // Cleared before playing, or the same chest would start again once IsPlaying drops.
        network.ChestId = 0;
        parent ??= (RectTransform)lobby.Transform;
        point ??= lobby.Transform.Find(ChestsButton) as RectTransform;
        ExecuteAnimation(StaticComponents.Instance?.lua.GetChest(chestId)?.Icon ?? EconomyArt.Sprite("card_rarity_1"));
    }

    public void ExecuteAnimation(Sprite? icon)
    {
        if (parent == null) return;
        // The icon object is kept after a run and reused; it is made anew only if it was
        // destroyed.
        if (chestRect == null || chestRect.SceneObject.IsDestroyed)
        {
            chestRect = At(Node("Won chest", parent), new Vector2(0.5f, 0.5f), new Vector2(20, 20), instantiatePos);
            var made = Panel(chestRect, Color.White);
            made.RaycastTarget = false;
            made.PreserveAspect = true;
        }
        var image = chestRect.SceneObject.GetComponent<Image>()!;
        image.Sprite = icon;
        chestRect.AnchoredPosition = instantiatePos;
        chestRect.SetAsLastSibling();
        image.Color = image.Color with { A = 0 };
        IsPlaying = true;
        // With the default travel time of 1 s, this 1.5 s fade outlasts the rise but ends well
        // inside the 2 s pause, so it does not meet the fade-out on the same image.
        StartRoutine(changeValueOverTime(image, 0, 1, 1.5f, null));
        StartRoutine(LerpObject(chestRect, chestRect.AnchoredPosition, RisePosition, new Vector2(100, 100), () =>
        {
            // Sets the shared clock back to zero; otherwise the second LerpObject would find
            // currentTime past timeOfTravel and end without moving.
            Dispose();
            StartRoutine(Later(2f, () =>
            {
                // The lobby covers the main canvas, so a place on the canvas is the same place in the lobby.
                var holder = StaticComponents.Instance;
                // Without a button or holder the icon shrinks at the zero position instead.
                var target = point != null && holder != null ? holder.GetRelativeChildPosition(point) : Vector2.Zero;
                StartRoutine(changeValueOverTime(image, 1, 0, timeOfTravel, null));
                StartRoutine(LerpObject(chestRect, chestRect.AnchoredPosition, target, new Vector2(20, 20), () =>
                {
                    Dispose();
                    IsPlaying = false;
                }));
            }));
        }));
    }

    public void Dispose()
    {
        currentTime = 0;
        normalizedValue = 0;
    }

    public IEnumerator changeValueOverTime(Image image, float fromVal, float toVal, float duration, Action? onComplete)
    {
        float counter = 0;
        while (counter < duration)
        {
            // Unscaled time keeps the fade going while the game's time scale is zero.
            counter += Host.Time.TimeScale == 0 ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
            // Fading from 1 to 0 over 1 s, a counter of 0.25 gives alpha 0.75; the clamp makes the
            // last step land exactly on toVal.
            image.Color = image.Color with { A = fromVal + (toVal - fromVal) * Math.Clamp(counter / duration, 0, 1) };
            yield return null;
        }
        Log.Write("Done Color");
        onComplete?.Invoke();
    }

    public IEnumerator LerpObject(RectTransform rect, Vector2 start, Vector2 end, Vector2 targetSize, Action? onComplete)
    {
        var startSize = rect.SizeDelta;
        // The frame that passes timeOfTravel is still drawn, with the fraction clamped to 1, so
        // the rect ends exactly at its target place and size.
        while (currentTime <= timeOfTravel)
        {
            currentTime += Host.Time.DeltaTime;
            normalizedValue = Math.Clamp(currentTime / timeOfTravel, 0, 1);
            rect.AnchoredPosition = Vector2.Lerp(start, end, normalizedValue);
            rect.SizeDelta = Vector2.Lerp(startSize, targetSize, normalizedValue);
            yield return null;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator Later(float seconds, Action then)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        then();
    }
}
