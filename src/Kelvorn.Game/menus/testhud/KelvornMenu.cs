using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn;

/// <summary>The standalone test HUD's root: it shows nothing by itself.</summary>
public class KelvornMenu : Behaviour
{
    public bool debugMode;
    public MenuHUD? userHud;
    public CurrencyHUD? currencyHUD;

    public bool Authenticated { get; private set; }

    protected override void Start() => Authenticated = DBConx.Instance?.IsAuthenticated() ?? false;
}
