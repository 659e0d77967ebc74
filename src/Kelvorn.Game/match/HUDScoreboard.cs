using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>
/// The score HUD of a target-score match kind: the player's score and the best score in the room, each
/// against the target. The game-server connection's local scoreboard messages feed it once configured.
/// </summary>
public class HUDScoreboard : Behaviour
{
    public const string TargetMarkup = "<size=15><color=yellow>/";

    public Label? user_score_tittle_text, bigger_score_tittle_text, user_score_text, bigger_score_text;
    public int targetScore;
    private NetworkClient? _connection;

    public void Initialize(int targetScore)
    {
        this.targetScore = targetScore;
        if (user_score_tittle_text != null) user_score_tittle_text.Text = TranslateHandler.GetMessage("", "seu score");
        if (bigger_score_tittle_text != null) bigger_score_tittle_text.Text = TranslateHandler.GetMessage("", "maior score");
        UpdateScore(0, 0);
    }

    /// <summary>Shows the HUD and follows the connection's local scoreboard.</summary>
    public void Configure()
    {
        SceneObject.SetActive(true);
        Release();
        _connection = Host.Scenes.FindFirstActive<NetworkClient>();
        if (_connection != null) _connection.OnNetworkUpdateLocalScoreboardCallback += UpdateScore;
    }

    public void UpdateScore(int userScore, int maxScore)
    {
        string target = TargetMarkup + targetScore.ToString(CultureInfo.InvariantCulture);
        if (user_score_text != null) user_score_text.Text = userScore.ToString(CultureInfo.InvariantCulture) + target;
        if (bigger_score_text != null) bigger_score_text.Text = maxScore.ToString(CultureInfo.InvariantCulture) + target;
    }

    private void Release()
    {
        if (_connection != null) _connection.OnNetworkUpdateLocalScoreboardCallback -= UpdateScore;
        _connection = null;
    }

    protected override void OnDestroy() => Release();

    /// <summary>The HUD at the top of the screen: two titled scores side by side.</summary>
    public static HUDScoreboard Build(RectTransform parent)
    {
        var rt = UiBuild.At(UiBuild.Node("Score HUD", parent), new Vector2(0.5f, 1), new Vector2(240, 44), new Vector2(0, -120));
        var hud = rt.SceneObject.AddComponent<HUDScoreboard>();
        Label Text(string name, float x, float y, int size) =>
            UiBuild.Text(UiBuild.At(UiBuild.Node(name, rt), new Vector2(0.5f, 1), new Vector2(116, 20), new Vector2(x, y), new Vector2(0.5f, 1)), "", size);
        hud.user_score_tittle_text = Text("User title", -60, 0, 11);
        hud.bigger_score_tittle_text = Text("Best title", 60, 0, 11);
        hud.user_score_text = Text("User score", -60, -20, 16);
        hud.bigger_score_text = Text("Best score", 60, -20, 16);
        return hud;
    }
}
