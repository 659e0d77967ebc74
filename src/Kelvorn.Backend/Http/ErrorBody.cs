using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Http;

/// <summary>Builds the error body: the record at the top level for form posts and again under "data" for GET and raw posts.</summary>
public static class ErrorBody
{
    public static JObject Build(ApiException error)
    {
        var data = Record(error);
        if (error.ExtraData != null)
        {
            foreach (var p in error.ExtraData.Properties()) data[p.Name] = p.Value.DeepClone();
        }
        var body = Record(error);
        body["data"] = data;
        return body;
    }

    private static JObject Record(ApiException error)
    {
        var errors = new JArray();
        foreach (var e in error.Errors) errors.Add(new JObject { ["field"] = e.Field, ["code"] = e.Code });
        return new JObject { ["code"] = error.Code, ["message"] = error.Message, ["errors"] = errors };
    }
}
