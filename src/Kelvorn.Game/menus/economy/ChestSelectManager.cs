/*
 * Runs the chest slots window from opening to the hand-over to the reveal. Open subscribes to the
 * chest requests, asks for the list, builds the window on first use, fills the slots and slides it
 * in. A slot click comes back to OnClick, which picks the request from the entry's progress; start
 * and free-chest replies return through callbacks, boosts and opened chests through the two
 * subscribed events. Each request blocks the window's input and shows the loading overlay, and its
 * reply has to undo both. Close unsubscribes, slides out and then empties the slots, while the
 * window object stays for the next opening.
 */
using System.Collections;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The chest slots: shows the slots the backend lists, counts the unlocking ones down once a second,
/// and sends the player's choices (start, boost for an advertisement, open, a free chest for an
/// advertisement). Opening a chest closes the window and plays the reveal. The backend keeps the
/// timers: the countdown here only moves the shown copies.
/// </summary>
public class ChestSelectManager : Singleton<ChestSelectManager>, IChestSelect
{
    public const string CanvasCode = "chestSelect";
    public const string RoutineTag = "ChestSelect";
    public const string PetLimitMessage = "You have reached the maximum number of pets";
    public const string AdChestQuestion = "Deseja assistir um vídeo para ganhar um baú?";
    public const int FreeChestId = 1;
    public const int CommonCardSound = 24;
    public const int RareCardSound = 25;

    public Template? windowTemplate;
    /// <summary>
    /// Read by index: 0 is the background of an empty, waiting or unlocking slot, 1 the background
    /// of a chest ready to open, 2 the icon of an empty slot.
    /// </summary>
    public Sprite?[] spriteResource = Array.Empty<Sprite?>();

    /// <summary>Set by the opener: runs when the player closes the window and when a chest reveal ends.</summary>
    public Action? OnInputClose;

    private ChestSelectWindow? _chestSelectUI;
    /// <summary>
    /// The instance the handlers were attached to, kept so that Unsubscribe detaches from that one
    /// even if DBChestManager.Instance has changed since.
    /// </summary>
    private DBChestManager? _subscribed;

    public Sprite?[] SpriteResource => spriteResource;

    /// <summary>
    /// A destroyed window counts as none, which makes the next Configure build a new one.
    /// </summary>
    public ChestSelectWindow? Window => _chestSelectUI is { IsDestroyed: false } ? _chestSelectUI : null;

    public bool IsOpen => Window is { animationTween.Openned: true };

