namespace Kelvorn.Backend;

/// <summary>At most <see cref="Count"/> events per <see cref="Period"/>, refilled smoothly; a count of 0 or less means no limit.</summary>
public readonly record struct RateLimit(int Count, TimeSpan Period)
{
    public static RateLimit None => new(0, TimeSpan.Zero);

    public bool Unlimited => Count <= 0 || Period <= TimeSpan.Zero;
}
