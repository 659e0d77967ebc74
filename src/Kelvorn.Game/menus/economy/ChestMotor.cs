/*
 * Presents a single prize and reports back when its count is done. Reward reuses one card and one
 * glow, made from their templates on first need, then chains two coroutines: LerpObject slides the
 * card up and IncreaseFeedback counts the total. The caller has to wait for onComplete before the
 * next Reward, since both would move the same card.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>Shows one prize at a time: the card slides up from below the chest, then its total counts up by what was gained.</summary>
public class ChestMotor : Behaviour
{
    public static readonly Vector2 CardStart = new(0, -120);

    public Template? cardTemplate;
    public Vector2 instantiatePos;
    public Transform? parent;
    public Vector2 targetPos = new(0, 40);
    public Template? particleTemplate;
    public Vector2 instantiateParticlePos;
    public float timeOfTravel = 5f;

    private ChestReward_UI? _chestReward_UI;
    private SceneObject? _particle;

    public ChestReward_UI? Card => _chestReward_UI is { IsDestroyed: false } ? _chestReward_UI : null;

    public void Reward(ChestResult element, Action? onComplete)
    {
        var host = parent ?? SceneObject.Transform;
        if (Card == null && cardTemplate != null)
        {
            var obj = Host.Instantiate(cardTemplate, host);
            ((RectTransform)obj.Transform).AnchoredPosition = instantiatePos;
            // In the reveal's stage the box is child 0 and the lid comes next, so index 1 puts the
            // card between them: in front of the box, behind the lid.
            obj.Transform.SetSiblingIndex(1);
            _chestReward_UI = obj.GetComponent<ChestReward_UI>();
        }
        var card = Card;
        // Hides the last prize's card and glow before the new prize is filled in.
        Dispose();
        // Without a card the prize counts as shown, so the queue that waits on this callback moves
        // on.
        if (card == null)
        {
            onComplete?.Invoke();
            return;
        }
        card.Configure(element);
        card.Rect.AnchoredPosition = CardStart;
        if (_particle is { IsDestroyed: false }) _particle.SetActive(true);
        else if (particleTemplate != null)
        {
            _particle = Host.Instantiate(particleTemplate, host);
            ((RectTransform)_particle.Transform).AnchoredPosition = new Vector2(instantiateParticlePos.X, instantiateParticlePos.Y);
            // The glow shines from behind the card.
            _particle.Transform.SetSiblingIndex(card.Transform.SiblingIndex);
        }
        StartRoutine(LerpObject(card.Rect, CardStart, targetPos, () => StartRoutine(IncreaseFeedback(element.AmountGain, element.Amount, onComplete))));
    }

    public IEnumerator LerpObject(RectTransform rect, Vector2 start, Vector2 end, Action? onComplete)
    {
        float elapsed = 0;
        while (elapsed <= timeOfTravel)
        {
            elapsed += Host.Time.DeltaTime;
            // The clamp lets the last frame land exactly on end, even when elapsed runs past the
            // travel time.
            rect.AnchoredPosition = Vector2.Lerp(start, end, Math.Clamp(elapsed / timeOfTravel, 0, 1));
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>One step a 0.05 s (0.025 s past 30 gained) from the total owned before up to the new total.</summary>
    public IEnumerator IncreaseFeedback(int amount, int totalAmount, Action? onComplete)
    {
        // Larger gains count twice as fast: 30 takes about 1.5 s and 40 about 1 s.
        float step = amount <= 30 ? 0.05f : 0.025f;
        // With 3 gained and 10 owned before, the card shows 11, 12 and 13. A gain of zero or less
        // shows no step and completes at once.
        while (amount > 0)
        {
            amount--;
            totalAmount++;
            Card?.UpdateTotalAmount(totalAmount);
            yield return Wait.Seconds(step);
        }
        onComplete?.Invoke();
    }

    /// <summary>Hides the card and the sparkle.</summary>
    public void Dispose()
    {
        Card?.Dispose();
        if (_particle is { IsDestroyed: false }) _particle.SetActive(false);
    }
}
