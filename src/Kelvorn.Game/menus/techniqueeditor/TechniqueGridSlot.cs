using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>What a grid cell shows: a technique and its colours.</summary>
public class TechniqueGridSlotData
{
    public List<ColorObject> Colors = new();
    public TechniqueElement? Element;
}

/// <summary>A cell of the technique grid: the technique's picture, and the purchase mask over a locked one.</summary>
public class TechniqueGridSlot : Behaviour
{
    public Image? content;
    public SceneObject? purchaseMask;
    public Label? price_text;
    public Button? button;
    public TechniqueGridSlotData data = new();
    public Action<Vector2, TechniqueElement>? onClick;
    public Vector2 placement;

    /// <summary>Whether the cell shows a technique (a free cell waits to be reused).</summary>
    public bool InUse { get; private set; }

    public bool EnabledPurchaseMask => purchaseMask?.ActiveSelf ?? false;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public void Configure(Vector2 placement, TechniqueElement technique, Kelvorn.Engine.Graphics.Sprite? icon, Action<Vector2, TechniqueElement> onClick)
    {
        InUse = true;
        this.placement = placement;
        this.onClick = onClick;
        data = new TechniqueGridSlotData { Element = technique };
        if (content != null) content.Sprite = icon;
        EnablePurchaseMask(false, "");
        SceneObject.SetActive(true);
    }

    public void OnClick()
    {
        if (data.Element != null) onClick?.Invoke(placement, data.Element);
    }

    public void EnablePurchaseMask(bool arg, string price)
    {
        purchaseMask?.SetActive(arg);
        if (price_text != null) price_text.Text = price;
    }

    public void Dispose()
    {
        InUse = false;
        data = new TechniqueGridSlotData();
        SceneObject.SetActive(false);
    }
}
