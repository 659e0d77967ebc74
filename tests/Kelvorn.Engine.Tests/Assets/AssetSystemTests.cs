/*
 * Checks the asset system: use counting, files read from the content folder, instances, scene keys
 * and the managed cache. Each test builds a host on the temporary folder made by the constructor,
 * registers what it needs, starts loads and steps once, since new loads answer through the frame
 * loop. Failures arrive through the same callbacks, as a status, a null or a message. Thing stands
 * for an asset with something to free, and its flag shows when the system let go of it.
 */
using System.Numerics;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Assets;

public sealed class AssetSystemTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so Dispose can delete it without touching
    /// another test's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "kelvorn-content-" + Guid.NewGuid().ToString("N"));

    public AssetSystemTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "settings"));
        File.WriteAllText(Path.Combine(_content, "settings", "hosts.json"), "{\"a\":1}");
        // Lies one level above the content folder, so "../outside-secret.json" names a file that
        // exists. Its load then fails because of where it lies, not because it is missing.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-secret.json"), "secret");
    }

    public void Dispose() => Directory.Delete(_content, true);

    private sealed class Thing : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void UsesAreCountedAndTheLastReleaseUnloads()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = _content });
        var made = new List<Thing>();
        // The factory records each object it makes, so the list shows how often the asset was
        // really built.
        host.Assets.RegisterAsset("thing", () => { var t = new Thing(); made.Add(t); return t; });

        AssetHandle? firstDone = null;
        var h1 = host.Assets.Load("thing", h => firstDone = h);
        var h2 = host.Assets.Load("thing");
        Assert.Null(firstDone);                 // completion comes through the frame loop
        Assert.True(host.Assets.IsLoading("thing"));
        host.Step(0.02f);
        Assert.Same(h1, firstDone);
        Assert.Equal(AssetStatus.Succeeded, h2.Status);
        // Two loads before the frame share one object but hold a use each.
        Assert.Single(made);
        Assert.Same(h1.Asset, h2.Asset);
        Assert.Equal(2, host.Assets.RefCount("thing"));

        host.Assets.Release(h1);
        host.Assets.Release(h1); // twice is harmless
        Assert.Equal(1, host.Assets.RefCount("thing"));
        Assert.False(made[0].Disposed);
        host.Assets.Release(h2);
        Assert.True(made[0].Disposed);
        Assert.False(host.Assets.IsLoaded("thing"));

        // The asset was unloaded above, so loading it again runs the factory a second time.
        var h3 = host.Assets.Load("thing");
        var h4 = host.Assets.Load("thing");
        host.Step(0.02f);
        Assert.Equal(2, made.Count);
        // Drops the uses of both handles in one call, where Release gives back one.
        host.Assets.ReleaseKey("thing");
        Assert.Equal(0, host.Assets.RefCount("thing"));
        Assert.True(made[1].Disposed && h3.IsReleased && h4.IsReleased);
    }

    [Theory]
    [InlineData("settings/hosts.json", AssetStatus.Succeeded)]
    [InlineData("settings/none.json", AssetStatus.Failed)]
    [InlineData("../outside-secret.json", AssetStatus.Failed)]
    [InlineData("/etc/hostname", AssetStatus.Failed)]
    [InlineData("", AssetStatus.Failed)]
    public void FilesLoadOnlyFromInsideTheContentFolder(string key, AssetStatus expected)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = _content });
        AssetHandle? done = null;
        host.Assets.Load(key, h => done = h);
        host.Step(0.02f);
        Assert.NotNull(done);
        Assert.Equal(expected, done!.Status);
        if (expected == AssetStatus.Succeeded) Assert.Equal("{\"a\":1}", done.Asset);
        else Assert.False(string.IsNullOrEmpty(done.Error));
        // A failed load holds no use, so its caller has nothing to release.
        Assert.Equal(expected == AssetStatus.Succeeded ? 1 : 0, host.Assets.RefCount(key));
    }

    [Fact]
    public void InstancesByKeyHoldAUseUntilReleased()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = _content });
        host.Assets.RegisterTemplate("enemy", new Template("enemy", () => new SceneObject("enemy")));
        SceneObject? made = null;
        host.Assets.Instantiate("enemy", new Vector2(3, 4), onDone: o => made = o);
        // Starts as a real object, so finding null afterwards proves that the callback ran for the
        // unknown key.
        SceneObject? missing = new SceneObject("placeholder");
        host.Assets.Instantiate("no-such", Vector2.Zero, onDone: o => missing = o);
        host.Step(0.02f);

        Assert.NotNull(made);
        Assert.Null(missing);
        Assert.Equal(new Vector2(3, 4), made!.Transform.Position);
        Assert.Equal(1, host.Assets.RefCount("enemy"));
        Assert.True(host.Assets.ReleaseInstance(made));
        // The instance gave back its use in the first call; the second finds nothing and must not
        // lower the count again.
        Assert.False(host.Assets.ReleaseInstance(made));
        // Destruction is read after another frame, not straight after the release.
        host.Step(0.02f);
        Assert.True(made.IsDestroyed);
        Assert.Equal(0, host.Assets.RefCount("enemy"));
    }

    [Fact]
    public void SceneKeysLoadTheirScenesAndUnknownKeysFail()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = _content });
        host.Scenes.Register("Tutorial", scene => { _ = new SceneObject("tutor"); });
        // Ties an asset key to a registered scene name; the callback reports the scene's name, not
        // the key.
        host.Assets.RegisterSceneKey("scene/tutorial", "Tutorial");
        string? loaded = null, failed = null;
        host.Assets.LoadScene("scene/tutorial", s => loaded = s.Name);
        host.Assets.LoadScene("scene/none", onFailed: m => failed = m);
        host.Step(0.02f);
        Assert.Equal("Tutorial", loaded);
        // The message names the key that was asked for, so a wrong key can be traced.
        Assert.Contains("scene/none", failed);
    }

    [Fact]
    public void WithoutAContentFolderFileLoadsFailWithAReason()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(_content, "missing") });
        // A folder that does not exist gives a null root rather than an exception while the host
        // is built.
        Assert.Null(host.Assets.ContentRoot);
        host.Assets.RegisterAsset("made", () => "generated");
        AssetHandle? file = null, made = null;
        host.Assets.Load("settings/hosts.json", h => file = h);
        host.Assets.Load("made", h => made = h);
        host.Step(0.02f);
        Assert.Equal(AssetStatus.Failed, file!.Status);
        Assert.Contains("no content folder", file.Error);
        Assert.Equal("generated", made!.Asset); // generated assets still work
    }

    /// <summary>
    /// The managed cache holds one use per key however many callers ask, so a single Unload frees
    /// the asset and a second one does nothing.
    /// </summary>
    [Fact]
    public void ManagedGetOrLoadAnswersAtOnceWhenLoaded()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = _content });
        int made = 0;
        host.Assets.RegisterAsset("anim", () => { made++; return new Thing(); });
        var answers = new List<object?>();
        host.Assets.Managed.GetOrLoad("anim", answers.Add);
        host.Assets.Managed.GetOrLoad("anim", answers.Add); // while loading: answered with the first
        Assert.True(host.Assets.Managed.IsLoading("anim"));
        // Both callers are still waiting; the one load answers them together on the next frame.
        Assert.Empty(answers);
        host.Step(0.02f);
        Assert.Equal(2, answers.Count);
        host.Assets.Managed.GetOrLoad("anim", answers.Add);
        Assert.Equal(3, answers.Count); // inside the call
        Assert.Equal(1, made);
        Assert.Equal(1, host.Assets.RefCount("anim"));

        var thing = (Thing)answers[0]!;
        host.Assets.Managed.Unload("anim");
        host.Assets.Managed.Unload("anim");
        Assert.True(thing.Disposed);
        Assert.False(host.Assets.Managed.IsLoaded("anim"));

        host.Assets.Managed.GetOrLoad("missing", answers.Add);
        host.Step(0.02f);
        // An unknown key is answered with null, and the key does not stay marked as loading.
        Assert.Null(answers[^1]);
        Assert.False(host.Assets.Managed.IsLoading("missing"));
    }
}
