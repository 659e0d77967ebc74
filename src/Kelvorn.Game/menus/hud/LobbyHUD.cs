/*
 * Connects the lobby's widgets to the signed-in user's data and to the actions offered by the
 * zone. Start subscribes to currency updates, draws the slots and fills the user block once.
 * Currencies then follow the event, while the user block changes only when ConfigureUserInfo is
 * called again.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Widgets;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Menus;

/// <summary>The HUD of an online lobby zone: currencies, the user block, the inventory and ability buttons and the action buttons.</summary>
public class LobbyHUD : BaseHUD
{
    public readonly List<CurrencySlot> currencySlots = new();
    public readonly List<DynamicButton> dynamicButtons = new();
    public ButtonConfiguration? abilityButton;
    public ButtonConfiguration? inventoryButton;
    private HUDUserInfo? _userInfo;
    private MenuEvents? _events;

    protected override void Start()
    {
        _events = MenuEvents.Instance;
        if (_events != null) _events.OnUpdateCurrency += OnUpdateCurrency;
        OnUpdateCurrency();
        // The menu is looked up when the callback runs, so it need not exist yet when Start does.
        foreach (var slot in currencySlots) slot.Initialize(() => AdvertsingMenu.Instance?.Open(null));
        // Must come before ConfigureUserInfo, which returns without drawing while this field is
        // null.
        _userInfo = GetComponent<HUDUserInfo>();
        ConfigureUserInfo();
    }

    protected override void OnDestroy()
    {
        // Uses the instance stored in Start, so the handler is removed from the same object it was
        // added to.
        if (_events is { IsDestroyed: false }) _events.OnUpdateCurrency -= OnUpdateCurrency;
    }

    public void OnUpdateCurrency() => CurrencyDisplay.Show(currencySlots, CurrencyDisplay.OwnedCoins);

    public void ConfigureUserInfo()
    {
        var auth = DBAuth.Instance;
        if (_userInfo == null || auth == null) return;
        // A missing user or statistics record shows as zeros and an empty name, so the block is
        // still drawn.
        _userInfo.Configure(auth.User?.id ?? 0, auth.User?.nickname ?? "", auth.UserStatistics?.experience ?? 0, auth.UserStatistics?.level ?? 0);
    }

    /// <summary>One button per action, in order; actions beyond the buttons there are are not shown.</summary>
    public override void ConfigureInteractableAction(List<InteractableAction> actions) => Configure(dynamicButtons, actions);

    public override void ClearDynamicButtons() => Clear(dynamicButtons);

    public void EnableInventoryButton(bool on) => inventoryButton?.Enable(on);

    public void EnableAbilityButton(bool on) => abilityButton?.Enable(on);
}
