/*
 * Resolves FX settings against the preset databases and either creates renderers from them at once
 * or writes them as JSON for other clients. The local path runs through one private iterator,
 * which drops disabled settings and unknown presets, so the renderer and container methods agree
 * on what is shown. The JSON path carries preset ids rather than presets, and its reader checks
 * those ids and the colours again before returning them. Nothing is cached here: each call reads
 * the current databases.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Look.Effects;

/// <summary>Turns technique FX settings into painted shape renderers, and into the JSON the other clients draw them from.</summary>
public static class FXHelper
{
    /// <summary>One shape sent with a technique's animation; sortingOrder 0 means the visual preset's order.</summary>
    [Serializable]
    public class SerializableShapeRendererData
    {
        public int paintPresetId;
        public int presetId;
        public int sortingOrder;
        public List<int> techniqueColors = new();
        public float offsetX;
        public float offsetY;

        [JsonIgnore] public Vector2 Offset => new(offsetX, offsetY);
    }

    public static List<ShapeRendererController> CreateRenderersFromFX(List<FXSettings> settings, List<int> techniqueColors, Transform? target)
    {
        var result = new List<ShapeRendererController>();
        var manager = ShapeRendererManager.Ensure();
        foreach (var (s, visual, container) in Containers(settings, techniqueColors))
        {
            // The offset is passed as the position together with the target; the controller list
            // has the order of the settings that passed the checks.
            var c = manager.CreateRendererController(container, s.offset.X, s.offset.Y, target);
            SetAnimatorWhenLoaded(c, visual.animatorController);
            result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// ToList runs the lazy iterator to its end here, so warnings about missing presets are logged
    /// during this call and not when the result is read.
    /// </summary>
    public static List<ShapeRendererContainer> CreateContainersFromFX(List<FXSettings> settings, List<int> techniqueColors)
        => Containers(settings, techniqueColors).Select(x => x.Container).ToList();

    public static string BuildFXContainerJson(List<FXSettings> settings, List<int> techniqueColors)
    {
        var list = new List<SerializableShapeRendererData>();
        var presets = LookDatabases.Settings.paintPresetDatabase;
        foreach (var s in settings)
        {
            // Only the paint preset is looked up, and a missing one is skipped without a log
            // entry. The visual preset id is sent unchecked; ReadFXContainerJson looks it up on
            // the receiving side.
            if (!s.enabled || presets.GetById(s.paintPresetId) == null) continue;
            list.Add(new SerializableShapeRendererData
            {
                paintPresetId = s.paintPresetId,
                presetId = s.visualPresetId,
                sortingOrder = s.overrideSortingOrder ? s.sortingOrder : 0,
                techniqueColors = new List<int>(techniqueColors),
                offsetX = s.offset.X,
                offsetY = s.offset.Y,
            });
        }
        return JsonConvert.SerializeObject(list);
    }

    /// <summary>
    /// Reads shapes another client sent. Unknown preset ids and colour ids outside the table are left
    /// out with a warning; an unreadable text gives an empty list.
    /// </summary>
    public static List<SerializableShapeRendererData> ReadFXContainerJson(string? json)
    {
        var result = new List<SerializableShapeRendererData>();
        if (string.IsNullOrEmpty(json)) return result;
        JArray array;
        // Parse also throws when the text is valid JSON but not an array, so a single object ends
        // in the empty list too.
        try { array = JArray.Parse(json); }
        catch (JsonException ex)
        {
            Log.Write($"[FXHelper] Unreadable shape list: {ex.Message}");
            return result;
        }
        var db = LookDatabases.Settings;
        int colorCount = db.colorDatabase.Count;
        foreach (var token in array)
        {
            SerializableShapeRendererData? d;
            // Entries are converted one by one, so a malformed one costs only itself and the rest
            // of the array is still read.
            try { d = token.ToObject<SerializableShapeRendererData>(); }
            catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or OverflowException)
            {
                Log.Write($"[FXHelper] Shape skipped: {ex.Message}");
                continue;
            }
            // A JSON null inside the array converts to null without an exception.
            if (d == null) continue;
            if (db.paintPresetDatabase.GetById(d.paintPresetId) == null)
            {
                Log.Write(string.Format("[FXHelper] PaintPreset ID {0} não encontrado.", d.paintPresetId));
                continue;
            }
            if (db.visualPresetDatabase.GetById(d.presetId) == null)
            {
                Log.Write(string.Format("[FXHelper] ShapeVisualPreset ID {0} não encontrado.", d.presetId));
                continue;
            }
            // An explicit null in the JSON overwrites the field's initial empty list, and the
            // checks below need a list.
            d.techniqueColors ??= new List<int>();
            // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is at or
            // above any count.
            if (d.techniqueColors.Exists(c => (uint)c >= (uint)colorCount))
            {
                Log.Write($"[FXHelper] Colour ids outside the {colorCount} colours replaced by 0.");
                // Bad ids are overwritten and not removed, so the other colours keep their
                // positions. With 90 colours, [5, 90, -1] becomes [5, 0, 0].
                for (int i = 0; i < d.techniqueColors.Count; i++) if ((uint)d.techniqueColors[i] >= (uint)colorCount) d.techniqueColors[i] = 0;
            }
            result.Add(d);
        }
        return result;
    }

    /// <summary>A renderer at a world position without parent (mob effects).</summary>
    public static ShapeRendererController CreateControllerAtPosition(ShapeRendererContainer container, float x, float y)
        => ShapeRendererManager.Ensure().CreateRendererController(container, x, y, null);

    /// <summary>
    /// Lazy: lookups and warnings happen while the caller enumerates. The visual preset is checked
    /// first, so a setting with both ids unknown logs only that one.
    /// </summary>
    private static IEnumerable<(FXSettings Setting, ShapeVisualPreset Visual, ShapeRendererContainer Container)> Containers(List<FXSettings> settings, List<int> colors)
    {
        var db = LookDatabases.Settings;
        foreach (var s in settings)
        {
            if (!s.enabled) continue;
            var visual = db.visualPresetDatabase.GetById(s.visualPresetId);
            if (visual == null)
            {
                Log.Write(string.Format("[FXHelper] ShapeVisualPreset ID {0} não encontrado.", s.visualPresetId));
                continue;
            }
            var paint = db.paintPresetDatabase.GetById(s.paintPresetId);
            if (paint == null)
            {
                Log.Write(string.Format("[FXHelper] PaintPreset ID {0} não encontrado.", s.paintPresetId));
                continue;
            }
            // Every container gets the same colour list instance, not a copy. The setting's order
            // counts only with its override flag set; otherwise the preset's order is used.
            yield return (s, visual, new ShapeRendererContainer(paint, colors, s.overrideSortingOrder ? s.sortingOrder : visual.sortingOrder));
        }
    }

    /// <summary>At once when the controller is in memory, else when its load completes (unless the renderer is gone by then).</summary>
    private static void SetAnimatorWhenLoaded(ShapeRendererController c, string key)
    {
        // A preset without a controller key leaves the renderer without an animator controller,
        // and nothing is loaded.
        if (string.IsNullOrEmpty(key)) return;
        c.Host.Assets.Managed.GetOrLoad(key, asset =>
        {
            if (!c.IsDestroyed) c.SetAnimator(asset as AnimatorController);
        });
    }
}
