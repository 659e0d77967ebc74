namespace Kelvorn.Backend.Tests;

/// <summary>A test of backends that share one PostgreSQL database: skipped, saying so, when KELVORN_TEST_PG names none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestStore.Postgres) Skip = "no PostgreSQL to test on (set KELVORN_TEST_PG to postgres://USER@HOST:PORT/DB)";
    }
}
