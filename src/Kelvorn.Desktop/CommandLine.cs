/*
 * Turns the argument array into one record, or into null and a reason, which the start-up prints
 * with the usage text before it exits with code 2. Parsing goes left to right and stops at the
 * first bad flag; a repeated flag keeps its last value. Flags left out stay 0, null or false, and
 * a null URL makes the start-up run its own server in that place.
 */
using System.Globalization;

namespace Kelvorn.Desktop;

/// <summary>The executable's flags.</summary>
public sealed record CommandLine(int Frames, string? Screenshot, string? BackendUrl, string? MasterUrl, bool Hidden, string? DataDir = null)
{
    public const string Usage = "usage: Kelvorn [--frames N] [--screenshot FILE.png] [--backend URL] [--master URL] [--data DIR] [--hidden]";

    /// <summary>Parses the flags; on a bad flag returns null and the reason.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        int frames = 0;
        string? shot = null, backend = null, master = null, data = null;
        bool hidden = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value taken is not read again as a flag; at the
            // end of the array it gives null, which each caller's check refuses.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None allows digits only, so "+5" and " 5" fail; "0" parses but
                    // is refused, which leaves 0 to mean the flag was absent.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                    { error = "--frames needs a positive whole number."; return null; }
                    break;
                case "--screenshot":
                    shot = Next();
                    if (string.IsNullOrEmpty(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = "--screenshot needs a file name ending in .png."; return null; }
                    break;
                case "--backend":
                    backend = Next();
                    if (!IsHttpUrl(backend)) { error = "--backend needs an http or https URL."; return null; }
                    break;
                case "--master":
                    master = Next();
                    if (!IsHttpUrl(master)) { error = "--master needs an http or https URL."; return null; }
                    break;
                case "--data":
                    data = Next();
                    if (string.IsNullOrWhiteSpace(data)) { error = "--data needs a folder."; return null; }
                    // Resolved against the working directory now, so a later change of it can't
                    // move the folder.
                    data = Path.GetFullPath(data);
                    break;
                case "--hidden":
                    hidden = true;
                    break;
                default:
                    error = $"unknown flag '{a}'.";
                    return null;
            }
        }
        return new CommandLine(frames, shot, backend, master, hidden, data);
    }

    /// <summary>
    /// TryCreate is false for null; "localhost:5000" parses with the scheme "localhost", so the
    /// scheme test refuses it.
    /// </summary>
    private static bool IsHttpUrl(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
