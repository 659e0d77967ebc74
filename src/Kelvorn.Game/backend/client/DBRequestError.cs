namespace Kelvorn.Game.Backend.Client;

/// <summary>A failed backend request: the backend's error record, or one built from the status alone.</summary>
public sealed class DBRequestError
{
    /// <summary>Status of a failure whose body was parsed; -1 when built from the status alone.</summary>
    public int networkStatus = -1;
    public int code;
    public string? message;
    public List<DBRequestErrorParam> errors = new();

    public DBRequestError() { }

    public DBRequestError(string message, int code)
    {
        this.message = message;
        this.code = code;
    }

    public DBRequestErrorParam? GetErrorParam(string field) => errors?.Find(e => e.field == field);

    /// <summary>The first field error; the caller makes sure there is one.</summary>
    public DBRequestErrorParam GetFirstError() => errors[0];

    public int GetErrorParamCode() => errors == null || errors.Count == 0 ? -1 : errors[0].code;
}
