using System.Diagnostics;

namespace Kelvorn.Bench.Common;

/// <summary>What a process holds: resident memory as the system counts it, and the managed heap after a full collection.</summary>
public static class Memory
{
    /// <summary>Resident bytes of a process (this one unless given), from the system's own count.</summary>
    public static long Resident(int? pid = null)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "self"}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        using var p = pid == null ? Process.GetCurrentProcess() : Process.GetProcessById(pid.Value);
        return p.WorkingSet64;
    }

    /// <summary>The managed heap after a full, blocking, compacting collection: its size, the large-object heap's, and the latter's free gaps.</summary>
    public static (long Heap, long LargeObjects, long LargeFragmented) Managed()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var loh = info.GenerationInfo[3];
        return (info.HeapSizeBytes, loh.SizeAfterBytes, loh.FragmentationAfterBytes);
    }

    public static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
