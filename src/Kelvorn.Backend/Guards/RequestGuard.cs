using Kelvorn.Backend.Http;
using Microsoft.AspNetCore.Http;

namespace Kelvorn.Backend.Guards;

/// <summary>
/// Runs around every request, whatever its path: anything that escapes the handlers still answers the error record
/// (never an empty 500), and every answer of 400 or more leaves one line in the server log with its status, method,
/// path (without the query, which may carry values) and the reason.
/// </summary>
internal static class RequestGuard
{
    public static Func<HttpContext, RequestDelegate, Task> Create(BackendState state) => async (http, next) =>
    {
        try
        {
            await next(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            var error = e is BadHttpRequestException bad
                ? new ApiException(bad.StatusCode is >= 400 and < 500 ? bad.StatusCode : 400, 400, "The request could not be read.")
                : ApiRouter.Fault(e);
            http.Items[ApiRouter.ReasonKey] = ApiRouter.FaultReason(e);
            if (!http.Response.HasStarted)
            {
                http.Response.Clear();
                http.Response.StatusCode = error.Status;
                http.Response.ContentType = "application/json; charset=utf-8";
                await http.Response.WriteAsync(ErrorBody.Build(error).ToString(Newtonsoft.Json.Formatting.None));
            }
        }
        int status = http.Response.StatusCode;
        if (status < 400) return;
        string reason = http.Items.TryGetValue(ApiRouter.ReasonKey, out var r) && r is string text ? text : status switch
        {
            404 => "no such path",
            405 => "method not allowed",
            413 => "body too large",
            _ => "refused",
        };
        state.Log.Request(status, http.Request.Method, http.Request.Path.Value ?? "", reason);
    };
}
