/*
 * Draws one chest slot and passes its click on. Initialize gives the first empty look, Configure
 * binds an entry and an owner, and Dispose returns the slot to empty. Between those the owner's
 * countdown changes the texts through UpdateTimer, SetTopperTextMessage and SetChestToOpen. A
 * click goes to the owner with the bound entry, unless ConfigureToPurchase has set an action that
 * replaces it.
 */
using System.Globalization;
using System.Text;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>One chest slot: its chest, its state and its time text.</summary>
public class ChestSelectSlot : Behaviour
{
    public const string OpenNow = "<sprite=15>Open now!";
    public const string Boost = "<sprite=15>Boost 30 min's";
    public static readonly Color Faded = new(1, 1, 1, 0.3f);

    public Label? topperText_text;
    public Label? lowerText_text;
    public Image? background_image;
    public Image? icon_image;
    public bool requireLicense;

    /// <summary>
    /// True from Configure until Dispose, which does nothing on a slot that was not filled.
    /// </summary>
    public bool Initialized { get; private set; }
    public IChestSelect? IChestSelect { get; private set; }
    public DBChestProgressData? DBElement { get; private set; }
    public Action? OnClickEvent { get; private set; }

    public static string EmptyText => TranslateHandler.GetMessage("a206", "Empty");
    public static string ReadyText => TranslateHandler.GetMessage("a205", "Open") + "!";
    public static string WaitingText => TranslateHandler.GetMessage("a203", "Tap to start");

    public void Initialize()
    {
        SetTopperTextMessage("");
        // Passes the icon's present sprite, so a picture set beforehand stays and a missing one is
        // made clear.
        ShowEmptyIcon(icon_image?.Sprite);
        // A slot that needs a licence looks faded and carries no text while it is empty.
        if (requireLicense)
        {
            SetColor(Faded);
            SetLower("");
        }
        else
        {
            SetLower(EmptyText);
        }
    }

    public void Configure(DBChestProgressData entry, ChestProperty? chestProperty, IChestSelect owner)
    {
        DBElement = entry;
        // Set before the switch, because SetChestToOpen takes the ready background from this
        // owner.
        IChestSelect = owner;
        // Drops an earlier purchase action so that clicks reach the owner again.
        OnClickEvent = null;
        Initialized = true;
        if (icon_image != null)
        {
            icon_image.Sprite = chestProperty?.Icon;
            icon_image.Color = Color.White;
        }
        string time = TimeText(entry);
        switch ((DBChestProgress)entry.progress)
        {
            case DBChestProgress.Waiting:
                SetBackground(owner, 0);
                SetTopperTextMessage(WaitingText);
                SetLower(time);
                break;
            case DBChestProgress.Initialized:
                SetBackground(owner, 0);
                // Left blank here; the owner writes the boost or open-now text after this call.
                SetTopperTextMessage("");
                SetLower(time);
                break;
            case DBChestProgress.Finished:
                SetChestToOpen(entry);
                break;
        }
    }

    /// <summary>
    /// Call it after Configure, which clears the action. Passing null gives the click back to the
    /// owner.
    /// </summary>
    public void ConfigureToPurchase(Action? action) => OnClickEvent = action;

    public void SetTopperTextMessage(string text)
    {
        if (topperText_text != null) topperText_text.Text = text;
    }

    public string TopperText => topperText_text?.Text ?? "";

    public string LowerText => lowerText_text?.Text ?? "";

    public void UpdateTimer(DBChestProgressData entry) => SetLower(TimeText(entry));

    /// <summary>The ready look.</summary>
    public void SetChestToOpen(DBChestProgressData entry)
    {
        // A slot without an owner keeps its background and just gets the ready text.
        if (IChestSelect != null) SetBackground(IChestSelect, 1);
        SetTopperTextMessage("");
        SetLower(ReadyText);
    }

    public static string TimeText(DBChestProgressData entry) => FormatTime(CalculeTime(entry.time_left, entry.seconds));

    /// <summary>
    /// Splits total minutes and leaves the seconds as they are: 95 minutes and 7 seconds gives 1,
    /// 35 and 7, and a count of 60 seconds stays 60 instead of becoming a minute.
    /// </summary>
    public static (int Hours, int Minutes, int Seconds) CalculeTime(int minutes, int seconds) => (minutes / 60, minutes % 60, seconds);

    /// <summary>"1<size=9>H</size> 35<size=9>M</size> 7<size=9>S</size>", each part only when above zero.</summary>
    public static string FormatTime((int Hours, int Minutes, int Seconds) time)
    {
        var text = new StringBuilder();
        // Parts at zero are left out: 120 minutes and 5 seconds shows just 2H and 5S, and a time
        // of zero gives an empty string.
        if (time.Hours > 0) text.Append(time.Hours.ToString(CultureInfo.InvariantCulture)).Append("<size=9>H</size> ");
        if (time.Minutes > 0) text.Append(time.Minutes.ToString(CultureInfo.InvariantCulture)).Append("<size=9>M</size> ");
        if (time.Seconds > 0) text.Append(time.Seconds.ToString(CultureInfo.InvariantCulture)).Append("<size=9>S</size>");
        return text.ToString();
    }

    public void Dispose(Sprite? backgroundIcon, Sprite? emptyIcon)
    {
        // An unfilled slot already has its empty look from Initialize or the last Dispose.
        if (!Initialized) return;
        IChestSelect = null;
        DBElement = null;
        OnClickEvent = null;
        if (background_image != null)
        {
            background_image.Sprite = backgroundIcon;
            // Undoes the fading or tint of the background; a licence slot is faded again at the
            // end, so that step has to stay after this one.
            background_image.Color = Color.White;
        }
        ShowEmptyIcon(emptyIcon);
        SetTopperTextMessage("");
        SetLower(EmptyText);
        Initialized = false;
        if (requireLicense)
        {
            SetColor(Faded);
            SetTopperTextMessage("");
            SetLower("");
        }
    }

    /// <summary>The slot's button.</summary>
    public void OnClick()
    {
        // A purchase action takes the click whole, and the owner is not told.
        if (OnClickEvent != null)
        {
            OnClickEvent();
            return;
        }
        // After Dispose both are null, so a click on an empty slot does nothing.
        if (IChestSelect != null && DBElement != null) IChestSelect.OnClick(DBElement);
    }

    // Without an empty-slot picture the icon stays clear rather than a blank square.
    private void ShowEmptyIcon(Sprite? emptyIcon)
    {
        if (icon_image == null) return;
        icon_image.Sprite = emptyIcon;
        // Zero alpha hides the image while leaving it active; Configure sets it back to white when
        // a chest comes in.
        icon_image.Color = emptyIcon == null ? new Color(1, 1, 1, 0) : Color.White;
    }

    private void SetLower(string text)
    {
        if (lowerText_text != null) lowerText_text.Text = text;
    }

    private void SetColor(Color color)
    {
        if (background_image != null) background_image.Color = color;
        if (icon_image != null) icon_image.Color = color;
    }

    private void SetBackground(IChestSelect owner, int sprite)
    {
        if (background_image == null) return;
        var sprites = owner.SpriteResource;
        // An index past the owner's array gives no sprite instead of an exception.
        background_image.Sprite = sprite < sprites.Length ? sprites[sprite] : null;
        background_image.Color = Color.White;
    }
}
