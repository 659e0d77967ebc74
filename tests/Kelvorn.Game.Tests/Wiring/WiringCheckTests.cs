using System.Reflection;
using System.Text.RegularExpressions;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Tests.Wiring;

/// <summary>
/// A reading of the sources under src/ (tests excluded): every event of the game has a subscriber, every
/// server-message handler has a server that sends its message, and every named entry point (the handlers
/// the game's screens and flows are reached through) has a caller. What is not wired today is listed in
/// unwired.txt with its reason; an entry that became wired must leave the list.
/// </summary>
public sealed class WiringCheckTests
{
    /// <summary>Entry points that something in the game must call: type name, method name.</summary>
    private static readonly (string Type, string Method)[] NamedHandlers =
    {
        ("GameplayChat", "OnFinish"), ("GameplayChat", "Open"), ("GameplayChat", "UpdateLog"), ("GameplayChat", "UpdateChat"),
        ("ChatBubbleManager", "Request"), ("AndroidKeyboard", "OpenKeyboard"),
        ("FlexibleWindow", "OnDisconnect"), ("NetworkClient", "DisposeGameMode"), ("NetworkClient", "DisconnectFromServer"),
        ("GameplayAnnouncer", "RequestWindow"), ("GameplayMessage", "RequestWindow"),
        ("RoundManager", "InitializeRound"), ("RoundManager", "InsertMessage"),
        ("Timer", "Initialize"), ("Timer", "RequestTimer"), ("Timer", "ResetComponent"),
        ("GameplayHUD", "EnableChat"), ("GameplayHUD", "OpenChat"), ("GameplayHUD", "ConfigureTeamMode"), ("GameplayHUD", "SyncTeamModeScore"),
        ("ExperienceBarController", "UpdateBar"), ("ControllerFly", "ForceFly"), ("ControllerTeleport", "Cancel"),
        ("ControllerRenderer", "RequestDefeatEmblem"), ("TeamLobbyManager", "Open"), ("MainMenuMatchLobby", "Open"),
        ("GameplayScoreboard", "Toggle"), ("GameplayManager", "LeaveMatch"), ("GameplayManager", "RequestLoadMainScene"),
    };

