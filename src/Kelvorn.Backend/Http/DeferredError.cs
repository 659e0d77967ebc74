namespace Kelvorn.Backend.Http;

/// <summary>A refusal returned (not thrown) by a handler so that what it wrote before is still committed.</summary>
public sealed class DeferredError
{
    public DeferredError(ApiException error) => Error = error;

    public ApiException Error { get; }
}
