namespace Kelvorn.Engine.Animation;

/// <summary>Stable 32-bit hashes of state and parameter names (FNV-1a over UTF-16 code units), the same on every run.</summary>
public static class AnimationHash
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }
}
