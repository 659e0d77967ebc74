using System.Diagnostics;
using System.Reflection;

namespace Kelvorn.Engine.App;

/// <summary>Application identity and the system services the game asks for.</summary>
public sealed class AppServices
{
    internal AppServices(string identifier, string version)
    {
        Identifier = identifier;
        Version = version;
    }

    public string Identifier { get; }

    public string Version { get; }

    /// <summary>There is no splash screen on the desktop; it counts as finished.</summary>
    public bool IsSplashFinished { get; set; } = true;

    /// <summary>Replaces how URLs are opened (tests record them instead).</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    public string? LastOpenedUrl { get; private set; }

    private static readonly string[] AllowedSchemes = ["http", "https", "mailto", "market"];

    /// <summary>
    /// Opens the URL in the system's handler. The URL goes as a single argument to the opener, never
    /// through a shell; only absolute http, https, mailto and market URLs are accepted.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            Log.Write($"Not opening '{url}': not an absolute http, https, mailto or market address.");
            return false;
        }
        LastOpenedUrl = url;
        if (UrlOpener != null) return UrlOpener(url);
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex)
        {
            Log.Write($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    public static string AssemblyVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(AppServices).Assembly;
        var v = asm.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
