using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Kelvorn.Backend.Http;

/// <summary>
/// What a service manager or a balancer asks a server: /healthz (the process answers at all), /readyz (it can do
/// its work: the check given, such as the store reachable) and /metrics (the Prometheus text format).
/// </summary>
public static class HealthEndpoints
{
    public const string Alive = "/healthz", Ready = "/readyz", Figures = "/metrics";

    /// <param name="ready">Whether the server can serve now; null with no reason, else why not.</param>
    public static void Map(IEndpointRouteBuilder routes, Func<string?> ready)
    {
        ServiceMetrics.Register();
        routes.MapGet(Alive, () => Results.Text("{\"status\":\"alive\"}", "application/json"));
        routes.MapGet(Ready, () =>
        {
            string? why;
            try { why = ready(); }
            catch (Exception e) { why = e.GetType().Name + ": " + e.Message; }
            var body = Newtonsoft.Json.JsonConvert.SerializeObject(why == null ? new { status = "ready" } : (object)new { status = "not ready", reason = why });
            return Results.Text(body, "application/json", statusCode: why == null ? 200 : 503);
        });
        routes.MapMetrics(Figures);
    }
}
