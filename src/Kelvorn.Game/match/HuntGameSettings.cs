using Kelvorn.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Match;

/// <summary>The hunt kind's settings: its own HUD, chat panel and button panel.</summary>
[Serializable]
public class HuntGameSettings : BaseGameSettings
{
    [JsonIgnore] public Template hud = HuntHudTemplates.Hud;
    [JsonIgnore] public Template chat = HuntHudTemplates.Chat;
    [JsonIgnore] public Template buttons = HuntHudTemplates.Buttons;

    public HuntGameSettings() => id = HuntId;
}

/// <summary>Reads a match kind's settings as its kind: the hunt id gives the hunt settings, any other the plain ones.</summary>
public sealed class GameSettingsConverter : JsonConverter<BaseGameSettings>
{
    public override bool CanWrite => false;

    public override BaseGameSettings? ReadJson(JsonReader reader, Type objectType, BaseGameSettings? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var o = JObject.Load(reader);
        BaseGameSettings settings = (int?)o["id"] == BaseGameSettings.HuntId ? new HuntGameSettings() : new BaseGameSettings();
        using var r = o.CreateReader();
        serializer.Populate(r, settings);
        return settings;
    }

    public override void WriteJson(JsonWriter writer, BaseGameSettings? value, JsonSerializer serializer) => throw new NotSupportedException();
}
