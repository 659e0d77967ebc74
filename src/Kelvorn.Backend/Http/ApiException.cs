/*
 * Carries a refusal to ApiRouter, whether thrown or returned inside a DeferredError: Status
 * becomes the HTTP status, and ErrorBody writes the other members into the reply.
 */
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Http;

/// <summary>A refused request: turned into the error record by the request pipeline.</summary>
public sealed class ApiException : Exception
{
    public ApiException(int status, int code, string message, IReadOnlyList<FieldError>? errors = null, JObject? extraData = null)
        : base(message)
    {
        Status = status;
        Code = code;
        // Never null, so ErrorBody and the log's reason can read it unchecked.
        Errors = errors ?? Array.Empty<FieldError>();
        // ErrorBody clones these members into "data" only, where they replace record members of
        // the same name.
        ExtraData = extraData;
    }

    public int Status { get; }
    public int Code { get; }
    public IReadOnlyList<FieldError> Errors { get; }

    /// <summary>Members added beside the error record inside "data" (for example the invitations still open).</summary>
    public JObject? ExtraData { get; }

    public static ApiException BadRequest(string message) => new(400, 400, message);

    /// <summary>
    /// The field's code stays in its errors entry: Validation("name", 1) answers status 422, code
    /// 422 and one error with code 1.
    /// </summary>
    public static ApiException Validation(string field, int fieldCode, string message = "The given data was invalid.", JObject? extra = null)
        => new(422, 422, message, new[] { new FieldError(field, fieldCode) }, extra);

    public static ApiException Unauthorized() => new(401, 401, "Unauthenticated.");

    public static ApiException NotFound(string message = "Not found.") => new(404, 404, message);

    public static ApiException TooMany() => new(429, 429, "Too many requests.");

    /// <summary>
    /// The message reaches both the client and the log, so keep request values out of it.
    /// </summary>
    public static ApiException Forbidden(string message) => new(403, 403, message);
}