    private static readonly Assembly Game = typeof(Kelvorn.Game.Net.NetworkClient).Assembly;

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvorn.sln"))) return dir.FullName;
        throw new InvalidOperationException("No Kelvorn.sln above " + AppContext.BaseDirectory);
    }

    private static readonly Lazy<(string Path, string Text)[]> Sources = new(() =>
    {
        string src = Path.Combine(RepoRoot(), "src");
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(p => (Path.GetRelativePath(src, p).Replace('\\', '/'), WithoutComments(File.ReadAllText(p))))
            .ToArray();
    });

    private static readonly Regex LineComment = new(@"^\s*///?.*$", RegexOptions.Multiline | RegexOptions.Compiled);

    private static string WithoutComments(string text) => LineComment.Replace(text, "");

    private static string SimpleName(Type t) => t.Name.Split('`')[0];

    private static bool Mentions(string text, string word) => Regex.IsMatch(text, @"(?<![\w])" + Regex.Escape(word) + @"(?![\w])");

    /// <summary>The game's events without a subscriber ("X += ..." in a file that knows the type, or anywhere when the name is the game's only such event).</summary>
    private static IEnumerable<string> UnsubscribedEvents()
    {
        var events = Game.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetEvents(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Select(e => (Type: SimpleName(t), e.Name)))
            .Distinct()
            .ToList();
        var byName = events.GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.Count());
        // An interface's event and its implementers' are one: a subscription through either counts for both.
        var related = new Dictionary<(string, string), HashSet<string>>();
        foreach (var t in Game.GetTypes())
            foreach (var i in t.GetInterfaces().Where(i => i.Assembly == Game))
                foreach (var e in i.GetEvents())
                {
                    foreach (var key in new[] { (SimpleName(t), e.Name), (SimpleName(i), e.Name) })
                    {
                        if (!related.TryGetValue(key, out var names)) related[key] = names = new HashSet<string>(StringComparer.Ordinal);
                        names.Add(SimpleName(t));
                        names.Add(SimpleName(i));
                    }
                }
        foreach (var (type, name) in events)
        {
            var subscribe = new Regex(@"(?<![\w])" + Regex.Escape(name) + @"\s*\+=");
            var owners = related.GetValueOrDefault((type, name)) ?? new HashSet<string> { type };
            bool found = Sources.Value.Any(s => subscribe.IsMatch(s.Text) && (byName[name] == 1 || owners.Any(o => Mentions(s.Text, o))));
            if (!found) yield return $"event {type}.{name}";
        }
    }

    private static bool Uses(IEnumerable<(string Path, string Text)> sources, string field) =>
        sources.Any(s => Regex.IsMatch(s.Text, @"(?<![\w])" + Regex.Escape(field) + @"(?![\w])"));

    /// <summary>
    /// The [NetMessage] handlers whose message no server sends: no server source uses a server-to-client message
    /// of that name, and none is the relay of an owner's message that the client sends.
    /// </summary>
    private static IEnumerable<string> UnsentMessages()
    {
        var allFields = typeof(MessageDef).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(MessageDef)))
            .Select(f => (Field: f.Name, Def: (MessageDef)f.GetValue(null)!))
            .ToList();
        var downFields = allFields.Where(x => x.Def.Direction == MessageDirection.ToClient).ToList();
        var serverSources = Sources.Value.Where(s => s.Path.StartsWith("Kelvorn.Servers/", StringComparison.Ordinal)).ToArray();
        var clientSources = Sources.Value.Where(s => s.Path.StartsWith("Kelvorn.Game/", StringComparison.Ordinal)).ToArray();
        var relayed = new HashSet<string>(StringComparer.Ordinal);
        if (Uses(serverSources, nameof(RpcsMessages.Relays)))
            foreach (var (sent, down) in RpcsMessages.Relays)
                if (allFields.Where(x => ReferenceEquals(x.Def, sent)).Any(x => Uses(clientSources, x.Field))) relayed.Add(down.Name);
        var handlers = Game.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .SelectMany(m => m.GetCustomAttributes<NetMessageAttribute>().Select(a => (Type: SimpleName(t), Name: a.Name ?? m.Name))))
            .Distinct();
        foreach (var (type, name) in handlers)
        {
            var fields = downFields.Where(x => x.Def.Name == name).Select(x => x.Field).Distinct().ToArray();
            bool sent = relayed.Contains(name) || fields.Any(f => Uses(serverSources, f));
            if (!sent) yield return $"net {type}.{name}";
        }
    }

    /// <summary>The named entry points that are missing or that nothing calls (a use as a call, a method group or a handler).</summary>
    private static IEnumerable<string> UncalledHandlers()
    {
        var types = Game.GetTypes().GroupBy(SimpleName).ToDictionary(g => g.Key, g => g.ToArray());
        foreach (var (type, method) in NamedHandlers)
        {
            bool exists = types.TryGetValue(type, out var candidates)
                && candidates.Any(t => t.GetMember(method, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Length > 0);
            if (!exists)
            {
                yield return $"handler {type}.{method}";
                continue;
            }
            // A use: ".M", or M at the start of a statement or handed over (after "=", "(", ",", "+=", "=>", return...);
            // a line declaring a method of that name is no use.
            string m = Regex.Escape(method);
            var use = new Regex(@"(\.\s*" + m + @"\b)|((^|[;{}!]|=>|\+=|[=(,?:)]|\breturn|\bawait|\belse)\s*" + m + @"\b)", RegexOptions.Multiline);
            var declaration = new Regex(@"\b(?!return\b|await\b|else\b|new\b)[\w<>\[\]?,]+\s+" + m + @"\s*[(<]");
            bool unique = Game.GetTypes().Count(t => t.GetMember(method, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0) == 1;
            bool called = Sources.Value.Any(s =>
                (unique || Mentions(s.Text, type)) &&
                use.Matches(s.Text).Any(hit => !declaration.IsMatch(LineOf(s.Text, hit.Index))));
            if (!called) yield return $"handler {type}.{method}";
        }
    }

    private static string LineOf(string text, int index)
    {
        int start = text.LastIndexOf('\n', Math.Max(0, index - 1)) + 1;
        int end = text.IndexOf('\n', index);
        return text[start..(end < 0 ? text.Length : end)];
    }

    /// <summary>unwired.txt: one entry a line, "kind Type.Name: reason"; blank lines and "#" lines are skipped.</summary>
    private static Dictionary<string, string> AllowList()
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadAllLines(Path.Combine(RepoRoot(), "tests", "Kelvorn.Game.Tests", "Wiring", "unwired.txt")))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            Assert.True(colon > 0 && line[(colon + 1)..].Trim().Length > 0, $"unwired.txt: \"{line}\" gives no reason");
            Assert.True(list.TryAdd(line[..colon].Trim(), line[(colon + 1)..].Trim()), $"unwired.txt: \"{line}\" is listed twice");
        }
        return list;
    }

    [Fact]
    public void EveryEventHasASubscriberAndEveryHandlerACallerUnlessListedWithItsReason()
    {
        var unwired = UnsubscribedEvents().Concat(UnsentMessages()).Concat(UncalledHandlers()).ToHashSet(StringComparer.Ordinal);
        var allowed = AllowList();
        var missing = unwired.Where(e => !allowed.ContainsKey(e)).Order(StringComparer.Ordinal).ToList();
        var stale = allowed.Keys.Where(e => !unwired.Contains(e)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0 && stale.Count == 0,
            (missing.Count > 0 ? "Not wired and not listed in unwired.txt:\n  " + string.Join("\n  ", missing) + "\n" : "")
            + (stale.Count > 0 ? "Wired now, so to be deleted from unwired.txt:\n  " + string.Join("\n  ", stale) : ""));
    }

    [Theory]
    [InlineData("event Room.ChatReceived", false)]
    [InlineData("handler GameplayChat.OnFinish", false)]
    [InlineData("handler ChatBubbleManager.Request", false)]
    [InlineData("handler GameplayHUD.OpenChat", true)]
    [InlineData("net Room.UpdateChat", false)]
    [InlineData("net RPCS.EnableAura", false)]
    [InlineData("net NetworkClient.OnClientConnectedToServer", true)]
    public void TheReadingSeesTheWiringItIsAbout(string entry, bool unwired)
    {
        var all = UnsubscribedEvents().Concat(UnsentMessages()).Concat(UncalledHandlers()).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(unwired, all.Contains(entry));
    }
}
