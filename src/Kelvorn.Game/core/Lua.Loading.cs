using System.Reflection;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Kelvorn.Game.Core;

public partial class Lua
{
    /// <summary>The main settings file; the other .json files of the folder add the databases.</summary>
    public const string MainFile = "lua.json";

    public const string DefaultFolder = "settings";

    private static readonly JsonSerializerSettings SerializerSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ContractResolver = ReflectionContracts.Instance,
    };

    private static readonly HashSet<string> KnownFields = FindKnownFields();

    /// <summary>Reads settings from one JSON object. Throws LuaLoadException with the reason on bad input.</summary>
    public static Lua Load(string json, LuaLoadOptions? options = null)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new LuaLoadException($"The settings are not a JSON object: {ex.Message}", ex);
        }
        return FromObject(root, options ?? LuaLoadOptions.Default, "settings");
    }

    /// <summary>Reads settings without throwing; on failure logs the reason and gives null.</summary>
    public static Lua? TryLoad(string json, out string? error, LuaLoadOptions? options = null)
    {
        try
        {
            error = null;
            return Load(json, options);
        }
        catch (LuaLoadException ex)
        {
            error = ex.Message;
            Log.Write(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads lua.json of the folder, then every other .json file of it in name order: each is an object
    /// of settings fields (characters.json holds "characters", and so on). A field given by two files is
    /// an error.
    /// </summary>
    public static Lua LoadFrom(string folder, LuaLoadOptions? options = null)
    {
        if (!Directory.Exists(folder)) throw new LuaLoadException($"The settings folder '{folder}' does not exist.");
        var main = Path.Combine(folder, MainFile);
        if (!File.Exists(main)) throw new LuaLoadException($"The settings file '{main}' does not exist.");

        var files = Directory.GetFiles(folder, "*.json")
            .Where(f => !string.Equals(Path.GetFileName(f), MainFile, StringComparison.Ordinal))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Prepend(main)
            .ToArray();
        // The files are parsed side by side; merged one after another in name order, so that the file
        // named in a duplicate-field error is always the later one.
        var parsed = SideBySide(files, f => new FileInfo(f).Length, ParseFile);
        var root = parsed[0];
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.Properties()) origin[p.Name] = MainFile;

        for (int i = 1; i < files.Length; i++)
        {
            var name = Path.GetFileName(files[i]);
            foreach (var p in parsed[i].Properties())
            {
                if (origin.TryGetValue(p.Name, out var first))
                    throw new LuaLoadException($"The settings field '{p.Name}' is given by both {first} and {name}.");
                origin[p.Name] = name;
                root.Add(p.Name, p.Value);
            }
        }
        return FromObject(root, options ?? LuaLoadOptions.Default, folder);
    }

    /// <summary>Reads the settings folder under the content root.</summary>
    public static Lua LoadFrom(AssetSystem assets, string folder = DefaultFolder, LuaLoadOptions? options = null)
    {
        var path = assets.ContentPath(folder) ?? throw new LuaLoadException(
            assets.ContentRoot == null ? "There is no content folder to read the settings from." : $"'{folder}' is not inside the content folder.");
        return LoadFrom(path, options);
    }

    /// <summary>Points the settings at other servers (the desktop starts its own on free ports).</summary>
    public void UseServers(string? connectionUrl, string? masterUrl = null, string? masterPort = null)
    {
        if (connectionUrl != null) networkDatabaseSettings.connectionUrl = connectionUrl;
        if (masterUrl != null) networkDatabaseSettings.masterURL = masterUrl;
        if (masterPort != null) networkDatabaseSettings.masterPort = masterPort;
    }

    /// <summary>Makes the sprite database's sprites from their keys.</summary>
    public void BindSprites(Func<string, Kelvorn.Engine.Graphics.Sprite?> resolve) => spriteDatabase.Bind(resolve);

    private static JObject ParseFile(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LuaLoadException($"The settings file '{file}' could not be read: {ex.Message}", ex);
        }
        try
        {
            return JObject.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new LuaLoadException($"The settings file '{file}' is not a JSON object: {ex.Message}", ex);
        }
    }

    private static Lua FromObject(JObject root, LuaLoadOptions options, string source)
    {
        foreach (var p in root.Properties())
            if (!KnownFields.Contains(p.Name)) Log.Write($"Settings ({source}): unknown field '{p.Name}' is ignored.");

        Lua lua;
        try
        {
            lua = Read(root);
        }
        catch (JsonException ex)
        {
            throw new LuaLoadException($"The settings ({source}) do not match their fields: {ex.Message}", ex);
        }
        catch (ArgumentException ex)
        {
            throw new LuaLoadException($"The settings ({source}) hold a bad value: {ex.Message}", ex);
        }

        if (!options.AllowDebugSettings)
        {
            if (lua.testeMode)
            {
                Log.Write("Settings: test mode is ignored in this build (set " + LuaLoadOptions.AllowDebugVariable + "=1 to allow it).");
                lua.testeMode = false;
            }
            if (lua.networkDatabaseSettings.debugMode)
            {
                Log.Write("Settings: the debug server endpoint is ignored in this build (set " + LuaLoadOptions.AllowDebugVariable + "=1 to allow it).");
                lua.networkDatabaseSettings.debugMode = false;
            }
        }
        lua.advertsing.bannerIndex = 0;
        foreach (var race in lua.raceDatabase)
            foreach (var t in lua.techniqueConfigs)
                if (race.GetTechnique(t.id) == null) race.techniques.Add(t);
        return lua;
    }

    /// <summary>
    /// Makes the settings object from the merged root, each top-level field read on its own thread: the
    /// fields are separate trees of types, and at a cold start the first read of a type (its contract, its
    /// creators) is most of the cost. A field is read exactly as the serializer reads it inside the whole
    /// object: the same member match, the same skipped nulls, a new value in place of the default one;
    /// values are set in the file's order and the first failing field in that order gives the error.
    /// </summary>
    internal static Lua Read(JObject root)
    {
        var contract = (JsonObjectContract)JsonSerializer.Create(SerializerSettings).ContractResolver.ResolveContract(typeof(Lua));
        var fields = new List<(JsonProperty Member, JToken Value)>();
        foreach (var p in root.Properties())
        {
            var member = contract.Properties.GetClosestMatchProperty(p.Name);
            if (member?.PropertyType == null || member.Ignored || !member.Writable || member.ValueProvider == null) continue;
            if (p.Value.Type == JTokenType.Null && (member.NullValueHandling ?? SerializerSettings.NullValueHandling) == NullValueHandling.Ignore) continue;
            fields.Add((member, p.Value));
        }
        var values = SideBySide(fields.ToArray(), f => f.Value is JContainer c ? c.DescendantsAndSelf().LongCount() : 1, f => f.Value.ToObject(f.Member.PropertyType!, JsonSerializer.Create(SerializerSettings)));
        var lua = contract.DefaultCreator?.Invoke() as Lua ?? new Lua();
        for (int i = 0; i < fields.Count; i++) fields[i].Member.ValueProvider!.SetValue(lua, values[i]);
        return lua;
    }

    /// <summary>
    /// Runs the work on the thread pool, the largest first, and gives the results in the order of the
    /// input; when any failed, the first failure in that order is thrown as it was raised.
    /// </summary>
    private static TResult[] SideBySide<T, TResult>(T[] items, Func<T, long> size, Func<T, TResult> work)
    {
        var results = new TResult[items.Length];
        var failures = new Exception?[items.Length];
        var largestFirst = Enumerable.Range(0, items.Length).OrderByDescending(i => size(items[i])).ToArray();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(largestFirst, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), i =>
        {
            try { results[i] = work(items[i]); }
            catch (Exception ex) { failures[i] = ex; }
        });
        foreach (var failure in failures)
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return results;
    }

    private static HashSet<string> FindKnownFields()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(Lua).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            names.Add(f.GetCustomAttribute<JsonPropertyAttribute>()?.PropertyName ?? f.Name);
        }
        return names;
    }
}