    protected override void Awake()
    {
        // Dispose reads indexes 0 and 2 without a length check, so a shorter array is replaced
        // whole. The null third entry makes empty slots hide their icon.
        if (spriteResource.Length < 3)
        {
            var theme = KelvornTheme.Shared;
            spriteResource = new Sprite?[] { theme.Row, theme.GoldButton, null };
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private static DBChestManager? Chests => DBChestManager.Instance;

    private static void Loading(bool on) => GenericsManager.Instance?.EnableLoading(on);

    private static void Input(string code, bool on) => CanvasManager.Instance?.EnableRaycast(code, on);

    public void Open()
    {
        var chests = Chests;
        if (chests == null)
        {
            Log.Write("The chest slots need the chest requests in the scene.");
            // Nothing has been blocked yet at this point, so telling the opener is enough;
            // GiveBack is for the failures after the lobby lost its input.
            OnInputClose?.Invoke();
            return;
        }
        Subscribe(chests);
        // The lobby stays blocked for as long as the window is up; CloseWindow or GiveBack hands
        // its input back.
        Input(LobbyMenuController.CanvasCode, false);
        Loading(true);
        chests.GetChests(list =>
        {
            // The reply can arrive after this object is gone, hence the check at the head of the
            // callbacks.
            if (IsDestroyed) return;
            Loading(false);
            if (!Configure(list))
            {
                Failed(null, GiveBack);
                return;
            }
            // The window takes input once the slide has ended; until then it keeps the blocked
            // state that Build or the last close button gave it.
            RunSlide(() => Input(CanvasCode, true));
        }, error =>
        {
            if (IsDestroyed) return;
            Loading(false);
            Unsubscribe();
            Failed(error, GiveBack);
        });
    }

    // The list could not be shown: the lobby gets its input back and the opener its look.
    private void GiveBack()
    {
        Input(LobbyMenuController.CanvasCode, true);
        OnInputClose?.Invoke();
    }

    /// <summary>Builds the window on first use and fills it from the list; false when it cannot be built.</summary>
    public bool Configure(List<DBChestProgressData> list)
    {
        // The window is built once and reused; later calls just refill it.
        if (Window == null && !Build()) return false;
        var window = _chestSelectUI!;
        // The count sets whether the free-chest button works, the second overload hands over the
        // button handlers.
        window.Configure(list.Count);
        window.Configure(OnClickClose, OnClickReward);
        ConfigureElements(list);
        return true;
    }

    public void ConfigureElements(List<DBChestProgressData> list)
    {
        var window = Window;
        if (window == null) return;
        var lua = StaticComponents.Instance?.lua;
        var pairs = new List<(DBChestProgressData Entry, ChestSelectSlot Slot)>();
        // Entries beyond the number of slots are left out, and slots beyond the list are not
        // touched, so a caller whose list may have shrunk empties the slots first.
        for (int i = 0; i < list.Count && i < window.slots.Count; i++)
        {
            var entry = list[i];
            var slot = window.slots[i];
            // Has to come before the boost text below, because the slot's Configure blanks the
            // upper line of an unlocking chest.
            slot.Configure(entry, lua?.GetChest(entry.chest_id), this);
            // Waiting and finished chests have no running time, so just the unlocking ones join
            // the countdown.
            if (entry.progress != (int)DBChestProgress.Initialized) continue;
            pairs.Add((entry, slot));
            // With 30 minutes or less left the slot offers to open now, with 31 or more it offers
            // the 30-minute boost.
            slot.SetTopperTextMessage(entry.time_left <= 30 ? ChestSelectSlot.OpenNow : ChestSelectSlot.Boost);
        }
        // The old countdown holds the previous entries. Left running beside the new one it would
        // go on writing their times into the same slots.
        Host.RoutineRunner.StopTagged(RoutineTag);
        if (pairs.Count > 0) Host.RoutineRunner.Start(UpdateCooldown(pairs), this, RoutineTag);
    }

    /// <summary>One tick a second over the unlocking slots; a borrowed minute restarts the seconds at 60.</summary>
    public IEnumerator UpdateCooldown(List<(DBChestProgressData Entry, ChestSelectSlot Slot)> pairs)
    {
        yield return Wait.Seconds(1);
        Tick(pairs);
        // Each run makes one tick and starts its successor under the same tag, so StopTagged can
        // end the chain between ticks. The chain ends by itself once Tick has removed the last
        // pair.
        if (pairs.Count > 0) Host.RoutineRunner.Start(UpdateCooldown(pairs), this, RoutineTag);
    }

    /// <summary>
    /// Changes the entries in place. They are the same objects the slots hold as DBElement, so a
    /// click reads the counted-down state.
    /// </summary>
    public static void Tick(List<(DBChestProgressData Entry, ChestSelectSlot Slot)> pairs)
    {
        // Walks from the end because RemoveAt shifts the later items down; going forward would
        // skip the pair after a finished one.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var (entry, slot) = pairs[i];
            if (entry.seconds >= 1)
            {
                entry.seconds--;
            }
            else if (entry.time_left >= 1)
            {
                // Tested before the minute is taken off: 30 minutes and 0 seconds becomes 29
                // minutes and 60 seconds, and the text changes from boost to open now on that
                // tick.
                if (entry.time_left == 30) slot.SetTopperTextMessage(ChestSelectSlot.OpenNow);
                entry.seconds = 60;
                entry.time_left--;
            }
            else
            {
                // Both counters are at zero. Marking the shared entry as finished sends the next
                // click on the slot to the open request instead of the advertisement.
                entry.progress = (int)DBChestProgress.Finished;
                slot.SetChestToOpen(entry);
                pairs.RemoveAt(i);
                // Skips UpdateTimer, which would overwrite the ready text with the empty string
                // that a zero time formats to.
                continue;
            }
            slot.UpdateTimer(entry);
        }
    }

    /// <summary>
    /// Called by a slot with the entry it holds; the entry's progress alone decides between
    /// starting, boosting and opening.
    /// </summary>
    public void OnClick(DBChestProgressData entry)
    {
        var chests = Chests;
        if (chests == null) return;
        switch ((DBChestProgress)entry.progress)
        {
            case DBChestProgress.Waiting:
                Input(CanvasCode, false);
                Loading(true);
                chests.InitializeChest(entry.code, list =>
                {
                    if (IsDestroyed) return;
                    Input(CanvasCode, true);
                    Loading(false);
                    // The reply is the whole list, so all listed slots are filled again and the
                    // countdown restarts with the newly started chest in it.
                    ConfigureElements(list);
                }, error => Failed(error, () => Input(CanvasCode, true)));
                break;
            case DBChestProgress.Initialized:
                var ads = AdmobHandler.Instance;
                // Without a loaded advertisement the click has no effect, and nothing has been
                // blocked that would need releasing.
                if (ads == null || !ads.IsRewardedLoaded) return;
                ads.ShowRewardedVideo(() =>
                {
                    // The callback runs after the advertisement, so the state checked at the click
                    // is checked again.
                    if (IsDestroyed || Chests == null) return;
                    Input(CanvasCode, false);
                    Loading(true);
                    // Takes just an error callback: the refreshed list comes in through the
                    // OnReceiveChests subscription, and that handler removes the overlay and
                    // restores the input.
                    Chests.BoostChest(entry.code, error => Failed(error, () => Input(CanvasCode, true)));
                });
                break;
            case DBChestProgress.Finished:
                Log.Write("Ask for open");
                Input(CanvasCode, false);
                Loading(true);
                // Here too success arrives as an event: OnOpenChest gets the loot and closes the
                // window, so the input blocked above is released by this path only on failure.
                chests.OpenChest(entry.code, OnOpenFailed);
                break;
        }
    }

    private void OnOpenFailed(DBRequestError error)
    {
        if (IsDestroyed) return;
        // A refusal that names the "pet" parameter gets its own message about the pet limit; other
        // refusals go to Failed.
        if (error.code == 422 && error.GetErrorParam("pet") != null)
        {
            Loading(false);
            Notice("Error", PetLimitMessage, () => Input(CanvasCode, true));
            return;
        }
        Failed(error, () => Input(CanvasCode, true));
    }

    /// <summary>A request came back refused or not at all: the overlay goes, the notice says so, and closing it runs then.</summary>
    private void Failed(DBRequestError? error, Action then)
    {
        if (IsDestroyed) return;
        Loading(false);
        // Three cases: no error object means the window could not be built, a 422 with a message
        // shows that message, and the rest show the code. A 500 reads "The chest request failed
        // (500). Please try again later.", and a 422 without a message ends there as well.
        string why = error == null ? "The chests could not be shown." : error.code == 422 && !string.IsNullOrEmpty(error.message)
            ? error.message
            : "The chest request failed (" + error.code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "). Please try again later.";
        Notice("Error", why, then);
    }

    private static void Notice(string title, string message, Action onClose)
        => StartupNotices.Get().OnNotice(title, message, onClose: onClose);

    /// <summary>A boost's refreshed list.</summary>
    public void OnReceiveChests(List<DBChestProgressData> list)
    {
        if (IsDestroyed) return;
        // Emptying first clears slots that have no entry in the new list and stops the countdown
        // over the old entries.
        Dispose();
        Loading(false);
        Configure(list);
        Input(CanvasCode, true);
    }

    /// <summary>A chest's loot: the window slides out, then the reveal plays the prizes.</summary>
    public void OnOpenChest(int chestId, List<DBCardData> cards, List<DBCurrencyData> coins, List<DBChestPet> pets)
    {
        if (IsDestroyed) return;
        Loading(false);
        // The order of adding is the order in the list given to the reveal: cards, then pets, then
        // coins.
        var prizes = new List<ChestResult>();
        prizes.AddRange(ConvertCharacterLoot(cards));
        prizes.AddRange(ConvertPetLoot(pets));
        prizes.AddRange(ConvertCoinLoot(coins));
        Close(() =>
        {
            var reveal = ChestController.Instance;
            // With no reveal in the scene or nothing to show, the steps that follow a reveal are
            // done at once: the currency display is refreshed and the opener told.
            if (reveal == null || prizes.Count == 0)
            {
                MenuEvents.Instance?.UpdateCurrency();
                OnInputClose?.Invoke();
                return;
            }
            reveal.Open(chestId, prizes, () => OnInputClose?.Invoke());
        });
    }

    /// <summary>
    /// Null when neither source has an inventory; the conversions below then take the owned amount
    /// as zero.
    /// </summary>
    private static DBInventory? Inventory => DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory;

    private static Lua? Settings => StaticComponents.Instance?.lua;

    /// <summary>
    /// Turns card loot into prizes that carry the gain and the amount owned before it, which is
    /// where the total starts counting.
    /// </summary>
    public static List<ChestResult> ConvertCharacterLoot(List<DBCardData> cards)
    {
        var result = new List<ChestResult>();
        foreach (var card in cards)
        {
            var property = Settings?.characterCardDatabase.Get(card.card_id);
            if (property == null)
            {
                Log.Write("Not found: " + card.card_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // A card the settings do not know is logged and dropped, and the remaining loot is
                // still shown.
                continue;
            }
            int owned = Inventory?.GetCard(card.card_id)?.amount ?? 0;
            // Treats the inventory as already holding the loot: 12 owned after gaining 5 gives 7
            // before. An owned count of zero stays zero, and the Math.Max below lifts a negative
            // result, such as 3 minus 5, to zero.
            int before = owned == 0 ? 0 : owned - card.amount;
            int sound = property.CardRarity == CardRarity.Commum ? CommonCardSound : RareCardSound;
            result.Add(new ChestResult(property.Name, property.Icon, card.amount, Math.Max(0, before), property.Background, sound));
        }
        return result;
    }

    public static List<ChestResult> ConvertPetLoot(List<DBChestPet> pets)
    {
        var result = new List<ChestResult>();
        foreach (var pet in pets)
        {
            var property = Settings?.petPropertyDatabase.Get(pet.pet_id);
            if (property == null)
            {
                Log.Write("Error: pet can be null");
                continue;
            }
            // Pets have no count, so both numbers are zero and the card leaves those labels empty.
            // The background is picked by classification: 3 loads "card_rarity_3".
            result.Add(new ChestResult(property.PetName, property.Icon, 0, 0,
                EconomyArt.Sprite("card_rarity_" + pet.pet_classification.ToString(System.Globalization.CultureInfo.InvariantCulture)), CommonCardSound));
        }
        return result;
    }

    public static List<ChestResult> ConvertCoinLoot(List<DBCurrencyData> coins)
    {
        var result = new List<ChestResult>();
        foreach (var coin in coins)
        {
            int owned = Inventory?.GetUserCoin(coin.coin_id) ?? 0;
            // Same reckoning as for cards: a balance of 150 with 50 gained starts the total at
            // 100.
            int before = owned == 0 ? 0 : owned - coin.amount;
            string id = coin.coin_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            result.Add(new ChestResult(coin.property?.name ?? "", EconomyArt.Sprite("coin_" + id), coin.amount, Math.Max(0, before),
                EconomyArt.Sprite("card_rarity_1"), CommonCardSound));
        }
        return result;
    }

    /// <summary>The close button.</summary>
    private void OnClickClose()
    {
        // Blocked before the slide so that the window takes no further presses on its way out.
        Input(CanvasCode, false);
        Kelvorn.Game.Core.Sound.SoundManager.Instance?.PlayButtonSound();
        // The opener is told as the slide starts. CloseWindow therefore gets null, or the opener
        // would be called twice.
        OnInputClose?.Invoke();
        CloseWindow(null);
    }

    /// <summary>Slides out and gives the lobby its input back.</summary>
    public void CloseWindow(Action? onClose) => Close(() =>
    {
        Input(LobbyMenuController.CanvasCode, true);
        onClose?.Invoke();
    });

    /// <summary>Slides out and empties the slots, leaving the lobby's input as it is.</summary>
    public void Close(Action? onClose)
    {
        // Comes first so that a list or loot arriving during the slide no longer reaches this
        // window.
        Unsubscribe();
        RunSlide(() =>
        {
            // Waits for the end of the slide, so the slots do not turn empty while still in view.
            Dispose();
            onClose?.Invoke();
        });
    }

    /// <summary>
    /// Stops the countdown and empties the slots but keeps the window. Without a window just the
    /// countdown is stopped.
    /// </summary>
    public void Dispose()
    {
        Host.RoutineRunner.StopTagged(RoutineTag);
        var window = Window;
        if (window == null) return;
        foreach (var slot in window.slots) slot.Dispose(spriteResource[0], spriteResource[2]);
    }

    /// <summary>A free chest for a watched advertisement; the server picks the chest and counts the day's.</summary>
    private void OnClickReward()
        => EconomyDialogs.Ask(TranslateHandler.GetMessage("a131", "Free chest"), AdChestQuestion, TranslateHandler.GetMessage("a132", "Watch"), dialog =>
        {
            var ads = AdmobHandler.Instance;
            if (ads == null || !ads.IsRewardedLoaded) return;
            // The free chest is requested from the dialog's close callback, after the
            // advertisement has paid out.
            ads.ShowRewardedVideo(() => dialog.Close(InsertFreeChest));
        }, buttonWidth: 300);

    private void InsertFreeChest()
    {
        var chests = Chests;
        if (IsDestroyed || chests == null) return;
        Input(CanvasCode, false);
        Loading(true);
        chests.InsertChest(FreeChestId, list =>
        {
            if (IsDestroyed) return;
            Loading(false);
            // As with a boost, the slots are emptied before the new list fills them.
            Dispose();
            Configure(list);
            Input(CanvasCode, true);
        }, error => Failed(error, () => Input(CanvasCode, true)));
    }

    private bool Build()
    {
        var canvasManager = CanvasManager.Instance;
        var main = canvasManager?.MainCanvas;
        if (main == null)
        {
            Log.Write("The chest slots need a main canvas.");
            return false;
        }
        // The created template is kept in the field, so a rebuild after the window was destroyed
        // reuses it.
        var obj = Host.Instantiate(windowTemplate ??= ChestSelectTemplate.Create(), main.RectTransform);
        _chestSelectUI = obj.GetComponent<ChestSelectWindow>();
        if (_chestSelectUI == null)
        {
            // Removes the instance again, or a window nobody controls would stay under the main
            // canvas.
            SceneObject.Destroy(obj);
            return false;
        }
        // Input addresses canvases by code, so the window's group has to be registered before the
        // next line can block it.
        canvasManager!.RegisterCanvasSettings(CanvasCode, obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>());
        Input(CanvasCode, false);
        // Gives the slots their empty look before the first list is applied.
        _chestSelectUI.Initialize();
        return true;
    }

    private void RunSlide(Action done)
    {
        // Moves the window to the end of its siblings, so it is drawn over the other children of
        // the main canvas.
        Window?.SceneObject.Transform.SetAsLastSibling();
        // Opening and closing both come through here and no direction is passed; the two differ
        // only in what done does.
        Kelvorn.Game.UI.UiFade.Run(Window?.animationTween, done);
    }

    private void Subscribe(DBChestManager chests)
    {
        // Detaches first, so opening again without a close in between does not attach the handlers
        // twice and play the same loot twice.
        Unsubscribe();
        chests.OnOpenChestEvent += OnOpenChest;
        chests.OnReceiveChests += OnReceiveChests;
        _subscribed = chests;
    }

    private void Unsubscribe()
    {
        // Makes repeated calls harmless, such as OnDestroy after Close.
        if (_subscribed == null) return;
        _subscribed.OnOpenChestEvent -= OnOpenChest;
        _subscribed.OnReceiveChests -= OnReceiveChests;
        _subscribed = null;
    }
}
