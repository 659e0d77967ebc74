using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Core;

/// <summary>Plain square sprites, one colour per key, for sprite keys that have no generated art yet.</summary>
public static class PlaceholderSprites
{
    public const int Size = 16;

    public static Sprite Make(string key)
    {
        uint h = 2166136261;
        foreach (char c in key) h = (h ^ c) * 16777619;
        byte r = (byte)(64 + (h & 0x7F)), g = (byte)(64 + ((h >> 8) & 0x7F)), b = (byte)(64 + ((h >> 16) & 0x7F));
        var pixels = new byte[Size * Size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        return Sprite.FromTexture(new Texture("placeholder/" + key, Size, Size, pixels), Size, key);
    }
}
