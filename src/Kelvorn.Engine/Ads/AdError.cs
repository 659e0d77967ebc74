namespace Kelvorn.Engine.Ads;

/// <summary>Why a load or a show failed: a code and a readable message.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>Loads were set to fail, or the unit had nothing to serve.</summary>
    public const int NoFill = 3;

    /// <summary>The ad server could not be reached (a network or DNS block).</summary>
    public const int NetworkError = 2;

    /// <summary>The unit id was empty.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The ad was shown already, expired or was destroyed.</summary>
    public const int AdNotReady = 4;

    /// <summary>Another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = 5;

    /// <summary>The code and message, for logs.</summary>
    public override string ToString() => $"{Code}: {Message}";
}
