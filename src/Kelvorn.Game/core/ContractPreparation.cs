using Newtonsoft.Json.Serialization;

namespace Kelvorn.Game.Core;

/// <summary>
/// Makes a resolver's contracts for records read later, ahead of their first read: the types given and
/// every type their members, items and values name. Run on the thread pool while the game waits on
/// something else, it takes the reflection out of the frame that first reads them.
/// </summary>
public static class ContractPreparation
{
    public static void Prepare(IContractResolver resolver, IEnumerable<Type> roots)
    {
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(roots);
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            if (!seen.Add(type)) continue;
            IEnumerable<Type?> next = resolver.ResolveContract(type) switch
            {
                JsonObjectContract o => o.Properties.Where(p => !p.Ignored).Select(p => p.PropertyType),
                JsonArrayContract a => new[] { a.CollectionItemType },
                JsonDictionaryContract d => new[] { d.DictionaryKeyType, d.DictionaryValueType },
                _ => Array.Empty<Type?>(),
            };
            foreach (var t in next)
                if (t != null && !seen.Contains(t)) queue.Enqueue(t);
        }
    }

    /// <summary>Prepares on the thread pool; a fault is left to the read that follows, which reports it where it lies.</summary>
    public static Task PrepareInBackground(IContractResolver resolver, IEnumerable<Type> roots) =>
        Task.Run(() =>
        {
            try { Prepare(resolver, roots); }
            catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or ArgumentException or InvalidOperationException) { }
        });
}
