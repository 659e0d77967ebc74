/*
 * Checks the environment variable first, then walks up the directory tree, and returns the first
 * folder that exists or null.
 */
using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Assets;

/// <summary>Finds the content folder: KELVORN_CONTENT, else a "content" folder beside or above the executable.</summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "KELVORN_CONTENT";

    public static string? Find(string? startFolder = null)
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (Directory.Exists(fromEnv)) return Path.GetFullPath(fromEnv);
            // A bad override is only logged; the search below still runs.
            Log.Write($"{EnvironmentVariable} names '{fromEnv}', which is not a folder.");
        }
        var dir = new DirectoryInfo(startFolder ?? AppContext.BaseDirectory);
        // The nearest match wins: from /a/b it tries /a/b/content, /a/content, /content, then
        // Parent is null and the loop ends.
        for (; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
