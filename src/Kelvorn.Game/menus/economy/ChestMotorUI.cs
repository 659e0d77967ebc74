using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The chest of the reveal: its two halves, and the opening drawn by code. "Open" lifts and tips the lid,
/// "Idle" lets it rest open with a slow sway; with no chest the halves are blank and transparent.
/// </summary>
public class ChestMotorUI : Behaviour
{
    public const float LidTime = 0.3f;
    public static readonly Vector2 LidOpen = new(-130, 36);

    public Image? upperChest;
    public Image? lowerChest;

    private Vector2 _lidClosed;
    private float _openTime = -1;
    private bool _idle;

    public string State { get; private set; } = "";

    protected override void Awake()
    {
        if (upperChest != null) _lidClosed = ((RectTransform)upperChest.SceneObject.Transform).AnchoredPosition;
    }

    /// <summary>The chest's halves show its art, opaque, closed.</summary>
    public void Prepare(Sprite? lid, Sprite? box)
    {
        foreach (var (half, art) in new[] { (upperChest, lid), (lowerChest, box) })
        {
            if (half == null) continue;
            half.Sprite = art;
            half.Color = Color.White;
        }
        _openTime = -1;
        _idle = false;
        State = "";
        Place(0, 0);
    }

    public void SetTrigger(string trigger)
    {
        State = trigger;
        if (trigger == "Open")
        {
            _openTime = 0;
            _idle = false;
        }
        else if (trigger == "Idle")
        {
            _idle = true;
        }
    }

    protected override void Update()
    {
        if (_openTime < 0) return;
        _openTime += Host.Time.DeltaTime;
        float t = Math.Clamp(_openTime / LidTime, 0, 1);
        float sway = _idle ? MathF.Sin(_openTime * 2.5f) * 3f : 0;
        Place(1 - (1 - t) * (1 - t), sway);
    }

    private void Place(float open, float sway)
    {
        if (upperChest == null) return;
        var rect = (RectTransform)upperChest.SceneObject.Transform;
        rect.AnchoredPosition = _lidClosed + LidOpen * open;
        rect.LocalRotation = 28f * open + sway;
    }

    public void Dispose()
    {
        foreach (var half in new[] { upperChest, lowerChest })
        {
            if (half == null) continue;
            half.Sprite = null;
            half.Color = new Color(1, 1, 1, 0);
        }
        _openTime = -1;
        State = "";
    }
}
