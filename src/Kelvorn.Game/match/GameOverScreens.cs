using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol;

namespace Kelvorn.Game.Match;

/// <summary>What the two result windows share: the dialog, the reward grid, and the timed close.</summary>
public abstract class ResultWindow : Behaviour
{
    /// <summary>Seconds a result window stays up before it closes by itself.</summary>
    public const float ShownSeconds = 1.5f;

    protected static FlexibleWindow? Dialog => FlexibleWindow.Instance;

    /// <summary>Runs the build once the dialog is free: an open dialog closes first.</summary>
    protected static void WhenFree(Action build)
    {
        var dialog = Dialog;
        if (dialog is { IsOpenned: true }) dialog.Close(build);
        else build();
    }

    protected static void Text(FlexibleWindow dialog, string text, float size) =>
        dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(text, new TextSettings(TextAnchor.MiddleCenter, size, Color.White)));

    /// <summary>A grid of coin icons with their amounts.</summary>
    protected static void Coins(FlexibleWindow dialog, IReadOnlyList<DBCurrencyData> coins, int perRow, float cellWidth, float? spacing)
    {
        var sprites = Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.spriteDatabase : null;
        var settings = new FlexibleImageGridSettings(perRow, cellWidth, new TextSettings(TextAnchor.LowerCenter, 16, Color.White)) { Spacing = spacing };
        foreach (var c in coins)
            settings.Data.Add(new FlexibleImageData(c.amount.ToString(CultureInfo.InvariantCulture), sprites?.GetSprite("coin_" + c.coin_id.ToString(CultureInfo.InvariantCulture))));
        dialog.RequestElement<FlexibleImageGrid, FlexibleImageGridSettings>(settings);
    }

    protected void CloseLater(Action then) => StartRoutine(After(ShownSeconds, () =>
    {
        var dialog = Dialog;
        if (dialog == null) then();
        else dialog.Close(then);
    }));

    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        then();
    }
}

/// <summary>
/// The game-over window of a match: the player's kills, deaths and experience and the rewards, then the
/// refreshed user data from the backend, then the level-up window when a level was reached. However the
/// refresh goes, the window closes and the flow goes on: a failed refresh never keeps the player in the match.
/// </summary>
public class KelvornOverScreen : ResultWindow
{
    private UnlimitedMatchScore? _tempMatchScore;

    public UnlimitedMatchScore? Score => _tempMatchScore;

    public static KelvornOverScreen? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<KelvornOverScreen>() : null;

    /// <summary>Reads the result text; an unreadable one is logged and leaves no score.</summary>
    public void Configure(string data)
    {
        if (WireJson.TryDeserialize<UnlimitedMatchScore>(data, out var score, out string error)) _tempMatchScore = score;
        else
        {
            _tempMatchScore = null;
            Log.Write($"Game over: unreadable result: {error}");
        }
    }

    public void Open(Action? onComplete) => WhenFree(() =>
    {
        var dialog = Dialog;
        if (dialog == null)
        {
            onComplete?.Invoke();
            return;
        }
        var score = _tempMatchScore ?? new UnlimitedMatchScore();
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Game Over");
        dialog.Clear();
        Text(dialog, TranslateHandler.GetMessage("a58", "Match result"), 16);
        dialog.RequestElement<BaseFlexibleGameOver, UnlimitedMatchScore>(score);
        if (score.rewards.Count > 0)
        {
            Text(dialog, "\n " + TranslateHandler.GetMessage("a59", "Rewards"), BaseFlexibleWindow.Settings.defaultTextSize);
            Coins(dialog, score.rewards, 2, 30, 10);
        }
        dialog.SetBackgroundOffset(System.Numerics.Vector2.Zero);
        dialog.Configure(300);
        dialog.ConfigureCloseButton(null);
        dialog.ExternalOpen(() => Refresh(onComplete));
    });

    private void Refresh(Action? onComplete)
    {
        var score = _tempMatchScore;
        void Next() => CloseLater(() =>
        {
            if (score?.advanced_level_data is { } level && LevelUpScreen.Instance is { } levelUp)
            {
                levelUp.Configure(level);
                levelUp.Open(onComplete);
            }
            else onComplete?.Invoke();
        });
        if (score == null)
        {
            Log.Write("Game over: no result to refresh the player's data with.");
            Next();
            return;
        }
        var requests = DBGenericsController.Instance;
        if (requests == null)
        {
            Next();
            return;
        }
        requests.GetUnlimitedMatchData(score.characterId, Next, error =>
        {
            Log.Write($"Game over: the player's data was not refreshed ({error.code}).");
            Next();
        });
    }
}

/// <summary>The level-up window: the rewards of the new level, shown for a moment.</summary>
public class LevelUpScreen : ResultWindow
{
    private AdvancedLevelData? _tempData;

    public static LevelUpScreen? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<LevelUpScreen>() : null;

    public void Configure(AdvancedLevelData data) => _tempData = data;

    public void Open(Action? onComplete) => WhenFree(() =>
    {
        var dialog = Dialog;
        if (dialog == null)
        {
            onComplete?.Invoke();
            return;
        }
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Level Up!");
        dialog.Clear();
        Text(dialog, TranslateHandler.GetMessage("a57", "You reached a new level!"), 16);
        Text(dialog, "\n " + TranslateHandler.GetMessage("a181", "Rewards"), BaseFlexibleWindow.Settings.defaultTextSize);
        Coins(dialog, _tempData?.coins ?? new List<DBCurrencyData>(), 4, 35, null);
        dialog.Configure(300);
        dialog.ConfigureCloseButton(null);
        dialog.ExternalOpen(() => CloseLater(() => onComplete?.Invoke()));
    });
}
