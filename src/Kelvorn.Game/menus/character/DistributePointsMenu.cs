using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Theme;
using Newtonsoft.Json;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The attribute-points window: the attributes the backend offers for a character with their levels in
/// the shared scroll-list window; a tap spends one of the points left on that attribute, and closing
/// the window sends what was spent in one request, which the server checks against the points left.
/// </summary>
public class DistributePointsMenu : Singleton<DistributePointsMenu>
{
    public const string Title = "STATS";
    public const string AvailableFormat = "Available Points: {0}";

    public DBDistributePointsHome? distributePointsHome;
    public Vector2 screenOffset = new(0, 40);
    public float targetWidth = 320;
    public Vector2 scrollOffset = new(0, 20);
    public readonly List<DistributePointsData> distributedPoints = new();
    public int availablePoints;
    public CharacterDistributedPoints? characterDistributedPoints;
    public Vector2 pointsDistributionHUDPosition = new(0, -8);
    public Template? templatePointsDistributionHUD;
    public DistributePointsUI? pointsDistributionHUD;
    public Action<bool>? OnCloseEvent;
    /// <summary>Whether the testing key opens the window here; off where the key flies the fighter.</summary>
    public bool openOnKey;

    /// <summary>Fetches the character's points and opens the window; nothing opens when the fetch fails.</summary>
    public void Open(Fighter.Character character, Action<bool>? onCloseEvent)
    {
        OnCloseEvent = onCloseEvent;
        var requests = DBPointsDistributionController.Instance;
        if (requests == null) return;
        int characterId = character.characterId;
        requests.GetHome(characterId, text =>
        {
            if (IsDestroyed) return;
            DBDistributePointsHome? home;
            try { home = JsonConvert.DeserializeObject<DBDistributePointsHome>(text); }
            catch (JsonException ex)
            {
                Log.Write("The points reply could not be read: " + ex.Message);
                return;
            }
            if (home == null) return;
            distributePointsHome = home;
            var distribution = home.characterPointsDistribution ?? new DBCharacterPointsDistribution();
            availablePoints = distribution.availablePoints;
            distributedPoints.Clear();
            foreach (var a in home.distributableAttributes)
                distributedPoints.Add(new DistributePointsData(a.attributeType, distribution.GetDistributedPoints(a.attributeType)));
            characterDistributedPoints = new CharacterDistributedPoints { character_id = characterId };
            BuildWindow();
        }, error =>
        {
            // Nothing opens; the player hears why.
            Log.Write("The points could not be fetched (" + error.code.ToString(CultureInfo.InvariantCulture) + ").");
            Core.Startup.StartupNotices.Window.OnNotice("error", CharacterNotices.FailedMessage(error), () => { }, null);
        });
    }

    private static DynamicScrollWindow? Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    private void BuildWindow()
    {
        var window = Window;
        if (window == null) return;
        if (window.GetTemplate<DistributePointsController>() == null)
            window.templateData.Add(Kelvorn.Game.UI.Pooled.BaseScrollRectElement.MakeTemplate<DistributePointsController>(DistributePointsController.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(Title);
            window.Window.OverrideBackgroundPadding(screenOffset, OverrideVector.Y);
            window.RequestWindow(targetWidth, true);
            window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Y);
            window.ConfigureBackButton(Close);
            window.OverrideLimit(Limit.ElementCount, 3);
            window.RequestWindow<DistributePointsManager, DistributePointsController, DistributePointsData>(distributedPoints, OnSelect, true);
            window.Centralize();
            // Under the window's frame, whatever size the list gave it.
            Kelvorn.Engine.Scene.Transform? parent = window.UI?.BackgroundRect ?? window.UI?.Transform;
            if (parent != null)
            {
                var panel = Host.Instantiate(templatePointsDistributionHUD ??= DistributePointsUI.Builder, parent);
                if (panel.Transform is RectTransform rt) rt.AnchoredPosition = pointsDistributionHUDPosition;
                pointsDistributionHUD = panel.GetComponent<DistributePointsUI>();
            }
            pointsDistributionHUD?.UpdatePoints(availablePoints);
        });
    }

    /// <summary>A tap: one more point on the row's attribute, while points are left.</summary>
    public void OnSelect(DistributePointsData row, int position)
    {
        if (availablePoints <= 0 || characterDistributedPoints == null) return;
        SoundManager.Instance?.PlayButtonSound();
        characterDistributedPoints.IncreasePoint(row.attributeType);
        row.distributedPoints++;
        availablePoints--;
        pointsDistributionHUD?.UpdatePoints(availablePoints);
        var window = Window;
        var list = window?.GetData<DistributePointsManager>();
        float scroll = list?.ScrollRect?.VerticalNormalizedPosition ?? 1;
        window?.UpdateWindow<DistributePointsManager, DistributePointsController, DistributePointsData>(distributedPoints, OnSelect, false, null);
        if (list?.ScrollRect != null) list.ScrollRect.VerticalNormalizedPosition = scroll;
    }

    /// <summary>The back button: the window closes, then what was spent is saved in one request.</summary>
    public void Close()
    {
        var window = Window;
        if (window == null) return;
        // A back press while the window still fades in waits for the fade: a close joined to the running
        // opening would leave the window on the screen.
        if (window.CanvasGroupTween is { } fade && Core.Tweens.SimpleTweenMotor.Instance is { } motor && motor.IsRunning(fade))
        {
            StartRoutine(CloseAfter(() => !motor.IsRunning(fade)));
            return;
        }
        window.ExternalClose(() =>
        {
            if (pointsDistributionHUD != null && !pointsDistributionHUD.IsDestroyed) SceneObject.Destroy(pointsDistributionHUD.SceneObject);
            pointsDistributionHUD = null;
            Save();
        });
    }

    private System.Collections.IEnumerator CloseAfter(Func<bool> faded)
    {
        yield return Kelvorn.Engine.Timing.Wait.Until(faded);
        Close();
    }

    private void Save()
    {
        var body = characterDistributedPoints;
        characterDistributedPoints = null;
        var onClose = OnCloseEvent;
        if (body == null || body.Spent == 0)
        {
            onClose?.Invoke(false);
            return;
        }
        var requests = DBPointsDistributionController.Instance;
        if (requests == null) return;
        Core.Screens.GenericsManager.Instance?.EnableLoading(true);
        requests.Save(body, _ =>
        {
            Core.Screens.GenericsManager.Instance?.EnableLoading(false);
            onClose?.Invoke(true);
        }, error =>
        {
            // Nothing was saved: the player is told, and the points stay with the character for the next opening.
            Core.Screens.GenericsManager.Instance?.EnableLoading(false);
            Core.Startup.StartupNotices.Window.OnNotice("error", CharacterNotices.FailedMessage(error), () => { }, null);
        });
    }

    // F opens the window for the equipped character where the key does not fly the fighter.
    protected override void Update()
    {
        if (!openOnKey || !Input.GetKeyDown(Key.F) || (pointsDistributionHUD != null && !pointsDistributionHUD.IsDestroyed)) return;
        if (PointsOpeners.EquippedCharacter() is { } character) Open(character, null);
    }
}
