using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// Piece keys that are unique inside one outfit. Removal matches keys by containment, so a key that
/// collides with (or sits inside) another piece's key would take the wrong pieces: such keys are drawn again.
/// </summary>
public static class OutfitKeys
{
    /// <summary>A fresh key that neither contains nor is contained in any key of the outfit.</summary>
    public static string NewKey(IEnumerable<InventoryElement?> outfit, Func<string>? draw = null)
    {
        draw ??= () => GameUtils.GenerateRandomKey(InventoryElement.KeyLength);
        var keys = outfit.Where(p => p?.key != null).Select(p => p!.key!).ToList();
        for (int attempt = 0; ; attempt++)
        {
            var key = draw();
            if (!Collides(key, keys)) return key;
            if (attempt > 1000) throw new InvalidOperationException("No free piece key could be drawn.");
        }
    }

    /// <summary>Gives a new key to every piece whose key is empty or equal to an earlier piece's key (family keys, which contain their parent's, stay).</summary>
    public static int MakeUnique(List<InventoryElement> outfit, Func<string>? draw = null)
    {
        int changed = 0;
        var seen = new List<string>();
        foreach (var piece in outfit)
        {
            if (piece == null) continue;
            if (string.IsNullOrEmpty(piece.key) || seen.Contains(piece.key))
            {
                piece.key = NewKey(outfit, draw);
                changed++;
            }
            seen.Add(piece.key!);
        }
        return changed;
    }

    private static bool Collides(string key, List<string> keys)
    {
        foreach (var k in keys)
            if (k.Contains(key, StringComparison.Ordinal) || key.Contains(k, StringComparison.Ordinal)) return true;
        return false;
    }
}
